/*
 * Lets the player camera ride on a cinematic camera found by searching the scene. Enter mounts the
 * camera on that object's pivot and keeps the reference, Update copies its field of view, and Exit
 * drops the reference so that the next Enter searches afresh. Losing the object or its pivot, or a
 * blocked view while occlusion is in use, ends in FallBack.
 */
using Game.Vehicle;

namespace Game.Camera;

public partial class Movra_Camera
{
    /// <summary>The cinematic view: rides on the scene's cinematic camera's pivot with its field of view; blocked, it hands back to the chase view.</summary>
    private sealed class CinematicView(Movra_Camera camera) : View(camera)
    {
        private IMovra_CinematicCamera? _cinematic;

        public override CameraMode Mode => CameraMode.CINEMATIC;
        public override bool Allowed => Camera.useCinematicCameraMode;
        public override bool Available() => Find() != null;

        public override bool Enter(Movra_CarController? car)
        {
            _cinematic = Find();
            if (_cinematic == null) return false;
            Camera.Mount(_cinematic.Pivot);
            Camera.targetFieldOfView = 30f;
            return true;
        }

        public override void Update(Movra_CarController car, float dt)
        {
            // The pivot is tested as well, because it can be gone while the cinematic camera
            // itself still exists.
            if (Gone(_cinematic) || _cinematic!.Pivot == null) { FallBack(); return; }
            _cinematic.Transform.SetParent(null, true);
            Camera.targetFieldOfView = _cinematic.targetFOV;
            if (Camera.useOcclusion && Camera.occluded) FallBack();
        }

        public override void Exit() => _cinematic = null;

        private static IMovra_CinematicCamera? Find()
        {
            var c = FindObjectOfType<IMovra_CinematicCamera>();
            return Gone(c) || c!.Pivot == null ? null : c;
        }
    }
}
