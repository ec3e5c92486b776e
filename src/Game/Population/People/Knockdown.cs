using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Population.People;

/// <summary>
/// A person run into by a car: thrown along the car's way and aside, down on the ground for a
/// moment, then back on their feet. A car that only nudges them makes them step aside. While down,
/// a pedestrian's own walking pauses.
/// </summary>
public sealed class Knockdown : Component
{
    /// <summary>Car speed (m/s) above which the person falls; below it they step aside.</summary>
    public const float FallSpeed = 2f;
    public const float FlightTime = 0.35f, LieTime = 2.5f, RiseTime = 0.8f;
    /// <summary>Farthest throw (m), reached at about 12 m/s.</summary>
    public const float MaxThrow = 3f;
    public const float FallAngle = 85f;

    private float _t = -1f;
    private Vector3 _from, _to, _axis;
    private Quaternion _upright;

    /// <summary>On the ground or getting up.</summary>
    public bool Down => _t >= 0f;

    /// <summary>Times knocked down.</summary>
    public int Falls { get; private set; }

    /// <summary>
    /// A car at <paramref name="carVelocity"/> whose nearest surface point is <paramref name="contact"/>
    /// touched this person. Returns whether they fell (a hit) rather than stepped aside.
    /// </summary>
    public bool Hit(Vector3 carVelocity, Vector3 contact, float overlap)
    {
        if (Down) return false;
        var t = Transform;
        var pos = t.Position;
        var away = new Vector3(pos.X - contact.X, 0f, pos.Z - contact.Z);
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : VectorMath.NormalizeOrZero(new Vector3(carVelocity.X, 0f, carVelocity.Z));
        float speed = new Vector2(carVelocity.X, carVelocity.Z).Length();
        if (speed < FallSpeed)
        {
            t.Position = pos + away * MathF.Max(0f, overlap + 0.02f);
            return false;
        }
        var along = VectorMath.NormalizeOrZero(new Vector3(carVelocity.X, 0f, carVelocity.Z));
        var push = VectorMath.NormalizeOrZero(along + away);
        if (push.LengthSquared() < 1e-8f) push = away;
        _from = pos;
        _to = pos + push * MathF.Min(MaxThrow, speed * 0.25f);
        _axis = VectorMath.NormalizeOrZero(Vector3.Cross(Vector3.UnitY, push));
        if (_axis.LengthSquared() < 1e-8f) _axis = Vector3.UnitX;
        _upright = t.Rotation;
        _t = 0f;
        Falls++;
        return true;
    }

    protected override void OnFrame()
    {
        if (_t < 0f) return;
        _t += Time.DeltaTime;
        var t = Transform;
        float angle;
        if (_t < FlightTime)
        {
            float k = _t / FlightTime;
            t.Position = Vector3.Lerp(_from, _to, 1f - (1f - k) * (1f - k));
            angle = FallAngle * k;
        }
        else if (_t < FlightTime + LieTime)
        {
            t.Position = _to;
            angle = FallAngle;
        }
        else if (_t < FlightTime + LieTime + RiseTime)
        {
            angle = FallAngle * (1f - (_t - FlightTime - LieTime) / RiseTime);
        }
        else
        {
            t.Rotation = _upright;
            _t = -1f;
            return;
        }
        t.Rotation = Quaternion.CreateFromAxisAngle(_axis, angle * Mathx.Deg2Rad) * _upright;
    }
}
