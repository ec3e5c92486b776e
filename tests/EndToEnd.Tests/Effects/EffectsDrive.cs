/*
 * Runs a scripted car drive inside the test process, without sound output, so that effect tests
 * can steer the car and look at its state. The constructor turns its arguments into a JSON drive
 * script, starts an engine and a session on it and may attach a recorder to the mix. A test then
 * advances time through RunUntil or Run, whose callback sets the car's inputs before each frame,
 * while Samples gathers telemetry. Recorded ends the recording, so it comes after the last frame
 * of interest, and Dispose removes the folder.
 */
using System.Numerics;
using Content;
using Content.Cars;
using Game.Effects;
using Game.Vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Storage;

namespace EndToEnd.Tests.Effects;

/// <summary>
/// A scripted drive on the test track for the effects: its own preference store, the mix recorded
/// frame by frame with the simulation, and a driver that can hold a speed.
/// </summary>
internal sealed class EffectsDrive : IDisposable
{
    public readonly Engine Engine;
    public readonly DriveSession Session;
    public readonly PreferenceStore Store;
    public readonly MemoryStream Wav = new();
    public readonly List<(float time, float speed, float rpm, int gear, float fuel)> Samples = [];
    private readonly AudioRecorder? _recorder;
    private readonly string _folder;

    public Movra_CarController Car => Session.Car!;
    public Movra_Damage Damage => Car.Damage!;

    public EffectsDrive(string car, Vector3 spawn, float yaw, float until, string steps = "", bool record = false, string scene = "TestTrack", string? folder = null)
    {
        _folder = folder ?? Path.Combine(Path.GetTempPath(), "movra-effects-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Store = new PreferenceStore(Path.Combine(_folder, "prefs.json"));
        // Invariant formatting keeps the decimal point: under a comma culture 0.7 would print as
        // 0,7 and break the JSON.
        string json = FormattableString.Invariant(
            $$"""{ "scene": "{{scene}}", "car": "{{car}}", "spawn": { "x": {{spawn.X}}, "y": {{spawn.Y}}, "z": {{spawn.Z}}, "yaw": {{yaw}} }, "until": {{until}}, "steps": [ {{steps}} ] }""");
        var script = DriveScript.Parse(json, out string? error) ?? throw new InvalidOperationException(error);
        Engine = new Engine(new PhysicsWorld(), new AudioSystem(new NullAudioOutput())) { Preferences = Store };
        Engine.MakeCurrent();
        ContentRegistry.RegisterScenes(Engine);
        Session = Engine.AddSystem(new DriveSession(script));
        string? begin = Session.Begin();
        if (begin is not null) throw new InvalidOperationException(begin);
        if (record)
        {
            _recorder = new AudioRecorder(Wav, ownsStream: false);
            Engine.GetSystem<AudioSystem>()!.Recorder = _recorder;
        }
        // Samples grows with the session's Stepped event, not with the frames that RunUntil counts
        // out.
        Session.Stepped += s => Samples.Add((s.Time, s.Car!.speed, s.Car.engineRPM, s.Car.currentGear, s.Car.fuelInput_V));
    }

    public Movra_Inputs Inputs => Car.Inputs!.inputs;

    /// <summary>Runs frames until the condition holds or the time passes; control runs before each frame.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds, Action? control = null)
    {
        // The limit counts from the session's present time, so successive runs add up. The
        // condition is tested before the first frame, so a run may advance nothing.
        float end = Session.Time + maxSeconds;
        while (!done() && Session.Time < end && !Session.Finished)
        {
            control?.Invoke();
            Engine.RunFrame(0.02f);
        }
    }

    public void Run(float seconds, Action? control = null) => RunUntil(() => false, seconds, control);

    /// <summary>Throttle toward a target speed, steering to hold a heading.</summary>
    public void Hold(float kmh, float heading)
    {
        var i = Inputs;
        // For a target of 60 the throttle is full below 59, 0.3 from 59 up to 60, and zero from 60
        // on.
        i.throttleInput = Car.speed < kmh - 1f ? 1f : Car.speed < kmh ? 0.3f : 0f;
        i.brakeInput = 0f;
        float error = Platform.Maths.Mathx.DeltaAngle(heading, Car.Transform.EulerAngles.Y);
        // Steering is proportional to the heading error and reaches its limit of 0.3 at 3.75
        // degrees.
        i.steerInput = Math.Clamp(-0.08f * error, -0.3f, 0.3f);
    }

    /// <summary>The recorded mix, interleaved stereo.</summary>
    public float[] Recorded()
    {
        if (_recorder is null) return [];
        // The recorder is detached before it is disposed, so the engine no longer holds it. It
        // doesn't own the stream, which stays open to be rewound and read.
        Engine.GetSystem<AudioSystem>()!.Recorder = null;
        _recorder.Dispose();
        Wav.Position = 0;
        var clip = WavCodec.Read(Wav, "recorded")!;
        var data = new float[clip.samples * 2];
        clip.GetData(data, 0);
        return data;
    }

    public void Dispose()
    {
        Engine.Dispose();
        // A folder passed in by the caller is deleted too. A file still in use doesn't fail the
        // test.
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
