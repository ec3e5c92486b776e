using System.Diagnostics;
using Content;
using Content.City;
using Content.City.People;
using Content.Scenes;
using Platform.Core;
using Platform.Physics;
using Platform.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Benchmarks.Population;

/// <summary>
/// Rendered frames of the district from the player's start with its full population (traffic,
/// pedestrians, cyclists, the crowds) against the same district empty, in one window with the frames
/// interleaved; prints the medians and how much the population adds (goal: at most half of the
/// empty district's frame).
/// Run: xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- traffic-render
/// </summary>
public static class TrafficRenderRatio
{
    public static void Run(int frames = 150)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "traffic render ratio");
        RL.SetTargetFPS(0);
        var engines = new Engine[2];
        for (int k = 0; k < 2; k++)
        {
            var e = engines[k] = new Engine(new PhysicsWorld(), new RenderSystem());
            e.MakeCurrent();
            ContentRegistry.RegisterAssets(e);
            float density = k == 0 ? 0f : 1f;
            e.LoadScene("district", _ =>
            {
                var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
                var district = CityDistrict.Build(layout, false);
                CityTraffic.Build(district, new CityTrafficSettings { Density = density });
                CityPeople.Build(district, new CityPeopleSettings { Density = density });
                CityScene.AddViewCamera(district);
            });
            for (int i = 0; i < 600; i++) e.RunFrame(1f / 60f);
        }
        var times = new[] { new double[frames], new double[frames] };
        var watch = new Stopwatch();
        for (int f = 0; f < frames; f++)
            for (int k = 0; k < 2; k++)
            {
                watch.Restart();
                engines[k].MakeCurrent();
                engines[k].RunFrame(1f / 60f);
                times[k][f] = watch.Elapsed.TotalMilliseconds;
            }
        for (int k = 0; k < 2; k++) Array.Sort(times[k]);
        double empty = times[0][frames / 2], full = times[1][frames / 2];
        var stats = engines[1].GetSystem<RenderSystem>()!.Stats;
        Console.WriteLine(FormattableString.Invariant(
            $"district empty {empty:F1} ms, with its population {full:F1} ms ({stats.DrawCalls} draws, {stats.InstancedDraws} instanced, {stats.Instances} instances): the population adds {(full - empty) / empty:P0}"));
        foreach (var e in engines)
        {
            e.MakeCurrent();
            e.GetSystem<RenderSystem>()!.ReleaseGpu();
            e.Dispose();
        }
        RL.CloseWindow();
    }
}
