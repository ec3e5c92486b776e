using System.Numerics;
using Game.Camera;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Services;

namespace Game.Shell;

/// <summary>
/// The in-place spawner: replaces the player's car with the chosen entry of the car list where the
/// old one stands (else where the player camera is, else at this object), controllable with its
/// engine running; also restarts the scene and quits.
/// </summary>
public class Movra_Demo : Component
{
    /// <summary>The car templates in list order, set by the scene.</summary>
    public List<Movra_CarController> vehicles = [];

    private int selectedVehicleIndex;
    public CameraMode cameraMode = CameraMode.TPS;

    /// <summary>Raised with each car spawned.</summary>
    public event Action<Movra_CarController>? Spawned;

    public int SelectedVehicleIndex => selectedVehicleIndex;

    public void SelectVehicle(int index) => selectedVehicleIndex = index;

    public Movra_CarController? Spawn()
    {
        if ((uint)selectedVehicleIndex >= (uint)vehicles.Count || vehicles[selectedVehicleIndex] == null)
        {
            Log.Warning($"There is no car {selectedVehicleIndex} in the list (0..{vehicles.Count - 1}); nothing spawned.");
            return null;
        }
        var manager = Movra_SceneManager.Existing;
        var camera = manager?.activePlayerCamera;
        if (camera != null) camera.ChangeCamera(cameraMode);
        var old = manager?.activePlayerVehicle;
        Vector3 position;
        Quaternion rotation;
        if (old != null && old.Transform.Position != Vector3.Zero)
            (position, rotation) = (old.Transform.Position, old.Transform.Rotation);
        else if (camera != null)
            (position, rotation) = (camera.Transform.Position, camera.Transform.Rotation);
        else
            (position, rotation) = (Transform.Position, Transform.Rotation);
        if (old != null)
        {
            Movra.DeRegisterPlayerVehicle();
            Platform.Core.SceneObject.Destroy(old.SceneObject);
        }
        var car = Movra.SpawnMovra(vehicles[selectedVehicleIndex], position, rotation, registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
        if (car != null) Spawned?.Invoke(car);
        return car;
    }

    public void RestartScene() => Scenes.Load(Scenes.Active.BuildIndex);

    public void Quit() => PlatformServices.Quit();
}
