/*
 * Forwards requests from game code to the scene manager, the settings, the skidmark manager or the
 * car itself, and keeps no state of its own. Calls that go through a manager's Instance create
 * that manager when the scene has none. Calls that act directly on a car do nothing when the car,
 * or the component they need on it, is missing.
 */
using System.Numerics;
using Game.Effects;
using Game.Replay;
using Game.Vehicle;
using Platform.Core;

namespace Game.Scene;

/// <summary>The public vehicle API: one-line entry points for game code.</summary>
public static class Movra
{
    /// <summary>
    /// Clones the car's whole scene object, and returns null when there is no template or the clone
    /// has no car on its root. Passing false for registerAsPlayerVehicle does not rule the car out
    /// as player: the manager's spawn handler also registers cars while registerLastVehicleAsPlayer
    /// is true.
    /// </summary>
    public static Movra_CarController? SpawnMovra(Movra_CarController vehicle, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        if (vehicle == null) return null;
        var copy = SceneObject.Instantiate(vehicle.SceneObject, position, rotation);
        copy.SetActive(true);
        var car = copy.GetComponent<Movra_CarController>();
        if (car == null) return null;
        // Has to be set here because the one-argument RegisterPlayer below leaves canControl
        // untouched.
        car.canControl = isControllable;
        if (registerAsPlayerVehicle) Movra_SceneManager.Instance.RegisterPlayer(car);
        if (isEngineRunning) car.StartEngine();
        else car.KillEngine();
        return car;
    }

    public static void RegisterPlayerVehicle(Movra_CarController vehicle) => Movra_SceneManager.Instance.RegisterPlayer(vehicle);

    /// <summary>
    /// Needs a real car, since the manager writes canControl on it without a null check; the engine
    /// is left as it is.
    /// </summary>
    public static void RegisterPlayerVehicle(Movra_CarController vehicle, bool isControllable) =>
        Movra_SceneManager.Instance.RegisterPlayer(vehicle, isControllable);

    public static void RegisterPlayerVehicle(Movra_CarController vehicle, bool isControllable, bool engineState) =>
        Movra_SceneManager.Instance.RegisterPlayer(vehicle, isControllable, engineState);

    public static void DeRegisterPlayerVehicle() => Movra_SceneManager.Instance.DeRegisterPlayer();

    public static void SetControl(Movra_CarController vehicle, bool isControllable)
    {
        if (vehicle != null) vehicle.canControl = isControllable;
    }

    /// <summary>Marks the car as driven by an outside input record (its button handlers then ignore the player).</summary>
    public static void SetExternalControl(Movra_CarController vehicle, bool isExternal)
    {
        if (vehicle != null) vehicle.externalControl = isExternal;
    }

    public static void SetEngine(Movra_CarController vehicle, bool engineState)
    {
        if (vehicle == null) return;
        if (engineState) vehicle.StartEngine();
        else vehicle.KillEngine();
    }

    /// <summary>
    /// Picks the scheme only and leaves mobileControllerEnabled alone. The choice lands in the
    /// current engine's in-memory settings copy, not in the asset.
    /// </summary>
    public static void SetMobileController(MobileController mobileController)
    {
        var settings = Movra_Settings.Instance;
        if (settings is not null) settings.mobileController = mobileController;
        Log.Info("Mobile Controller has been changed to " + mobileController);
    }

    public static void SetAutomaticGear(Movra_CarController vehicle, bool state)
    {
        if (vehicle != null && vehicle.Gearbox is { } gearbox) gearbox.automaticTransmission = state;
    }

    public static void StartStopRecord(Movra_CarController vehicle) => RecorderOf(vehicle)?.Record();

    public static void StartStopReplay(Movra_CarController vehicle) => RecorderOf(vehicle)?.Play();

    public static void StartStopReplay(Movra_CarController vehicle, RecordedClip recordedClip) => RecorderOf(vehicle)?.Play(recordedClip);

    public static void StopRecordReplay(Movra_CarController vehicle) => RecorderOf(vehicle)?.Stop();

    /// <summary>
    /// Any missing link, from the car through its addons manager to the recorder, yields null,
    /// which turns the record and replay calls above into no-ops.
    /// </summary>
    private static Movra_Recorder? RecorderOf(Movra_CarController vehicle) =>
        vehicle != null && vehicle.OtherAddonsManager is { } addons ? addons.Recorder : null;

    /// <summary>
    /// The index is not checked here. With three presets, 5 or -1 is accepted, but
    /// SelectedBehaviorType then logs a warning and returns null, so no preset applies.
    /// </summary>
    public static void SetBehavior(int behaviorIndex)
    {
        Movra_SceneManager.SetBehavior(behaviorIndex);
        Log.Info("Behavior has been changed to " + behaviorIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void ChangeCamera() => Movra_SceneManager.Instance.ChangeCamera();

    /// <summary>
    /// Moves the player's car and zeroes its motion; without a player it does nothing.
    /// </summary>
    public static void Transport(Vector3 position, Quaternion rotation) => Movra_SceneManager.Instance.Transport(position, rotation);

    public static void Transport(Movra_CarController vehicle, Vector3 position, Quaternion rotation) =>
        Movra_SceneManager.Instance.Transport(vehicle, position, rotation);

    /// <summary>
    /// Pass false for resetVelocity to keep the car's motion; the shorter overloads always clear
    /// it.
    /// </summary>
    public static void Transport(Movra_CarController vehicle, Vector3 position, Quaternion rotation, bool resetVelocity) =>
        Movra_SceneManager.Instance.Transport(vehicle, position, rotation, resetVelocity);

    public static void CleanSkidmarks() => Movra_SkidmarksManager.Instance.CleanSkidmarks();

    public static void CleanSkidmarks(int index) => Movra_SkidmarksManager.Instance.CleanSkidmarks(index);

    /// <summary>
    /// Only raises a flag; the damage component carries out the repair.
    /// </summary>
    public static void Repair(Movra_CarController carController)
    {
        if (carController != null && carController.Damage is { } damage) damage.repairNow = true;
    }

    /// <summary>
    /// Reads Existing rather than Instance so that a repair request never creates a manager just to
    /// find it has no player.
    /// </summary>
    public static void Repair()
    {
        var player = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (player != null) Repair(player);
    }
}
