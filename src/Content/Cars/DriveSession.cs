using System.Globalization;
using System.Numerics;
using Game.Customization;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Storage;

namespace Content.Cars;

/// <summary>
/// Runs a drive script inside an engine: spawns the car at the spawn point (in place of the player's
/// car when the scene has one), feeds the timeline into the car's input record at the start of each
/// frame, optionally writes telemetry after each physics step, and asks the engine to quit at the end
/// time. The clock adds up in double precision, so a long drive ends on the step it names.
/// </summary>
public sealed class DriveSession : EngineSystem
{
    private readonly DriveScript _script;
    private readonly Movra_Inputs _inputs = new();
    private TelemetryWriter? _telemetry;
    private int _next;
    private double _time;

    public DriveSession(DriveScript script, TelemetryWriter? telemetry = null)
    {
        _script = script;
        _telemetry = telemetry;
    }

    // After the physics world has stepped.
    public override int Order => 10000;

    public Movra_CarController? Car { get; private set; }
    /// <summary>Simulated seconds since the drive began.</summary>
    public float Time => (float)_time;

    /// <summary>The same in full precision (the clock itself).</summary>
    public double Seconds => _time;
    public bool Finished { get; private set; }

    /// <summary>Called on each physics step after the world step (tests read the car here).</summary>
    public event Action<DriveSession>? Stepped;

    /// <summary>Loads the scene and spawns the car; returns an error text for bad script input.</summary>
    public string? Begin()
    {
        CarLibrary.RegisterTemplates(Engine);
        string scene = Echo.Short(_script.Scene);
        if (Engine.Scenes.Find(_script.Scene) is null) return $"field 'scene': unknown scene '{scene}' (see --list-scenes)";
        if (!CarLibrary.CarNames.Contains(_script.Car)) return $"field 'car': unknown car '{Echo.Short(_script.Car)}' (see --list-cars)";
        if (!Engine.LoadScene(_script.Scene)) return $"field 'scene': scene '{scene}' failed to load";
        Vector3 position;
        Quaternion rotation;
        if (_script.SpawnName is { } name)
        {
            var point = SpawnPoints.Find(name);
            if (point == null)
            {
                var known = SpawnPoints.Names();
                string list = known.Count == 0 ? "none" : string.Join(", ", known.Take(12)) + (known.Count > 12 ? ", ..." : "");
                return $"field 'spawn': scene '{scene}' has no spawn point '{Echo.Short(name)}' (it has: {list})";
            }
            position = point.Position;
            rotation = point.Rotation;
        }
        else
        {
            position = _script.SpawnPosition;
            rotation = Euler.ToQuaternion(0f, _script.SpawnYaw, 0f);
        }
        var template = Templates.Get(_script.Car)?.GetComponent<Movra_CarController>();
        if (template == null) return $"field 'car': car '{_script.Car}' could not be built";
        RemovePlayerCar();
        Car = Movra.SpawnMovra(template, position, rotation, true, true, true);
        if (Car == null) return $"field 'car': car '{_script.Car}' could not be spawned";
        Car.Inputs?.OverrideInputs(_inputs);
        _time = 0;
        _next = 0;
        Apply();
        return null;
    }

    // the scripted car takes the player's seat: a playable scene's own car leaves at once, so it
    // neither blocks the spawn point nor collides in the first step
    private static void RemovePlayerCar()
    {
        var existing = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (existing == null) return;
        Movra.DeRegisterPlayerVehicle();
        existing.SceneObject.SetActive(false);
        SceneObject.Destroy(existing.SceneObject);
    }

    protected override void PollInput()
    {
        if (Car == null) return;
        Apply();
        // Handed in every frame, like any outside driver: a preset or reload resets the car's record.
        Car.Inputs?.OverrideInputs(_inputs);
    }

    private void Apply()
    {
        var steps = _script.Steps;
        // a step is due on the physics step nearest its time
        double due = _time + Engine.Clock.FixedDeltaTime * 0.5;
        while (_next < steps.Count && steps[_next].At <= due)
        {
            var s = steps[_next++];
            if (s.Throttle is { } th) _inputs.throttleInput = th;
            if (s.Brake is { } br) _inputs.brakeInput = br;
            if (s.Steer is { } st) _inputs.steerInput = st;
            if (s.Handbrake is { } hb) _inputs.handbrakeInput = hb;
            if (s.Clutch is { } cl) _inputs.clutchInput = cl;
            if (s.Nos is { } n) _inputs.nosInput = n;
            if (s.CallName is not null) Call(s.CallName, s.CallArgument);
        }
    }

