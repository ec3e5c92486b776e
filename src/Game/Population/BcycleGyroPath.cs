using System.Numerics;
using Platform.Core;

namespace Game.Population;

/// <summary>A path of cyclist lanes (bicycles and self-balancing riders) along an avenue.</summary>
public sealed class BcycleGyroPath : WalkPath
{
    public float moveSpeed = 8f;
    public float increaseSpeed = 2f;
    public float decreaseSpeed = 5f;
    public float randXPos = 0.1f, randZPos = 0.1f;
    public float speedRotation = 5f;
    public bool _ignorePeople;
    public bool _overrideDefaultAnimationMultiplier = true;
    public float _customAnimationMultiplier = 2f;
    public float nextPointThreshold = 3f;

    public BcycleGyroPath() => PathType = PathType.BcyclesGyroPath;

    protected override bool IgnorePeople => _ignorePeople;
    protected override int UserLayer => PopulationTags.BcycleLayer;
    protected override float NextPointThreshold => nextPointThreshold;

    protected override int CountFor(float length) => (int)MathF.Floor(length * Density / _minimalObjectLength);

    protected override Vector3 SideOffset(SceneRandom rng) => new(rng.Range(-randXPos, randXPos), 0f, rng.Range(-randZPos, randZPos));

    public override void CreateSpawnPoints() => CreateSpawnPointsWith(1f);

    public override void SpawnPeople() => PopulateOffsetUsers();

    public override SceneObject? SpawnOnePeople(int w, bool forward) => SpawnOffsetUser(w, forward, randXPos, randZPos);
}
