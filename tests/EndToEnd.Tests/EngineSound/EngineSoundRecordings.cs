/*
 * Produces the recordings that the engine sound tests share, by running the game as a separate
 * process for each car and drive. The constructor writes the preferences, builds a script for each
 * run, runs several processes at once and sorts the results into Track and Underpass by car.
 * Record handles one run: it writes the script, starts the game, then reads back the WAV as mono
 * and the telemetry as steps. The time constants feed both the scripts and the tests' windows, so
 * they must be changed together with the behaviour they time.
 */
using System.Globalization;
using System.Text.Json;
using Content.City;
using Content.Scenes;
using Content.Sounds;
using EndToEnd.Tests.Core;
using Platform.Audio;
using Platform.Storage;

namespace EndToEnd.Tests.EngineSound;

/// <summary>
/// Every car's engine sound as the game records it (--record-audio) on two scripted drives (--input-script,
/// headless, faster than real time), with the telemetry of each physics step. On the test track: idle, a slow
/// sweep in neutral to the limiter, a lift-off, the same sweep and lift-off in the hood view, a rev cut off by
/// killing the engine, a restart, reversing, full-throttle upshifts and a lift-off in gear. In the district's
/// underpass, on empty streets: the same rev cut off by killing the engine. The drives of all cars run side by side.
/// </summary>
public sealed class EngineSoundRecordings : IDisposable
{
    public const int Rate = AudioSystem.SampleRate;

    /// <summary>One physics step of the telemetry.</summary>
    public readonly record struct Step(float Time, float Rpm, int Gear, float Speed, int Direction, bool Shifting, float Throttle, float Brake);

    /// <summary>
    /// Sound and telemetry share one time axis that starts at zero, so a time in seconds selects
    /// from both.
    /// </summary>
    public sealed record Recording(string Car, float[] Mono, IReadOnlyList<Step> Steps)
    {
        /// <summary>
        /// Out-of-range times are held to the recording's ends: at 48 kHz 0.5 s is sample 24000,
        /// and a negative time is sample 0.
        /// </summary>
        public int SampleAt(float seconds) => Math.Clamp((int)(seconds * Rate), 0, Mono.Length);

        /// <summary>
        /// A window that runs past the end comes back shorter, and one that starts there is empty,
        /// so callers can't rely on its length.
        /// </summary>
        public ReadOnlySpan<float> Window(float from, float seconds)
        {
            int a = SampleAt(from);
            return Mono.AsSpan(a, Math.Min(SampleAt(from + seconds), Mono.Length) - a);
        }

        /// <summary>
        /// Finds the first step at or after the time, with 1 ms of slack for rounding in the step
        /// times. Past the end it gives the last step.
        /// </summary>
        public Step At(float time)
        {
            foreach (var s in Steps)
                if (s.Time >= time - 1e-3f) return s;
            return Steps[^1];
        }

        /// <summary>
        /// Both ends are included, so a step on a shared border belongs to both neighbouring
        /// ranges.
        /// </summary>
        public IEnumerable<Step> Between(float from, float to) => Steps.Where(s => s.Time >= from && s.Time <= to);
    }

    // times of the track drive (seconds)
    public const float IdleFrom = 1f, IdleTo = 3f;
    /// <summary>
    /// Each phase starts where the one before ends: full throttle from SweepTo holds the limiter
    /// until LimiterTo, then the engine coasts to LiftOffTo.
    /// </summary>
    public const float SweepFrom = 3f, SweepTo = 13f, LimiterTo = 14.5f, LiftOffTo = 19.5f;
    public const float HoodFrom = 19.5f, HoodSweepTo = 29.5f, HoodTo = 34.5f;
    public const float RevFrom = 35f, KillAt = 36.5f, RestartAt = 39f;
    public const float ReverseFrom = 41f, ReverseTo = 43f;
    public const float PullFrom = 47f, PullTo = 65f, TrackUntil = 68f;

    /// <summary>The neutral sweep's throttle: slow enough for the rev range to take about eight seconds.</summary>
    public const float SweepThrottle = 0.3f;

    // times of the underpass drive
    public const float TunnelRevFrom = 1.5f, TunnelKillAt = 3f, TunnelUntil = 5.5f;

    public readonly Dictionary<string, Recording> Track = [];
    public readonly Dictionary<string, Recording> Underpass = [];
    public readonly TimeSpan Elapsed;
    private readonly string _folder;

    /// <summary>
    /// The sweep and the hood sweep use the same throttle so that they can be compared at equal
    /// offsets. In reverse it is the brake input that drives the car backwards, which is why that
    /// part sets no throttle.
    /// </summary>
    public static string TrackScript(string car) => Invariant($$"""
        { "scene": "TestTrack", "car": "{{car}}", "spawn": "start", "until": {{TrackUntil}}, "steps": [
          { "at": 0.3, "call": "ShiftToN" },
          { "at": {{SweepFrom}}, "throttle": {{SweepThrottle}} },
          { "at": {{SweepTo}}, "throttle": 1 },
          { "at": {{LimiterTo}}, "throttle": 0 },
          { "at": {{HoodFrom}}, "throttle": {{SweepThrottle}}, "call": "SetCamera:1" },
          { "at": {{HoodSweepTo}}, "throttle": 0 },
          { "at": {{HoodTo}}, "call": "SetCamera:0" },
          { "at": {{RevFrom}}, "throttle": 0.6 },
          { "at": {{KillAt}}, "throttle": 0, "call": "KillEngine" },
          { "at": {{RestartAt}}, "call": "StartEngine" },
          { "at": {{ReverseFrom - 0.5f}}, "call": "ShiftToGear:0" },
          { "at": {{ReverseFrom}}, "brake": 0.8 },
          { "at": {{ReverseTo}}, "brake": 0 },
          { "at": {{PullFrom - 2.5f}}, "throttle": 0.3 },
          { "at": {{PullFrom}}, "throttle": 1 },
          { "at": {{PullTo}}, "throttle": 0 } ] }
        """);

