/*
 * Prints the average frame cost of the district with cars but no people, once per far-car mode.
 * Each pass builds its own engine and scene, runs 300 frames unmeasured, then takes the counters'
 * starting values and measures. Wall time, CPU time and allocated bytes are differences across the
 * whole loop; step and logic times are added up after each frame.
 */
using System.Diagnostics;
using Content;
using Content.City;
using Content.Scenes;
using Game.Population;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Population;

/// <summary>
/// A quick split of the district's frame cost with its traffic: physics steps and frame logic,
/// with the simplified far cars on and off. Run: dotnet run -c Release --project bench/Benchmarks -- traffic-profile [FRAMES]
/// </summary>
public static class TrafficProfile
{
    /// <summary>
    /// Frames must be above zero, since the averages divide by it.
    /// </summary>
    public static void Run(int frames = 600)
    {
        foreach (bool simplified in new[] { true, false })
        {
            using var engine = new Engine(new PhysicsWorld());
            engine.MakeCurrent();
            ContentRegistry.RegisterAssets(engine);
            TrafficPopulation? population = null;
            engine.LoadScene("traffic", _ =>
            {
                var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
                var district = CityDistrict.Build(layout, false);
                population = CityTraffic.Build(district, new CityTrafficSettings { SimplifiedFarCars = simplified, Density = 1 });
                CityScene.AddViewCamera(district);
            });
            for (int i = 0; i < 300; i++) engine.RunFrame(1f / 60f);
            double step = 0, logic = 0;
            var pool = engine.ActiveScene.Pool;
            // The pool has already made objects during loading and warm-up, so only the growth
            // from here on is reported.
            int madeBefore = pool.Created, reusedBefore = pool.Reused;
            var watch = Stopwatch.StartNew();
            double cpu = Benchmarks.Core.ThreadCpu.Milliseconds();
            // Counts this thread's allocations only; work on other threads does not show in
            // B/frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                engine.RunFrame(1f / 60f);
                // These hold the last frame's values only, so they are added up before the next
                // frame replaces them.
                step += engine.LastStepMilliseconds;
                logic += engine.LastFrameLogicMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            cpu = Benchmarks.Core.ThreadCpu.Milliseconds() - cpu;
            Console.WriteLine($"simplified {simplified}: {population!.Stats.CarsAlive} cars, frame {watch.Elapsed.TotalMilliseconds / frames:0.00} ms, cpu {cpu / frames:0.00} ms (steps {step / frames:0.00}, logic {logic / frames:0.00}), {bytes / frames} B/frame, {pool.Reused - reusedBefore} cars taken from the pool, {pool.Created - madeBefore} made new");
        }
    }
}
