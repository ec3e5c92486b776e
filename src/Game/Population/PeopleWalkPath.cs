/*
 * Holds the tunable settings of a pedestrian path and passes three to its base class through
 * overridden properties, while the constructor marks the path's type.
 */
namespace Game.Population;

/// <summary>A path of pedestrian lanes on a pavement, over zebra crossings.</summary>
public sealed class PeopleWalkPath : OffsetWalkPath
{
    public AnimationState animationState = AnimationState.walk;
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
    /// <summary>
    /// Bits 8 to 11: as a layer mask this takes in PeopleLayer (8) and CarLayer (9), but not
    /// BcycleLayer (12).
    /// </summary>
    public int targetMask = 0xF00;
    public int obstacleMask;

    public PeopleWalkPath() => PathType = PathType.PeoplePath;

    /// <summary>
    /// Reads the field on each access, so a later change reaches the base class.
    /// </summary>
    protected override bool IgnorePeople => _ignorePeople;
    protected override int UserLayer => PopulationTags.PeopleLayer;
    protected override float NextPointThreshold => nextPointThreshold;
}
