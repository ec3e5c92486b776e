using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Shell;

/// <summary>
/// An inspection camera that orbits a target with the mouse: moving turns it, the wheel zooms,
/// both eased by their damping. Pitch and distance stay within their limits.
/// </summary>
public class CamMouseOrbit : Component
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 5f;
    public float ySpeed = 2.5f;
    public float distSpeed = 10f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distMinLimit = 5f;
    public float distMaxLimit = 50f;
    public float orbitDamping = 4f;
    public float distDamping = 4f;

    private float x;
    private float y;
    private float dist;

    /// <summary>Yaw and pitch the camera is turning toward, in degrees.</summary>
    public Vector2 Angles => new(x, y);

    protected override void OnCreate() => dist = distance;

    protected override void OnStart()
    {
        var euler = Euler.FromQuaternion(Transform.Rotation);
        x = euler.Y;
        y = euler.X > 180f ? euler.X - 360f : euler.X;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.constraints |= RigidbodyConstraints.FreezeRotation;
    }

    protected override void OnStep()
    {
        if (target == null) return;
        float dt = Time.DeltaTime;
        x += Platform.Input.Input.GetAxis("Mouse X") * xSpeed;
        y -= Platform.Input.Input.GetAxis("Mouse Y") * ySpeed;
        distance -= Platform.Input.Input.GetAxis("Mouse ScrollWheel") * distSpeed;
        y = Mathx.Clamp(WrapAngle(y), yMinLimit, yMaxLimit);
        distance = Mathx.Clamp(distance, distMinLimit, distMaxLimit);
        dist = Mathx.Lerp(dist, distance, Mathx.Clamp01(distDamping * dt));
        var wanted = Euler.ToQuaternion(y, x, 0f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, Mathx.Clamp01(orbitDamping * dt));
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -dist), Transform.Rotation);
    }

    /// <summary>An angle brought into (-360, 360) by whole turns.</summary>
    public static float WrapAngle(float angle)
    {
        while (angle < -360f) angle += 360f;
        while (angle > 360f) angle -= 360f;
        return angle;
    }
}
