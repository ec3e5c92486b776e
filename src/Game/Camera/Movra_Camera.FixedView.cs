/*
 * Lets the player camera ride on a roadside camera found by searching the scene. Enter mounts it
 * and switches its tracking on through canTrackNow; Exit switches tracking off again, so the two
 * must stay paired. Unlike the cinematic view, a blocked view does not end this one: Update asks
 * the roadside camera for another position, and only its loss leads to FallBack.
 */
using Game.Vehicle;
using Platform.Core;

namespace Game.Camera;

public partial class Movra_Camera
{
    /// <summary>The roadside view: rides on the scene's fixed camera, which moves on when the view is blocked.</summary>
    private sealed class FixedView(Movra_Camera camera) : View(camera)
    {
        private IMovra_FixedCamera? _fixed;

        public override CameraMode Mode => CameraMode.FIXED;
        public override bool Allowed => Camera.useFixedCameraMode;
        public override bool Available() => Find() != null;

        public override bool Enter(Movra_CarController? car)
        {
            _fixed = Find();
            if (_fixed == null) return false;
            Camera.Mount(_fixed.Transform);
            Camera.targetFieldOfView = 60f;
            _fixed.canTrackNow = true;
            return true;
        }

        public override void Update(Movra_CarController car, float dt)
        {
            if (Gone(_fixed)) { FallBack(); return; }
            _fixed!.Transform.SetParent(null, true);
            if (Camera.useOcclusion && Camera.occluded)
            {
                _fixed.ChangePosition();
                // The flag is cleared once answered, so one report of a blocked view does not move
                // the camera a second time.
                Camera.occluded = false;
            }
        }

        public override void Exit()
        {
            // The object may have been destroyed while the view was active, so it is touched only
            // if it still exists.
            if (!Gone(_fixed)) _fixed!.canTrackNow = false;
            _fixed = null;
        }

        private static IMovra_FixedCamera? Find()
        {
            var c = FindObjectOfType<IMovra_FixedCamera>();
            return Gone(c) ? null : c;
        }
    }

    /// <summary>An interface reference to a destroyed engine object counts as none.</summary>
    private static bool Gone(object? o) => o is null || (o is EngineObject e && e == null);
}
