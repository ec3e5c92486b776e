using System.Numerics;
using Content.Cars;
using Game.Input;
using Game.Scene;
using Game.Vehicle;
using Game.Shell;
using Platform.Assets;
using Platform.Core;
using Platform.Storage;

namespace Content.Scenes;

/// <summary>
/// Puts the player into a scene: the chosen car at a spawn pose, the input manager, the camera rig
/// with the touch controls, the HUD and telemetry panel, the pause menu, the developer overlay and the driver-aid keys.
/// </summary>
public static class PlayerSession
{
    /// <summary>Preference key of the chosen car's index in the car list.</summary>
    public const string SelectedVehicleKey = StoredSelection.Key;

    /// <summary>The chosen car's name: the stored index into the car list, the first car when unset or out of range.</summary>
    public static string ChosenCar()
    {
        var names = CarLibrary.CarNames;
        if (names.Count == 0) return "";
        return names[StoredSelection.Read(names.Count)];
    }

    public static Movra_CarController? Add(Vector3 position, Quaternion rotation, string? carName = null)
    {
        CarLibrary.RegisterTemplates(Engine.Current);
        PauseMenu.Create(
            new PauseMenu.Entry("Settings", () => SettingsScreen.Open()),
            new PauseMenu.Entry("Showroom", () => Platform.Core.Scenes.Load(ShowroomScene.Name)),
            new PauseMenu.Entry("Car Selection", () =>
            {
                AdBreak.CountReturn();
                Platform.Core.Scenes.Load(CarSelectionScene.Name);
            }));
        var settings = GameSettings.Current;
        settings.ApplyStored();
        if (Movra_Settings.Instance is { } movraSettings)
            TouchSettings.Restore(movraSettings, Engine.Current.GetSystem<Platform.Input.InputSystem>()?.Accelerometer.Exists == true);
        DeveloperOverlay.Create();
        Content.Hud.HudDash.Create(Game.UI.HudBuilder.Create());
        Game.UI.Movra_Telemetry.Create();
        new SceneObject("Driver Aid Keys").AddComponent<DriverAidKeys>();
        new SceneObject("Repair Key").AddComponent<Game.Effects.RepairKey>();

        carName ??= ChosenCar();
        var template = Templates.Get(carName)?.GetComponent<Movra_CarController>();
        if (template == null)
        {
            Log.Error($"Player car '{carName}' could not be built; the scene runs without a car.");
            PlayerRig.Build();
            return null;
        }
        var car = Movra.SpawnMovra(template, position, rotation, registerAsPlayerVehicle: true, isControllable: true, isEngineRunning: true);
        // the in-car gauges follow the player from car to car, this one included
        new SceneObject("In-Car Gauges").AddComponent<InCarGaugesFitter>();
        var rig = PlayerRig.Build(car);
        rig.Camera.useTopCameraMode = true;
        AuxiliaryCameras.Add();
        return car;
    }
}
