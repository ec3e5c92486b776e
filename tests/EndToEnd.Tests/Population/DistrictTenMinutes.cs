using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Content;
using Content.City;
using Content.Scenes;
using Game.Population;
using Game.Population.People;
using MovraCity;
using Platform.Hosting;

namespace EndToEnd.Tests.Population;

/// <summary>
/// Ten simulated minutes of the district with its traffic and its people, run headless once for
/// every test of the collection that reads it: the per-second statistics, and what was sampled
/// every simulated second (cars and their trailers off the road, pedestrians off their lanes).
/// </summary>
public sealed class DistrictTenMinutes
{
    public const int Frames = 36000;

    private readonly Lazy<Result> _result = new(Run, LazyThreadSafetyMode.ExecutionAndPublication);

    public Result Get() => _result.Value;

    public sealed record Result(
        JsonElement[] Lines,
        double SimulatedSeconds,
        TimeSpan Wall,
        int CarsOffRoad,
        IReadOnlyList<string> CarsOffRoadAt,
        int PedestriansOffLane,
        IReadOnlyList<string> PedestriansOffLaneAt,
        int PedestrianSamples,
        int TowingSamples);

    /// <summary>How far from its lane's polyline a walker may be (its lane offset, a corner cut, a step aside).</summary>
    public const float LaneTolerance = 2.5f;

    private static Result Run()
    {
        var watch = Stopwatch.StartNew();
        using var engine = GameSetup.CreateHeadless();
        ContentRegistry.RegisterScenes(engine);
        var output = new StringWriter();
        engine.AddSystem(new CityStatsRecorder(output));
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        engine.LoadScene(CityScene.Name);
        var traffic = engine.ActiveScene.FindObjectOfType<TrafficPopulation>()!;
        var people = engine.ActiveScene.FindObjectOfType<PeoplePopulation>()!;
        int offRoad = 0, offLane = 0, samples = 0, towing = 0;
        var offRoadAt = new List<string>();
        var offLaneAt = new List<string>();
        var host = new HeadlessHost(engine)
        {
            AfterFrame = i =>
            {
                if (i % 60 != 0) return;
                foreach (var car in traffic.Stats.Cars)
                {
                    if (!layout.IsOnRoad(car.Transform.Position))
                    {
                        offRoad++;
                        if (offRoadAt.Count < 5) offRoadAt.Add($"{car.Name} at {car.Transform.Position} on {car.movePath?.walkPath?.Name} ({i / 60} s)");
                    }
                    if (car.GetComponent<AddTrailer>()?.trailer is not { } trailer) continue;
                    towing++;
                    if (layout.IsOnRoad(trailer.Transform.Position) && trailer.Transform.Position.Y > -1f) continue;
                    offRoad++;
                    if (offRoadAt.Count < 5) offRoadAt.Add($"the trailer of {car.Name} at {trailer.Transform.Position} ({i / 60} s)");
                }
                foreach (var p in people.Stats.Pedestrians)
                {
                    if (p.movePath is not { walkPath: { points: not null } path } mp) continue;
                    samples++;
                    float d = DistanceToLane(path, mp.w, p.Transform.Position);
                    if (d <= LaneTolerance) continue;
                    offLane++;
                    if (offLaneAt.Count < 5) offLaneAt.Add($"{p.Name} {d:0.0} m off lane {mp.w} of {path.Name} at {p.Transform.Position} ({i / 60} s)");
                }
            },
        };
        var run = host.Run(Frames);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        return new Result(lines, run.SimulatedSeconds, watch.Elapsed, offRoad, offRoadAt, offLane, offLaneAt, samples, towing);
    }

    /// <summary>Horizontal distance from a point to the polyline of one lane of a path (closed for a loop).</summary>
    public static float DistanceToLane(WalkPath path, int lane, Vector3 p)
    {
        var pts = path.points!;
        // every lane of a path has the first lane's count of points
        int last = path.pointLength[0] - 2;
        float best = float.PositiveInfinity;
        var q = new Vector2(p.X, p.Z);
        for (int i = 1; i < last + (path.loopPath ? 1 : 0); i++)
        {
            var a3 = pts[lane, i];
            var b3 = pts[lane, i < last ? i + 1 : 1];
            var a = new Vector2(a3.X, a3.Z);
            var ab = new Vector2(b3.X, b3.Z) - a;
            float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
