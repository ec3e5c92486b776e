/*
 * Runs the populated district for a number of frames and prints one line of averages per mode.
 * Every mode gets a new engine, disposed before the next is made, and 300 warm-up frames. Counters
 * that only grow are read before and after the measured loop and subtracted, while step and logic
 * times are summed frame by frame. The frame count must be above zero, as the averages divide by
 * it.
 */
using System.Diagnostics;
using Content;
using Content.City;
using Content.City.People;
using Content.Scenes;
using Game.Population;
using Game.Population.People;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Population.People;

/// <summary>
/// A quick split of the district's frame cost with its traffic and its people: physics steps and
/// frame logic, with the people's simplified far mode on and off.
/// Run: dotnet run -c Release --project bench/Benchmarks -- people-profile [simplified [FRAMES [TRAFFIC_DENSITY]]]
/// </summary>
public static class PeopleProfile
{
    /// <summary>Both modes, or only the simplified one when <paramref name="simplifiedOnly"/> (for a trace, with more frames).</summary>
    public static void Run(bool simplifiedOnly = false, int frames = 600, float trafficDensity = 1f)
    {
        foreach (bool simplified in simplifiedOnly ? new[] { true } : new[] { true, false })
        {
            using var engine = new Engine(new PhysicsWorld());
            engine.MakeCurrent();
            ContentRegistry.RegisterAssets(engine);
            // Assigned inside the load callback, which has to have run by the time LoadScene
            // returns; the report relies on it.
            TrafficPopulation? traffic = null;
            PeoplePopulation? people = null;
            engine.LoadScene("people", _ =>
            {
                var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
                var district = CityDistrict.Build(layout, false);
                traffic = CityTraffic.Build(district, new CityTrafficSettings { Density = trafficDensity });
                people = CityPeople.Build(district, new CityPeopleSettings { SimplifiedFarPeople = simplified });
                CityScene.AddViewCamera(district);
            });
            for (int i = 0; i < 300; i++) engine.RunFrame(1f / 60f);
            var spawnPoints = engine.ActiveScene.FindObjectsOfType<SpawnPoint>();
            // Taken after the warm-up, so the initial filling of the district is not counted as
            // respawns.
            int spawnedBefore = spawnPoints.Sum(p => p.Spawned);
            var pool = engine.ActiveScene.Pool;
            int madeBefore = pool.Created, reusedBefore = pool.Reused;
            // Written before the counters are read, which keeps the console call out of the
            // figures.
            Console.WriteLine("measuring");
            double step = 0, logic = 0;
            var watch = Stopwatch.StartNew();
            double cpu = Benchmarks.Core.ThreadCpu.Milliseconds();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int quiet = 0;
            for (int i = 0; i < frames; i++)
            {
                long was = GC.GetAllocatedBytesForCurrentThread();
                engine.RunFrame(1f / 60f);
                // Counts frames without any allocation on this thread. The average alone could
                // hide them: one frame allocating 6,000 bytes in 600 shows as 10 B/frame.
                if (GC.GetAllocatedBytesForCurrentThread() == was) quiet++;
                step += engine.LastStepMilliseconds;
                logic += engine.LastFrameLogicMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            cpu = Benchmarks.Core.ThreadCpu.Milliseconds() - cpu;
            int respawns = spawnPoints.Sum(p => p.Spawned) - spawnedBefore;
            // Respawns are per simulated second, at 60 frames each: 30 respawns in 600 frames give
            // 3.0, however long the run really took.
            Console.WriteLine($"simplified {simplified}: {traffic!.Stats.CarsAlive} cars, {people!.Stats.Pedestrians.Count} pedestrians, {people.Stats.Cyclists.Count} cyclists, frame {watch.Elapsed.TotalMilliseconds / frames:0.00} ms, cpu {cpu / frames:0.00} ms (steps {step / frames:0.00}, logic {logic / frames:0.00}), {bytes / frames} B/frame, {respawns * 60.0 / frames:0.0} respawns/s ({pool.Reused - reusedBefore} taken from the pool, {pool.Created - madeBefore} made new), {quiet} of {frames} frames allocate nothing");
        }
    }
}
