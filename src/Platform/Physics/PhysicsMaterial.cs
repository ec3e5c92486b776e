/*
 * Holds the friction and bounce values of a surface and the rule for merging two of them. The
 * setters keep stored values finite and in range, so Combine, which does no checks of its own, can
 * be fed from them directly.
 */
using Platform.Assets;

namespace Platform.Physics;

/// <summary>
/// Surface identity of a collider: its name (read by tyres, skid and sound code), friction and
/// bounciness. Shared between colliders like every asset.
/// </summary>
public sealed class PhysicsMaterial : Asset
{
    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private float _bounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name) => Name = name;

    /// <summary>
    /// A NaN or infinite value leaves the old one in place, and a negative one becomes 0.
    /// </summary>
    public float dynamicFriction { get => _dynamicFriction; set => _dynamicFriction = float.IsFinite(value) ? MathF.Max(0f, value) : _dynamicFriction; }
    public float staticFriction { get => _staticFriction; set => _staticFriction = float.IsFinite(value) ? MathF.Max(0f, value) : _staticFriction; }
    public float bounciness { get => _bounciness; set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _bounciness; }
    public PhysicsMaterialCombine frictionCombine { get; set; } = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine bounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    internal static float Combine(float a, float b, PhysicsMaterialCombine ma, PhysicsMaterialCombine mb)
    {
        // The mode with the higher enum value wins, whichever side it is on: Average (0) against
        // Multiply (2) multiplies, so 0.2 and 0.6 give 0.12.
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
