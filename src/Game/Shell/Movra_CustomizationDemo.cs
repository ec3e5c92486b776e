using Game.Camera;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;

namespace Game.Shell;

/// <summary>
/// The showroom: shows a car at <see cref="location"/> under the showroom camera with the
/// customization menus, and hands it back to the player when done.
/// </summary>
public class Movra_CustomizationDemo : Component
{
    public Movra_CarController? vehicle;
    public SceneObject? showroomCamera;
    public Movra_Camera? MovraCamera;
    public SceneObject? modificationCanvas;
    public Transform? location;

    /// <summary>The scene's showroom, looked up on first use and kept for the scene.</summary>
    public static Movra_CustomizationDemo? Instance
    {
        get
        {
            var scene = Platform.Core.Scene.DefaultTarget;
            var live = scene.Owned.Find<Movra_CustomizationDemo>();
            if (live != null) return live;
            live = scene.FindObjectOfType<Movra_CustomizationDemo>();
            if (live != null) scene.Owned.Set(live);
            return live;
        }
    }

    public bool IsCustomizing { get; private set; }

    public void EnableCustomization(Movra_CarController carController)
    {
        vehicle = carController;
        if (MovraCamera == null) MovraCamera = Movra_SceneManager.Existing?.activePlayerCamera;
        if (MovraCamera != null) MovraCamera.SceneObject.SetActive(false);
        if (showroomCamera != null) showroomCamera.SetActive(true);
        if (modificationCanvas != null) modificationCanvas.SetActive(true);
        if (location != null) Movra.Transport(carController, location.Position, location.Rotation);
        Movra.SetControl(carController, false);
        IsCustomizing = true;
    }

    public void DisableCustomization()
    {
        if (MovraCamera != null) MovraCamera.SceneObject.SetActive(true);
        if (showroomCamera != null) showroomCamera.SetActive(false);
        if (modificationCanvas != null) modificationCanvas.SetActive(false);
        if (vehicle != null) Movra.SetControl(vehicle, true);
        IsCustomizing = false;
    }
}
