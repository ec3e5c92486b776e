using System.Numerics;
using Game.Vehicle;
using Platform.Maths;

namespace Game.Camera;

public partial class Movra_Camera
{
    /// <summary>
    /// The top-down view: high above a point ahead of the car, looking down at the authored angle,
    /// sized by speed. Where buildings stand between it and the car, it tips up towards straight
    /// down (at once) and settles back once the way is clear (gently), so the car stays in sight.
    /// </summary>
    private sealed class TopView(Movra_Camera camera) : View(camera)
    {
        private const float PitchStep = 7.5f;
        private const float SettleSpeed = 45f;
        // the line of sight starts at roof height, not at the car's origin near the road
        private static readonly Vector3 SightHeight = new(0f, 1f, 0f);

        public override CameraMode Mode => CameraMode.TOP;
        public override bool Allowed => Camera.useTopCameraMode;
        public override bool Available() => true;

        public override bool Enter(Movra_CarController? car)
        {
            var c = Camera;
            c.Transform.SetParent(null, true);
            c.targetFieldOfView = c.minimumOrtSize;
            c.pivot?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            c.topCameraPitch = float.NaN;
            if (car != null)
            {
                c.targetPosition = car.Transform.Position + Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation) * c.topCameraDistanceOffset;
                c.Transform.Position = car.Transform.Position;
            }
            return true;
        }

        public override void Update(Movra_CarController car, float dt)
        {
            var c = Camera;
            c.actualCamera!.orthographic = c.useOrthoForTopCamera;
            float f = MathF.Min(MathF.Abs(car.speed) / 100f, 1f);
            c.topCameraDistanceOffset = c.maximumZDistanceOffset * f;
            c.targetFieldOfView = c.minimumOrtSize + (c.maximumOrtSize - c.minimumOrtSize) * f;
            c.actualCamera.orthographicSize = c.targetFieldOfView;
            c.targetPosition = car.Transform.Position + Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation) * c.topCameraDistanceOffset;

            float distance = c.topCameraDistance;
            float pitch = c.topCameraAngle.X;
            if (c.useOcclusion) pitch = ClearPitch(car, dt, ref distance);
            c.topCameraPitch = pitch;
            c.Transform.SetPositionAndRotation(c.targetPosition, Euler.ToQuaternion(pitch, c.topCameraAngle.Y, c.topCameraAngle.Z));
            if (c.pivot != null) c.pivot.Transform.LocalPosition = new Vector3(0f, 0f, -distance);
        }

        /// <summary>
        /// The pitch to show the car from: the authored one when the car can be seen from there,
        /// else the lowest steeper one that sees it; straight down, closer in, when none does.
        /// </summary>
        private float ClearPitch(Movra_CarController car, float dt, ref float distance)
        {
            var c = Camera;
            float authored = c.topCameraAngle.X;
            float lowest = float.NaN;
            for (float p = authored; ; p = MathF.Min(p + PitchStep, 90f))
            {
                // one step more than just clear, so the car's ends stay in sight too
                if (Sees(car, p, distance, out _)) { lowest = p > authored ? MathF.Min(p + PitchStep, 90f) : p; break; }
                if (p >= 90f) break;
            }
            if (float.IsNaN(lowest))
            {
                // even straight down something is in the way (an overhang): come below it
                if (!Sees(car, 90f, distance, out float blockedAt)) distance = MathF.Max(blockedAt - 0.5f, 1f);
                return 90f;
            }

            float current = c.topCameraPitch;
            if (float.IsNaN(current) || current <= lowest) return lowest;
            float lowered = Mathx.MoveTowards(current, lowest, SettleSpeed * dt);
            return Sees(car, lowered, distance, out _) ? lowered : current;
        }

        /// <summary>Whether the car can be seen from the eye at this pitch; else how far from the car the view is blocked.</summary>
        private bool Sees(Movra_CarController car, float pitch, float distance, out float blockedAt)
        {
            var c = Camera;
            var rotation = Euler.ToQuaternion(pitch, c.topCameraAngle.Y, c.topCameraAngle.Z);
            Vector3 eye = c.targetPosition + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
            Vector3 from = car.Transform.Position + SightHeight;
            if (c.Blocked(car, from, eye, out var hit))
            {
                blockedAt = Vector3.Distance(from, hit.point);
                return false;
            }
            blockedAt = 0f;
            return true;
        }
    }
}