    /// <summary>
    /// The district is generated here as well, to find where its underpass lies. The car spawns at
    /// the middle of its length, half a lane width off the road's centre line, and faces along the
    /// road.
    /// </summary>
    public static string UnderpassScript(string car)
    {
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        var road = CityUnderpass.RoadFor(layout) ?? throw new InvalidOperationException("the district has no underpass");
        var centre = road.PointAt(CityUnderpass.CentreAlong(road), road.LaneWidth * 0.5f);
        float yaw = road.Axis == CityRoadAxis.X ? 90f : 0f;
        return Invariant($$"""
            { "scene": "{{PlayableCityScene.Name}}", "car": "{{car}}", "spawn": { "x": {{centre.X}}, "y": {{CitySpawnPoint.DropHeight}}, "z": {{centre.Z}}, "yaw": {{yaw}} },
              "until": {{TunnelUntil}}, "steps": [
              { "at": 0.3, "call": "ShiftToN" },
              { "at": {{TunnelRevFrom}}, "throttle": 0.6 },
              { "at": {{TunnelKillAt}}, "throttle": 0, "call": "KillEngine" } ] }
            """);
    }

    /// <summary>
    /// Keeps the decimal point in the scripts whatever the machine's culture: 14.5 printed as 14,5
    /// would not be valid JSON.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public EngineSoundRecordings()
    {
        _folder = Path.Combine(Path.GetTempPath(), "movra-engine-sound-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        // empty streets: no traffic voice in the underpass recordings
        var prefs = new PreferenceStore(Path.Combine(_folder, Prefs.FileName));
        prefs.SetFloat(CityScene.TrafficDensityKey, 0f);
        // The file must be on disk before the first process starts, since the runs are pointed at
        // this folder for their data.
        prefs.Save();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var runs = EngineSoundSet.Cars.SelectMany(car => new[] { (car, tunnel: false), (car, tunnel: true) }).ToArray();
        var results = new Recording[runs.Length];
        // At most five games run at a time. Each run writes only its own slot of the array; the
        // dictionaries are filled afterwards on one thread, as they don't allow concurrent writes.
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = 5 }, i =>
        {
            var (car, tunnel) = runs[i];
            results[i] = Record(car, tunnel ? "underpass" : "track", tunnel ? UnderpassScript(car) : TrackScript(car));
        });
        for (int i = 0; i < runs.Length; i++) (runs[i].tunnel ? Underpass : Track)[runs[i].car] = results[i];
        Elapsed = clock.Elapsed;
    }

    /// <summary>
    /// A failed exit or an unreadable WAV throws, which makes the fixture's constructor fail and
    /// with it the tests that depend on it.
    /// </summary>
    private Recording Record(string car, string name, string script)
    {
        // Car and drive together make the name unique, so parallel runs can share the folder.
        string stem = Path.Combine(_folder, $"{car}_{name}");
        File.WriteAllText(stem + ".json", script);
        var result = GameProcess.Run(
            ["--input-script", stem + ".json", "--headless", "--record-audio", stem + ".wav", "--telemetry", stem + ".jsonl"],
            new Dictionary<string, string?> { [DataFolder.OverrideVariable] = _folder }, timeoutSeconds: 300);
        if (result.ExitCode != 0) throw new InvalidOperationException($"{car} {name}: exit {result.ExitCode}\n{result.Stdout}\n{result.Stderr}");
        var clip = WavCodec.Read(File.OpenRead(stem + ".wav"), name) ?? throw new InvalidOperationException($"{car} {name}: unreadable recording");
        var stereo = new float[clip.samples * clip.channels];
        clip.GetData(stereo, 0);
        var mono = new float[clip.samples];
        // Mono is the mean of left and right, so it can't exceed the louder channel. The indexing
        // expects two interleaved channels.
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        var steps = new List<Step>();
        // Each line is a JSON object of its own for one physics step. A missing property throws
        // instead of leaving a silent zero.
        foreach (var line in File.ReadLines(stem + ".jsonl"))
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            steps.Add(new Step(r.GetProperty("time").GetSingle(), r.GetProperty("engineRPM").GetSingle(), r.GetProperty("currentGear").GetInt32(),
                r.GetProperty("speed").GetSingle(), r.GetProperty("direction").GetInt32(), r.GetProperty("shiftingNow").GetBoolean(),
                r.GetProperty("throttleInput_V").GetSingle(), r.GetProperty("brakeInput_V").GetSingle()));
        }
        return new Recording(car, mono, steps);
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a locked or protected file leaves the folder behind without
        // failing the tests.
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
