/*
 * Holds the tuning fields of a cycle path and supplies the base OffsetWalkPath with its path type,
 * user layer, people flag and next-point threshold.
 */
namespace Game.Population;

/// <summary>A path of cyclist lanes (bicycles and self-balancing riders) along an avenue.</summary>
public sealed class BcycleGyroPath : OffsetWalkPath
{
    public float moveSpeed = 8f;
    public float increaseSpeed = 2f;
    public float decreaseSpeed = 5f;
    public float speedRotation = 5f;
    public bool _ignorePeople;
    public bool _overrideDefaultAnimationMultiplier = true;
    public float _customAnimationMultiplier = 2f;
    public float nextPointThreshold = 3f;

    public BcycleGyroPath() => PathType = PathType.BcyclesGyroPath;

    protected override bool IgnorePeople => _ignorePeople;
    protected override int UserLayer => PopulationTags.BcycleLayer;
    /// <summary>
    /// Reads the field on each access, so a changed nextPointThreshold shows at the next read.
    /// </summary>
    protected override float NextPointThreshold => nextPointThreshold;
}
