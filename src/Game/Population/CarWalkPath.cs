using Platform.Core;

namespace Game.Population;

/// <summary>A path of traffic car lanes.</summary>
public sealed class CarWalkPath : WalkPath
{
    public float moveSpeed = 12f;
    public float speadDecrease = 2f;
    public float speadIncrease = 2f;
    public float distanceToCar = 10f;
    public float distanceToSemaphore = 10f;
    public bool _ignorePeople;
    public float nextPointThreshold = 3f;
    public float maxAngleToMoveBreak = 8f;

    /// <summary>Oncoming lanes a car on this path crosses: it waits before the path while a road user comes along one.</summary>
    public readonly List<GiveWayRay> giveWay = [];

    public CarWalkPath() => PathType = PathType.VehiclePath;

    protected override bool IgnorePeople => _ignorePeople;
    protected override int UserLayer => PopulationTags.CarLayer;
    protected override float NextPointThreshold => nextPointThreshold;
    protected override float SpawnLookAhead => distanceToSemaphore;

    protected override int CountFor(float length) => (int)MathF.Floor(length * Density / _minimalObjectLength * 0.2f);

    public override void CreateSpawnPoints() => CreateSpawnPointsWith(10f);

    public override void SpawnPeople() => Populate((obj, w, i, d, offset) => SetUp(obj));

    public override SceneObject? SpawnOnePeople(int w, bool forward)
    {
        var obj = SpawnAtLaneStart(w, forward, out var move);
        if (obj is null) return null;
        SetUp(obj);
        StartAtLaneStart(obj, move, w, forward);
        if (obj.GetComponent<AddTrailer>() is { } tow)
        {
            // a towing car comes in further up the lane, so its trailer stands on the lane, not in the junction behind
            obj.Transform.Position += obj.Transform.Forward * tow.tailLength;
            tow.Init();
        }
        return obj;
    }

    protected override void AfterSpawn(SceneObject obj) => obj.GetComponent<AddTrailer>()?.Init();

    protected override void ReserveCopies(SceneObject template)
    {
        base.ReserveCopies(template);
        if (template.GetComponent<AddTrailer>()?.trailerPrefab is { } trailer) SceneObject.Scene.Pool.Reserve(trailer, poolReserve);
    }

    protected override float TailLength(SceneObject template) => template.GetComponent<AddTrailer>()?.tailLength ?? 0f;

    /// <summary>Hands this path's driving settings to a car's controller, its cruise speed jittered by up to 15 %.</summary>
    public void SetUp(SceneObject obj)
    {
        var ai = obj.GetComponent<CarAIController>() ?? obj.AddComponent<CarAIController>();
        float jitter = Random.Range(-0.15f * moveSpeed, 0.15f * moveSpeed);
        ai.moveSpeed = Math.Clamp(moveSpeed + jitter, 0f, 15f);
        ai.speedIncrease = speadIncrease;
        ai.speedDecrease = speadDecrease;
        ai.distanceToCar = distanceToCar;
        ai.distanceToSemaphore = distanceToSemaphore;
        ai.maxAngleToMoveBreak = maxAngleToMoveBreak;
        ai.stats = Stats;
    }
}
