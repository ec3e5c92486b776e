using Game.Vehicle;

namespace Game.Camera;

public partial class Movra_Camera
{
    /// <summary>
    /// One camera mode: whether the cycle may pick it, whether its camera or mount exists, what it
    /// does when it starts (find the mount once, take the rig, set the field of view) and each
    /// update after that. A mode whose mount goes away hands back to the chase view.
    /// </summary>
    private abstract class View(Movra_Camera camera)
    {
        protected readonly Movra_Camera Camera = camera;

        public abstract CameraMode Mode { get; }

        /// <summary>The settings let the cycle pick this mode.</summary>
        public abstract bool Allowed { get; }

        /// <summary>Its camera or mount exists now (looked up, so only on a mode change).</summary>
        public abstract bool Available();

        /// <summary>Starts the mode; false when its mount is missing.</summary>
        public abstract bool Enter(Movra_CarController? car);

        /// <summary>One update after the frame's logic, the car present and active.</summary>
        public abstract void Update(Movra_CarController car, float dt);

        /// <summary>Lets go of what the mode took.</summary>
        public virtual void Exit() { }

        /// <summary>Gives up the mode for the chase view (from the next reset on, in this same frame).</summary>
        protected void FallBack() => Camera.cameraMode = CameraMode.TPS;
    }
}
