/*
 * Mounts the player camera on the hood mount that CameraTarget supplies and holds on to that mount
 * until Exit. The mount decides where the camera sits, but Update sets its rotation from the car,
 * adding the orbit when that is switched on. If the mount is destroyed meanwhile, Update calls
 * FallBack.
 */
using Game.Vehicle;
using Platform.Maths;

namespace Game.Camera;

public partial class Movra_Camera
{
    /// <summary>The hood view: rides on the car's hood mount, turned with the orbit when allowed.</summary>
    private sealed class HoodView(Movra_Camera camera) : View(camera)
    {
        private Movra_HoodCamera? _mount;

        public override CameraMode Mode => CameraMode.FPS;
        public override bool Allowed => Camera.useHoodCameraMode;
        public override bool Available() => Camera.cameraTarget?.HoodCamera != null;

        public override bool Enter(Movra_CarController? car)
        {
            _mount = Camera.cameraTarget?.HoodCamera;
            if (_mount == null) return false;
            Camera.Mount(_mount.Transform);
            Camera.targetFieldOfView = Camera.hoodCameraFOV;
            _mount.FixShake();
            return true;
        }

        public override void Update(Movra_CarController car, float dt)
        {
            if (_mount == null) { FallBack(); return; }
            var c = Camera;
            if (c.useOrbitInHoodCameraMode) c.OrbitIdle(car, dt);
            var rotation = car.Transform.Rotation;
            // The orbit is multiplied on the right, so it turns about the car's own axes and stays
            // relative to the hood on a slope.
            if (c.useOrbitInHoodCameraMode) rotation *= Euler.ToQuaternion(c.orbitY_Smoothed, c.orbitX_Smoothed, 0f);
            c.Transform.Rotation = rotation;
        }

        public override void Exit() => _mount = null;
    }
}
