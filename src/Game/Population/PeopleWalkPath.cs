using System.Numerics;
using Platform.Core;

namespace Game.Population;

/// <summary>A path of pedestrian lanes on a pavement, over zebra crossings.</summary>
public sealed class PeopleWalkPath : WalkPath
{
    public AnimationState animationState = AnimationState.walk;
    public float randXPos = 0.1f, randZPos = 0.1f;
    public bool _ignorePeople;
    public bool _overrideDefaultAnimationMultiplier = true;
    public float _customWalkAnimationMultiplier = 1.1f;
    public float _customRunAnimationMultiplier = 0.5f;
    public float nextPointThreshold = 1f;
    public float walkSpeed = 1.2f;
    public float runSpeed = 3f;
    public float speedRotation = 15f;
    public float viewAngle = 55f;
    public float viewRadius = 3f;
    public float distToPeople = 4f;
    public int targetMask = 0xF00;
    public int obstacleMask;

    public PeopleWalkPath() => PathType = PathType.PeoplePath;

    protected override bool IgnorePeople => _ignorePeople;
    protected override int UserLayer => PopulationTags.PeopleLayer;
    protected override float NextPointThreshold => nextPointThreshold;

    protected override int CountFor(float length) => (int)MathF.Floor(length * Density / _minimalObjectLength);

    protected override Vector3 SideOffset(SceneRandom rng) => new(rng.Range(-randXPos, randXPos), 0f, rng.Range(-randZPos, randZPos));

    public override void CreateSpawnPoints() => CreateSpawnPointsWith(1f);

    public override void SpawnPeople() => PopulateOffsetUsers();

    public override SceneObject? SpawnOnePeople(int w, bool forward) => SpawnOffsetUser(w, forward, randXPos, randZPos);
}
