/*
 * Turns centre, radius, height and axis into a capsule shape under the object's scale, with a
 * rotation that lays the upright shape along the chosen axis. Accepted changes report to the
 * physics world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A capsule: total height including the caps, along local x (0), y (1) or z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { if (PhysicsConvert.IsFinite(value)) { _center = value; ShapeChanged(); } } }
    public float radius { get => _radius; set { if (float.IsFinite(value)) { _radius = MathF.Abs(value); ShapeChanged(); } } }
    public float height { get => _height; set { if (float.IsFinite(value)) { _height = MathF.Abs(value); ShapeChanged(); } } }

    /// <summary>The axis of the capsule: 0 = x, 1 = y, 2 = z; other values are refused.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            // The cast turns negatives into huge numbers, so one comparison refuses both -1 and 3.
            if ((uint)value > 2) { Platform.Core.Log.Warning($"Capsule direction {value} on '{Name}' is not 0, 1 or 2; kept {_direction}."); return; }
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Whatever the shape is built from besides scale must be in this key, or an outdated shape
    /// could be reused.
    /// </summary>
    internal override bool GeometryKey(out Vector3 a, out Vector3 b) { a = _center; b = new Vector3(_radius, _height, _direction); return true; }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = _center * scale;
        var a = Vector3.Abs(scale);
        float axisScale, radialScale;
        switch (_direction)
        {
            case 0:
                axisScale = a.X; radialScale = MathF.Max(a.Y, a.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case 2:
                axisScale = a.Z; radialScale = MathF.Max(a.X, a.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                // A capsule's section stays round, so the larger cross scale wins: scale (2, 1, 3)
                // upright gives axis 1, radial 3.
                axisScale = a.Y; radialScale = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        float r = SafeSize(_radius * radialScale);
        // Length excludes the caps: height 2 with radius 0.5 leaves 1. Height 0.6 would give -0.4,
        // so it stops at 0, a sphere 1 tall.
        float length = MathF.Max(0f, _height * axisScale - 2f * r);
        return new CapsuleShape(r, length);
    }
}
