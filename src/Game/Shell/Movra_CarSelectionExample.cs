/*
 * Spawns the whole list once at start, hidden and kinematic, so browsing only switches which copy
 * is active. selectedIndex counts into spawnedVehicles: NextVehicle and PreviousVehicle move it,
 * Show applies it and raises Shown, and OnFrame spins the car it points at. SelectVehicle releases
 * that car to the physics and the player, and DeSelectVehicle parks it again.
 */
using System.Numerics;
using Game.Camera;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Shell;

/// <summary>
/// The car-selection screen's stage: one parked copy of every car of the list on the turntable,
/// the shown one turning slowly; select stores the index and, with a next scene, opens it.
/// </summary>
public class Movra_CarSelectionExample : Component
{
    public List<Movra_CarController> spawnedVehicles = [];
    public Transform? spawnPosition;
    public int selectedIndex;
    public Movra_Camera? MovraCamera;
    public string nextScene = "";

    /// <summary>The car templates in list order, set by the scene.</summary>
    public List<Movra_CarController> vehicles = [];

    /// <summary>Turntable speed in degrees per second.</summary>
    public float turnSpeed = 20f;

    /// <summary>Raised after the shown car changed.</summary>
    public event Action<int>? Shown;

    private float _turn;

    /// <summary>
    /// The unsigned cast rejects negative indices and an empty list in one test: -1 becomes
    /// 4294967295, which is past any count, so the result is null.
    /// </summary>
    public Movra_CarController? ShownVehicle =>
        (uint)selectedIndex < (uint)spawnedVehicles.Count ? spawnedVehicles[selectedIndex] : null;

    protected override void OnStart()
    {
        if (MovraCamera == null) MovraCamera = Movra_SceneManager.Existing?.activePlayerCamera;
        selectedIndex = StoredSelection.Read(vehicles.Count);
        var pos = spawnPosition != null ? spawnPosition.Position : Transform.Position;
        var rot = spawnPosition != null ? spawnPosition.Rotation : Transform.Rotation;
        foreach (var template in vehicles)
        {
            var car = template != null ? Movra.SpawnMovra(template, pos, rot, registerAsPlayerVehicle: false, isControllable: false, isEngineRunning: false) : null;
            if (car == null) continue;
            // parked on the stand: the turntable moves it, not the physics
            var body = car.GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = true;
            car.SceneObject.SetActive(false);
            spawnedVehicles.Add(car);
        }
        // Null templates and failed spawns are skipped, so this list can be shorter than vehicles:
        // with 5 templates and 3 cars, a stored 4 falls back to 0.
        if (selectedIndex >= spawnedVehicles.Count) selectedIndex = 0;
        Show();
    }

    protected override void OnFrame()
    {
        var car = ShownVehicle;
        if (car == null || turnSpeed == 0f) return;
        // The remainder keeps the angle within one full turn: at 358 degrees, a 0.2 second frame
        // at speed 20 adds 4 and leaves 2.
        _turn = (_turn + turnSpeed * Time.DeltaTime) % 360f;
        var baseRot = spawnPosition != null ? spawnPosition.Rotation : Transform.Rotation;
        // Built from the stand's rotation each frame, not from the car's last one, so rounding
        // errors do not pile up. The right operand applies first, which makes the spin go round
        // the world's vertical axis even on a tilted stand.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _turn * MathF.PI / 180f) * baseRot;
    }

    private void Show()
    {
        for (int i = 0; i < spawnedVehicles.Count; i++) spawnedVehicles[i].SceneObject.SetActive(false);
        var car = ShownVehicle;
        if (car != null) car.SceneObject.SetActive(true);
        Shown?.Invoke(selectedIndex);
    }

    public void NextVehicle()
    {
        if (spawnedVehicles.Count == 0) return;
        selectedIndex = selectedIndex + 1 >= spawnedVehicles.Count ? 0 : selectedIndex + 1;
        Show();
    }

    public void PreviousVehicle()
    {
        if (spawnedVehicles.Count == 0) return;
        selectedIndex = selectedIndex - 1 < 0 ? spawnedVehicles.Count - 1 : selectedIndex - 1;
        Show();
    }

    public void SelectVehicle()
    {
        var car = ShownVehicle;
        if (car == null) return;
        var body = car.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = false;
        Movra.RegisterPlayerVehicle(car, true, true);
        car.StartEngine();
        // Written before the scene change is requested, so the choice is already stored when the
        // next scene starts.
        StoredSelection.Write(selectedIndex);
        if (!string.IsNullOrEmpty(nextScene)) OpenScene();
    }

    public void DeSelectVehicle()
    {
        Movra.DeRegisterPlayerVehicle();
        var car = ShownVehicle;
        if (car == null) return;
        if (spawnPosition != null)
        {
            car.Transform.Position = spawnPosition.Position;
            car.Transform.Rotation = spawnPosition.Rotation;
        }
        car.KillEngine();
        var body = car.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.ResetInertiaTensor();
            // Clears the speed left from driving, so the car does not carry it along when
            // SelectVehicle makes the body dynamic again.
            body.linearVelocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.isKinematic = true;
        }
    }

    public void OpenScene()
    {
        if (!string.IsNullOrEmpty(nextScene)) Scenes.Load(nextScene);
    }
}
