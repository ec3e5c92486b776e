using Game.Vehicle;

namespace Game.Camera;

public partial class Movra_Camera
{
    /// <summary>The wheel view: rides on the car's wheel mount; blocked by the world, it hands back to the chase view.</summary>
    private sealed class WheelView(Movra_Camera camera) : View(camera)
    {
        private Movra_WheelCamera? _mount;

        public override CameraMode Mode => CameraMode.WHEEL;
        public override bool Allowed => Camera.useWheelCameraMode;
        public override bool Available() => Camera.cameraTarget?.WheelCamera != null;

        public override bool Enter(Movra_CarController? car)
        {
            _mount = Camera.cameraTarget?.WheelCamera;
            if (_mount == null) return false;
            Camera.Mount(_mount.Transform);
            Camera.targetFieldOfView = Camera.wheelCameraFOV;
            return true;
        }

        public override void Update(Movra_CarController car, float dt)
        {
            if (_mount == null || (Camera.useOcclusion && Camera.occluded)) FallBack();
        }

        public override void Exit() => _mount = null;
    }
}
