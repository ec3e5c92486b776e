/*
 * Builds a headless engine, registers the content scenes and begins a drive session whose script
 * keeps the car at the start with the handbrake on. Tests then advance time through Frames and
 * reach the car's customizer through the session.
 */
using Content.Cars;
using Game.Customization;
using Game.Vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Storage;
using Platform.UI;

namespace Content.Tests.Customization;

/// <summary>A content car standing on the test track with a given store, started like the game starts it.</summary>
internal sealed class CustomizedCar : IDisposable
{
    public readonly Engine Engine;
    public readonly DriveSession Session;

    public CustomizedCar(PreferenceStore store, string car = "MuscleCar", UiSystem? ui = null)
    {
        var script = DriveScript.Parse($$"""{ "scene": "TestTrack", "car": "{{car}}", "spawn": "start", "until": 600, "steps": [ { "at": 0, "handbrake": 1 } ] }""", out string? error)
            ?? throw new InvalidOperationException(error);
        Engine = ui is null ? new Engine(new PhysicsWorld()) : new Engine(new PhysicsWorld(), new InputSystem(Devices), ui);
        // Set before the session begins, so that the car starts up against this store.
        Engine.Preferences = store;
        Engine.MakeCurrent();
        ContentRegistry.RegisterScenes(Engine);
        Session = Engine.AddSystem(new DriveSession(script));
        if (Session.Begin() is { } e) throw new InvalidOperationException(e);
        Frames(3);
    }

    /// <summary>
    /// Field initializers run before the constructor body, so this exists when the input system is
    /// built; without a ui argument it is not connected to the engine.
    /// </summary>
    public readonly HeadlessInputDevices Devices = new();

    public Movra_CarController Car => Session.Car!;
    public Movra_Customizer Customizer => Car.Customizer!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(1f / 50f);
    }

    public void Dispose() => Engine.Dispose();
}
