using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// The look of a two-wheeler in traffic: the body stays upright (its rotation is held about the
/// ground axes) while the visible bike and rider lean into a turn by the angle that balances the
/// turn, tan θ = v·ω/g, and its wheels turn with the road speed.
/// </summary>
public sealed class BikeLean : Component
{
    /// <summary>The visible bike with its rider, rolled about the ground line under the wheels.</summary>
    public Transform? lean;
    /// <summary>The wheels inside <see cref="lean"/>, spun about their axles.</summary>
    public Transform?[] wheels = [];
    public float wheelRadius = 0.31f;
    public float maxLean = 35f;
    /// <summary>Smoothing time of the lean (s).</summary>
    public float leanTime = 0.25f;

    private float _lean, _leanVelocity, _lastHeading, _spin;
    private Vector3 _lastPosition;
    private bool _haveHeading;

    /// <summary>Current lean in degrees, positive to the right.</summary>
    public float Lean => _lean;

    /// <summary>The lean (degrees, positive to the right) that balances a turn at <paramref name="speed"/> m/s and <paramref name="yawRate"/> degrees per second (positive turning right).</summary>
    public static float BalancedLean(float speed, float yawRate, float gravity, float maxLean)
    {
        if (gravity <= 0f || !float.IsFinite(speed) || !float.IsFinite(yawRate)) return 0f;
        float a = MathF.Atan(speed * yawRate * Mathx.Deg2Rad / gravity) * Mathx.Rad2Deg;
        return Math.Clamp(a, -maxLean, maxLean);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || lean == null) return;
        var fwd = Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;
        float yawRate = 0f;
        if (_haveHeading) yawRate = Mathx.DeltaAngle(_lastHeading, heading) / dt;
        // measured from the moves themselves, so a bike carried kinematically leans and rolls the same
        var pos = Transform.Position;
        float speed = _haveHeading ? Vector3.Dot(pos - _lastPosition, fwd) / dt : 0f;
        _lastPosition = pos;
        _lastHeading = heading;
        _haveHeading = true;
        float target = BalancedLean(speed, yawRate, Physics.Gravity.Length(), maxLean);
        _lean = Mathx.SmoothDamp(_lean, target, ref _leanVelocity, leanTime, float.PositiveInfinity, dt);
        lean.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_lean * Mathx.Deg2Rad);
        _spin = (_spin + speed / MathF.Max(wheelRadius, 0.05f) * Mathx.Rad2Deg * dt) % 360f;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin * Mathx.Deg2Rad);
        foreach (var w in wheels)
            if (w != null) w.LocalRotation = spin;
    }
}
