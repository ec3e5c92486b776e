using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// The navigation of the active scene: its baked mesh, a query object for path requests and the
/// agents. After each frame every agent follows its path; agents that come close make room for
/// each other, the less important one (higher priority number) giving way, equals sharing it.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshAgent> _agents = [];
    private Vector3[] _avoid = new Vector3[16];

    public NavMesh? Mesh { get; private set; }

    /// <summary>Path queries on <see cref="Mesh"/>; null without a mesh.</summary>
    public NavMeshQuery? Query { get; private set; }

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>The engine's navigation, added to it on first use.</summary>
    public static NavigationSystem Ensure(Engine engine) => engine.GetSystem<NavigationSystem>() ?? engine.AddSystem(new NavigationSystem());

    /// <summary>Replaces the mesh; agents find their place on the new one.</summary>
    public void SetMesh(NavMesh? mesh)
    {
        Mesh = mesh;
        Query = mesh is null ? null : new NavMeshQuery(mesh);
        foreach (var a in _agents) a.MeshChanged();
    }

    /// <summary>Bakes the static colliders of the engine's physics world and uses the result.</summary>
    public NavMesh Bake(NavMeshBuildSettings settings)
    {
        var world = Engine.GetSystem<PhysicsWorld>() ?? Engine.AddSystem(new PhysicsWorld());
        var mesh = NavMeshBuilder.Bake(world, settings);
        SetMesh(mesh);
        return mesh;
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        _agents.Clear();
        SetMesh(null);
    }

    protected internal override void AfterFrame() => Update(Engine.Clock.DeltaTime);

    /// <summary>One navigation update: paths, avoidance, then movement of the agents that move themselves.</summary>
    public void Update(float dt)
    {
        int n = _agents.Count;
        for (int i = 0; i < n; i++) _agents[i].Refresh();
        if (_avoid.Length < n) _avoid = new Vector3[Math.Max(n, _avoid.Length * 2)];
        for (int i = 0; i < n; i++) _avoid[i] = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.isOnNavMesh) continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = _agents[j];
                if (!b.isOnNavMesh) continue;
                float wa, wb;
                if (a.avoidancePriority == b.avoidancePriority) { wa = wb = 0.5f; }
                else if (a.avoidancePriority > b.avoidancePriority) { wa = 1f; wb = 0f; }
                else { wa = 0f; wb = 1f; }
                var pa = a.Transform.Position;
                var pb = b.Transform.Position;
                _avoid[i] += a.AvoidanceFrom(pb, b.radius) * wa;
                _avoid[j] += b.AvoidanceFrom(pa, a.radius) * wb;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.ApplyAvoidance(_avoid[i]);
            if (a.updatePosition && dt > 0f) a.Move(dt);
        }
    }
}
