using System.Globalization;
using System.Text;
using System.Text.Json;
using Content.City;
using EndToEnd.Tests.Core;

namespace EndToEnd.Tests.Vehicle;

/// <summary>
/// A run repeats from its inputs: the same script in two separate processes of the built game
/// writes the same telemetry, byte for byte (repeatable solving, seeds that do not change per process).
/// </summary>
public sealed class RepeatableRunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "movra-repeat-" + Guid.NewGuid().ToString("N"));

    public RepeatableRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>Runs the script in two game processes at once; returns both telemetry files.</summary>
    private (byte[] A, byte[] B) RunTwice(string script, int timeoutSeconds)
    {
        string path = Path.Combine(_folder, "drive.json");
        File.WriteAllText(path, script);
        var runs = new[] { "a", "b" }.Select(n => Task.Run(() =>
        {
            string telemetry = Path.Combine(_folder, n + ".jsonl");
            var r = GameProcess.Run(["--headless", "--input-script", path, "--telemetry", telemetry],
                new Dictionary<string, string?> { ["MOVRA_DATA_DIR"] = Path.Combine(_folder, "data-" + n) }, timeoutSeconds);
            Assert.True(r.ExitCode == 0, r.Stderr);
            return File.ReadAllBytes(telemetry);
        })).ToArray();
        Task.WaitAll(runs);
        return (runs[0].Result, runs[1].Result);
    }

    private static List<JsonElement> Lines(byte[] telemetry) =>
        Encoding.UTF8.GetString(telemetry).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private static void SameBytes(byte[] a, byte[] b)
    {
        Assert.NotEmpty(a);
        if (a.AsSpan().SequenceEqual(b)) return;
        int line = 1, i = 0;
        for (; i < Math.Min(a.Length, b.Length) && a[i] == b[i]; i++)
            if (a[i] == '\n') line++;
        Assert.Fail($"the runs part at telemetry line {line} (byte {i} of {a.Length} and {b.Length})");
    }

    [Fact]
    public void A_drive_into_the_wall_writes_the_same_telemetry_in_two_processes()
    {
        // a blowout on the way: its sideways kick comes from the scene's random generator
        const string script = """{ "scene": "TestTrack", "car": "MuscleCar", "spawn": "wall", "until": 9, "steps": [ { "at": 0, "call": "StartEngine" }, { "at": 0.3, "throttle": 1, "steer": 0.05 }, { "at": 2, "call": "Deflate:1" } ] }""";
        var (a, b) = RunTwice(script, 120);
        SameBytes(a, b);

        // the car reached speed and the wall stopped it: a drive with contacts
        var lines = Lines(a);
        double top = lines.Max(l => l.GetProperty("speed").GetDouble());
        var last = lines[^1];
        Assert.True(top > 30, $"top speed {top:F1} km/h");
        Assert.True(Math.Abs(last.GetProperty("speed").GetDouble()) < top / 2, "the wall stopped the car");
        Assert.True(last.GetProperty("position").GetProperty("z").GetDouble() > -195, "the car stayed on its side of the wall");
    }

    [Fact]
    public void Ten_minutes_of_random_driving_in_the_district_write_the_same_telemetry_in_two_processes()
    {
        const float minutes = 10f;
        var (a, b) = RunTwice(RandomDrive(minutes * 60f, seed: 2026), 600);
        SameBytes(a, b);
        var lines = Lines(a);
        Assert.True(lines.Count >= minutes * 60f / 0.02f - 10, $"{lines.Count} physics steps");
        Assert.True(lines.Max(l => l.GetProperty("speed").GetDouble()) > 20, "the car got going");
    }

    /// <summary>
    /// A script from the district's player spawn with seeded random throttle, steering and braking
    /// every half to three seconds, and now and then a blowout (a random kick) and its repair.
    /// </summary>
    private static string RandomDrive(float seconds, int seed)
    {
        var spawn = CityGenerator.Generate().SpawnPoint(CityDistrict.PlayerSpawnName)!;
        var random = new Random(seed);
        var steps = new StringBuilder("""{ "at": 0, "call": "StartEngine" }""");
        for (double t = 0.5; t < seconds; t += 0.5 + random.NextDouble() * 2.5)
        {
            double throttle = Math.Round(random.NextDouble(), 2);
            double steer = Math.Round(random.NextDouble() * 2 - 1, 2);
            double brake = random.NextDouble() < 0.2 ? Math.Round(random.NextDouble(), 2) : 0;
            steps.Append(CultureInfo.InvariantCulture, $$""", { "at": {{t:0.00}}, "throttle": {{throttle}}, "steer": {{steer}}, "brake": {{brake}} }""");
            if (random.NextDouble() < 0.03)
                steps.Append(CultureInfo.InvariantCulture, $$""", { "at": {{t + 0.1:0.00}}, "call": "{{(random.NextDouble() < 0.5 ? "Deflate" : "Inflate")}}:{{random.Next(4)}}" }""");
        }
        float yaw = MathF.Atan2(spawn.Forward.X, spawn.Forward.Z) * 180f / MathF.PI;
        return string.Create(CultureInfo.InvariantCulture,
            $$"""{ "scene": "City", "car": "Hatchback", "spawn": { "x": {{spawn.Position.X}}, "y": {{spawn.Position.Y}}, "z": {{spawn.Position.Z}}, "yaw": {{yaw}} }, "until": {{seconds}}, "steps": [ {{steps}} ] }""");
    }
}
