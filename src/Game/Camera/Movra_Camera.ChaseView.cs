/*
 * Computes the chase camera's pose and field of view from the car on each Update. It smooths
 * pitch, yaw and roll towards the car or the orbit, places the rig from those angles, widens the
 * view with speed and last moves the rig off an obstacle. TPSLastRotation carries the smoothed
 * rotation from one Update to the next; the smoothing velocities and orbit angles also live on the
 * shared Movra_Camera.
 */
using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;

namespace Game.Camera;

public partial class Movra_Camera
{
    /// <summary>
    /// The chase view: behind and above the car, following its yaw (and pitch, roll when locked),
    /// orbiting, looking back, turning round when reversing, widening with speed, zoomed with the
    /// mouse wheel and pulled in front of whatever blocks it.
    /// </summary>
    private sealed class ChaseView(Movra_Camera camera) : View(camera)
    {
        /// <summary>
        /// NaN means no zoom has been applied yet, so the first Update takes TPSZoom at once
        /// instead of gliding to it.
        /// </summary>
        private float _zoom = float.NaN;

        public override CameraMode Mode => CameraMode.TPS;
        public override bool Allowed => true;
        public override bool Available() => true;

        public override bool Enter(Movra_CarController? car)
        {
            Camera.Transform.SetParent(null, true);
            Camera.targetFieldOfView = Camera.TPSMinimumFOV;
            return true;
        }

        public override void Update(Movra_CarController car, float dt)
        {
            var c = Camera;
            if (c.useOrbitInTPSCameraMode) c.OrbitIdle(car, dt);
            var rig = c.Transform;
            // Smoothing resumes from the rotation stored before the final pitch, yaw and tilt were
            // added; starting from the tilted one would feed them back in and let them build up.
            rig.Rotation = c.TPSLastRotation;
            Vector3 current = rig.EulerAngles;
            Vector3 carEuler = car.Transform.EulerAngles;

            c.direction = car.direction;
            bool facingForward = !c.lookBackNow && (!c.TPSAutoReverse || c.direction == 1);
            float yawOffset = facingForward ? 0f : 180f;

            float d = c.lookBackNow ? 1f : c.TPSRotationDamping;
            if (c.TPSFreeFall && Time.Elapsed >= 1f && !car.IsGrounded) d = -10f;
            // Damping becomes a smoothing time: looking back gives 1 - 1 = 0, so the view snaps
            // round, while free fall gives 1 + 10 = 11, so it hardly follows a tumbling car.
            float smooth = 1f - d;

            bool orbiting = c.useOrbitInTPSCameraMode;
            float pitch = c.TPSLockX
                ? Mathx.SmoothDampAngle(current.X, facingForward ? carEuler.X : -carEuler.X, ref c.xVelocity, smooth, dt)
                : 0f;
            if (orbiting && c.orbitY != 0f) pitch = c.orbitY_Smoothed;

            float yaw;
            if (orbiting && c.orbitX != 0f)
                yaw = Mathx.SmoothDampAngle(current.Y, c.TPSLockY ? carEuler.Y + c.orbitX_Smoothed : c.orbitX_Smoothed, ref c.yVelocity, 0.025f, dt);
            else if (c.TPSLockY)
                yaw = Mathx.SmoothDampAngle(current.Y, carEuler.Y + yawOffset, ref c.yVelocity, smooth, dt);
            else
                yaw = 0f;

            float roll = c.TPSLockZ ? Mathx.SmoothDampAngle(current.Z, carEuler.Z, ref c.zVelocity, smooth, dt) : 0f;

            // A NaN angle stops here, before it can reach the rig or TPSLastRotation and spoil
            // later updates.
            if (float.IsNaN(pitch) || float.IsNaN(yaw) || float.IsNaN(roll)) return;

            // the wheel's steps glide rather than jump
            _zoom = float.IsFinite(_zoom) ? Mathx.Lerp(_zoom, c.TPSZoom, Mathx.Clamp(dt * 10f, 0f, 1f)) : c.TPSZoom;

            var carRotation = car.Transform.Rotation;
            var view = Euler.ToQuaternion(pitch, yaw, roll);
            Vector3 position = car.Transform.Position
                + Vector3.Transform(new Vector3(0f, 0f, -c.TPSDistance * _zoom), view)
                + Vector3.Transform(c.TPSOffset, carRotation)
                + new Vector3(0f, c.TPSHeight * _zoom, 0f);
            // Shifts the camera against the acceleration: 10 forward puts it 0.5 further back.
            if (c.TPSDynamic) position -= Vector3.Transform(c.acceleration_Smoothed, carRotation) / 20f;
            rig.SetPositionAndRotation(position, view);

            // Other views may have moved the shared pivot, as the top view does, so it glides back
            // to the rig instead of jumping.
            if (c.pivot != null)
            {
                float t = Mathx.Clamp(dt * 10f, 0f, 1f);
                var p = c.pivot.Transform;
                p.SetLocalPositionAndRotation(Vector3.Lerp(p.LocalPosition, Vector3.Zero, t), VectorMath.Slerp(p.LocalRotation, Quaternion.Identity, t));
            }

            // At a speed of 75 the view is halfway between the two limits; from 150 up it stays at
            // the maximum, and reversing counts the same.
            c.targetFieldOfView = c.TPSMinimumFOV + (c.TPSMaximumFOV - c.TPSMinimumFOV) * MathF.Min(MathF.Abs(car.speed) / 150f, 1f);

            var body = car.Rigid;
            float vx = body != null ? body.velocity.X : 0f;
            c.TPSTiltAngle = c.TPSTiltMaximum * (Mathx.Clamp(vx, -1f, 1f) * MathF.Abs(vx) / -250f) * c.TPSTiltMultiplier;

            if (c.useOcclusion && c.Blocked(car, out var hit)) rig.Position = hit.point + hit.normal * 0.2f;

            c.TPSLastRotation = rig.Rotation;
            rig.Rotation = c.TPSLastRotation * Euler.ToQuaternion(c.TPSPitch, 0f, c.TPSYaw + c.TPSTiltAngle);
        }
    }
}
