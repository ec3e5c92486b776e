/*
 * Gives static access to the physics world of the current engine: members look it up through World
 * and forward their arguments, keeping no state here. If the engine has no PhysicsWorld system,
 * that lookup throws InvalidOperationException, so the system must be added before a query or
 * setting is used. Because the lookup is repeated at each call, a change of the current engine
 * also changes which world the next call reaches.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>The physics of the engine running on this thread (its <see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    /// <summary>The current engine's physics world (the engine must have one).</summary>
    public static PhysicsWorld World =>
        Engine.Current.GetSystem<PhysicsWorld>() ?? throw new InvalidOperationException("The current engine has no physics world; add a PhysicsWorld system.");

    /// <summary>
    /// This and the two settings below live in the world itself, so a value set here does not carry
    /// over to another engine's world.
    /// </summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }
    public static bool AutoSyncTransforms { get => World.AutoSyncTransforms; set => World.AutoSyncTransforms = value; }

    /// <summary>
    /// The shift gives a mask with one bit set and the complement clears just that bit: for a layer
    /// number of 2, 1 &lt;&lt; 2 is 4 and ~4 keeps every bit but that one. The query methods
    /// default to Layers.AllMask, so this mask has to be passed explicitly to leave the layer out.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = Layers.AllMask;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Runs the same world query as the overload above and discards the hit, so it does no less
    /// work. The distance is the third argument here but the fourth there.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The caller owns the results array and can reuse it between calls, where RaycastAll hands
    /// back an array.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>All hits on the colliders of bodies and on trigger volumes, nearest first: static solid geometry is left out.</summary>
    public static int RaycastBodiesNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastBodiesNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Takes two end points in place of an origin, a direction and a distance, so the length of the
    /// segment is the limit and there is no maxDistance.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Linecast(start, end, out hit, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The radius comes before the direction, unlike the argument order of Raycast.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Writes into an array the caller supplies, for queries repeated often enough that the array
    /// returned by OverlapSphere would matter.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>The colliders of bodies and the trigger volumes a sphere overlaps: static solid geometry is left out.</summary>
    public static int OverlapSphereBodiesNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereBodiesNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Leaving out the last argument sets the ignore flag; pass false to clear it.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Acts on one pair of colliders, where IgnoreLayerCollision acts on a pair of layers.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => World.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.GetIgnoreCollision(collider1, collider2);

    public static void SyncTransforms() => World.SyncTransforms();
}