    private void Call(string name, string? arg)
    {
        var car = Car!;
        int number = arg is not null && int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        bool flag = arg is "true" or "on";
        switch (name)
        {
            case "StartEngine": car.StartEngine(); break;
            case "KillEngine": car.KillEngine(); break;
            case "StopEngine": car.Engine?.StopEngine(); break;
            case "ShiftUp": car.Gearbox?.ShiftUp(); break;
            case "ShiftDown": car.Gearbox?.ShiftDown(); break;
            case "ShiftToN": car.Gearbox?.ShiftToN(); break;
            case "ShiftReverse": car.Gearbox?.ShiftReverse(); break;
            case "ShiftToGear": car.Gearbox?.ShiftToGear(number); break;
            case "SetBehavior": Movra.SetBehavior(number); break;
            case "SetAutomaticGear": Movra.SetAutomaticGear(car, flag); break;
            case "SetControl": Movra.SetControl(car, flag); break;
            case "ABS": if (car.Stability != null) car.Stability.ABS = flag; break;
            case "ESP": if (car.Stability != null) car.Stability.ESP = flag; break;
            case "TCS": if (car.Stability != null) car.Stability.TCS = flag; break;
            case "Repair": Movra.Repair(car); break;
            case "Headlights": if (car.Lights != null) car.Lights.lowBeamHeadlights = flag; break;
            case "HighBeams": if (car.Lights != null) car.Lights.highBeamHeadlights = flag; break;
            case "Indicator": Indicator(car, number); break;
            case "Deflate": Wheel(car, number)?.Deflate(); break;
            case "Inflate": Wheel(car, number)?.Inflate(); break;
            case "Record": Movra.StartStopRecord(car); break;
            case "Replay": Movra.StartStopReplay(car); break;
            case "DetachTrailer": car.OtherAddonsManager?.TrailAttacher?.attachedTrailer?.DetachTrailer(); break;
            case "SetCamera": Movra_SceneManager.Existing?.activePlayerCamera?.ChangeCamera((Game.Camera.CameraMode)number); break;
            case "Customize": Customize(number); break;
            default:
                if (Movra_CustomizationCommands.Names.ContainsKey(name)) Movra_CustomizationCommands.Run(car.Customizer, name, arg);
                break;
        }
    }

    // opens the customization screen from the pause menu at panel n (-1 closes it and resumes)
    private static void Customize(int panel)
    {
        var menu = Platform.Core.Scene.DefaultTarget.FindObjectOfType<Game.Shell.PauseMenu>();
        if (menu == null)
        {
            Log.Warning("Drive script: there is no pause menu to customize from.");
            return;
        }
        if (panel < 0)
        {
            menu.Resume();
            return;
        }
        menu.Customize();
        menu.Customizer?.OpenPanel(panel);
    }

    // -1 left, 1 right, 2 hazards, 0 off
    private static void Indicator(Movra_CarController car, int which)
    {
        var lights = car.Lights;
        if (lights == null) return;
        lights.indicatorsLeft = which == -1;
        lights.indicatorsRight = which == 1;
        lights.indicatorsAll = which == 2;
    }

    private static Movra_WheelCollider? Wheel(Movra_CarController car, int index)
    {
        var wheels = car.AllWheelColliders;
        if ((uint)index < (uint)wheels.Length) return wheels[index];
        Log.Warning($"Drive script: the car has no wheel {index}.");
        return null;
    }

    protected override void Step(float dt)
    {
        if (Car == null || Finished) return;
        _time += dt;
        _telemetry?.Write(_time, Car);
        Stepped?.Invoke(this);
        // the step nearest the end time is the last
        if (_time >= _script.Until - dt * 0.5)
        {
            Finished = true;
            Engine.RequestQuit();
        }
    }

    /// <summary>Runs frames of the given step until the script ends (headless).</summary>
    public void RunToEnd(float frameStep = 0.02f)
    {
        long guard = (long)(_script.Until / frameStep) + 100;
        while (!Finished && guard-- > 0) Engine.RunFrame(frameStep);
    }

    /// <summary>Writes telemetry from now on (tools open the file only once the drive is sure to run).</summary>
    public void AttachTelemetry(TelemetryWriter telemetry) => _telemetry = telemetry;

    public void CloseTelemetry()
    {
        _telemetry?.Dispose();
        _telemetry = null;
    }
}
