using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// A trigger box over the first stretch of a lane. Road users that leave the lane at its far end
/// queue a request here; one replacement comes in per physics step while the box is empty.
/// </summary>
public sealed class SpawnPoint : Component
{
    public int _insideObjectsCount;
    public WalkPath? _walkPath;
    public bool _isForward;
    public int _pathIndex;
    public readonly Queue<MovePathParams> _movePathQueue = new();
    private readonly HashSet<Collider> _inside = [];

    public bool IsSpawnPointFree => _insideObjectsCount == 0;

    /// <summary>Road users brought in by this point so far.</summary>
    public int Spawned { get; private set; }

    /// <summary>Requests dropped because the queue was full.</summary>
    public int Dropped { get; private set; }

    public static SpawnPoint PeopleCreate(string name, Vector3 spawnPoint, Vector3 nextPoint, float lineSpacing, int pathIndex, bool isForward, WalkPath walkPath, float boxHeight, float boxLength) =>
        CarCreate(name, spawnPoint, nextPoint, lineSpacing, pathIndex, isForward, walkPath, boxHeight, boxLength);

    public static SpawnPoint CarCreate(string name, Vector3 spawnPoint, Vector3 nextPoint, float lineSpacing, int pathIndex, bool isForward, WalkPath walkPath, float boxHeight, float boxLength)
    {
        var o = new SceneObject(name) { Layer = Layers.IgnoreRaycast };
        o.Transform.Position = spawnPoint;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var sp = o.AddComponent<SpawnPoint>();
        o.Transform.LocalScale = new Vector3(lineSpacing - 0.05f, boxHeight, boxLength);
        var look = nextPoint - spawnPoint;
        if (look.LengthSquared() > 1e-10f) o.Transform.Rotation = Platform.Maths.VectorMath.LookRotation(look);
        o.Transform.Position += new Vector3(0, boxHeight * 0.5f, 0) + o.Transform.Forward * (boxLength * 0.5f);
        sp._walkPath = walkPath;
        sp._isForward = isForward;
        sp._pathIndex = pathIndex;
        return sp;
    }

    public void AddToSpawnQuery(MovePathParams movePathParams)
    {
        int cap = _walkPath?.maxQueuedSpawns ?? int.MaxValue;
        if (_movePathQueue.Count >= cap) { Dropped++; return; }
        _movePathQueue.Enqueue(movePathParams);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_inside.Add(other)) _insideObjectsCount++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_inside.Remove(other)) _insideObjectsCount--;
    }

    protected override void OnDisable()
    {
        // a box switched off forgets what was inside; it counts again from the next enter
        _inside.Clear();
        _insideObjectsCount = 0;
    }

    protected override void OnStep()
    {
        if (_insideObjectsCount != 0 || _movePathQueue.Count == 0 || _walkPath == null) return;
        _movePathQueue.Dequeue();
        if (_walkPath.SpawnOnePeople(_pathIndex, _isForward) is not null) Spawned++;
    }
}
