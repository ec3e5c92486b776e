using System.Numerics;
using System.Text.Json;
using Content;
using Content.City;
using Content.Scenes;
using Game.Population;
using MovraCity;
using Platform.Core;
using Platform.Hosting;
using Platform.Physics;

namespace EndToEnd.Tests.Population;

/// <summary>Long runs of the whole district alone, so the window tests beside them keep their timing.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CityTrafficRuns : ICollectionFixture<DistrictTenMinutes>
{
    public const string Name = "City traffic runs";
}

/// <summary>The district with its traffic run headless, read through the per-second statistics.</summary>
[Collection(CityTrafficRuns.Name)]
public class CityTrafficRunTests(DistrictTenMinutes district)
{
    private static JsonElement[] Lines(StringWriter w) =>
        w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void TenMinutesOfTheDistrictKeepTrafficFlowingWithinTheRules()
    {
        // one run of the district serves the traffic's and the people's checks
        var run = district.Get();
        Assert.Equal(600.0, run.SimulatedSeconds, 0);

        var lines = run.Lines;
        Assert.InRange(lines.Length, 595, 600);
        int Int(JsonElement e, string key) => e.GetProperty(key).GetInt32();
        float Float(JsonElement e, string key) => e.GetProperty(key).GetSingle();
        Assert.All(lines, l => Assert.True(Int(l, "carsAlive") >= 150, $"only {Int(l, "carsAlive")} cars at {Float(l, "time")} s"));
        var last = lines[^1];
        Assert.Equal(0, Int(last, "redLightsRun"));
        Assert.Equal(0, Int(last, "carsFallen"));
        Assert.Equal(0, Int(last, "carsOverturned"));
        Assert.True(run.CarsOffRoad == 0, "off the road: " + string.Join("; ", run.CarsOffRoadAt));
        Assert.True(run.TowingSamples > 0, "no car towed a trailer");
        // a steady share moves at city speeds, minute by minute
        for (int m = 0; m < 10; m++)
        {
            var minute = lines.Skip(m * 60).Take(60).ToArray();
            double moving = minute.Average(l => (double)Int(l, "carsMoving") / Int(l, "carsAlive"));
            double speed = minute.Average(l => Float(l, "meanSpeedKmhOfMovingCars"));
            Assert.True(moving > 0.3, $"minute {m}: {moving:P0} of the cars moving");
            Assert.InRange(speed, 20, 55);
        }
        // and the share holds: no jam that grows over the run
        double Share(int m) => lines.Skip(m * 60).Take(60).Average(l => (double)Int(l, "carsMoving") / Int(l, "carsAlive"));
        Assert.True(Share(9) >= 0.8 * Share(0), $"the moving share fell from {Share(0):P0} in the first minute to {Share(9):P0} in the last");
        // collisions are rare and do not pile up
        int collisions = Int(last, "collisionsBetweenTrafficCars");
        Assert.True(collisions <= 60, $"{collisions} collisions between traffic cars in ten minutes");
        for (int m = 1; m < 10; m++)
            Assert.True(Int(lines[Math.Min(lines.Length - 1, m * 60 + 59)], "collisionsBetweenTrafficCars") - Int(lines[m * 60 - 1], "collisionsBetweenTrafficCars") <= 15);
        // the lanes keep being used: at most two in five empty at any moment, and none for more than four minutes
        Assert.All(lines, l => Assert.True(Int(l, "emptyLanes") * 5 <= Int(l, "lanes") * 2, $"{Int(l, "emptyLanes")} of {Int(l, "lanes")} lanes empty at {Float(l, "time")} s"));
        Assert.All(lines, l => Assert.True(Float(l, "longestEmptyLaneSeconds") <= 240f, $"a lane empty for {Float(l, "longestEmptyLaneSeconds")} s at {Float(l, "time")} s"));
    }

    [Fact]
    public void CarsQueueBehindThePlayersCarParkedAcrossTheirLaneAndGoOnWhenItMoves()
    {
        using var engine = GameSetup.CreateHeadless();
        ContentRegistry.RegisterScenes(engine);
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        var spawn = layout.SpawnPoint(CityDistrict.PlayerSpawnName)!;
        var road = layout.Road(spawn.RoadId)!;
        // a car-sized box across the spawn's lane, 40 m on: the player's car parked there
        var block = spawn.Ground + spawn.Forward * 40f;
        engine.LoadScene(CityScene.Name);
        var player = new SceneObject("ParkedPlayer") { Tag = PopulationTags.Player };
        player.Transform.Position = block + new Vector3(0, 0.75f, 0);
        player.Transform.Rotation = Platform.Maths.VectorMath.LookRotation(Vector3.Cross(spawn.Forward, Vector3.UnitY));
        player.AddComponent<Rigidbody>().isKinematic = true;
        player.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4.4f);
        var population = engine.ActiveScene.FindObjectOfType<TrafficPopulation>()!;
        var host = new HeadlessHost(engine);

        float Along(Vector3 p) => Vector3.Dot(p - block, spawn.Forward);
        bool InLane(CarAIController c) => c.movePath?.walkPath is CarWalkPath p && p.Name.Contains(road.Name) && Vector3.Dot(c.Transform.Forward, spawn.Forward) > 0.9f
            && MathF.Abs(Vector3.Dot(c.Transform.Position - block, Vector3.Cross(spawn.Forward, Vector3.UnitY))) < 1.5f;

        int passed = 0;
        int waiting = 0;
        host.AfterFrame = _ =>
        {
            foreach (var c in population.Stats.Cars)
            {
                if (!InLane(c)) continue;
                float a = Along(c.Transform.Position);
                if (a > -1f && a < 3f) passed++;
            }
        };
        host.Run(60 * 60);
        foreach (var c in population.Stats.Cars)
            if (InLane(c) && Along(c.Transform.Position) is > -40f and < 0f && c.Body!.velocity.Length() < 0.5f) waiting++;
        Assert.Equal(0, passed);
        Assert.True(waiting >= 1, "no car waits behind the parked car");

        // the player drives off: the queue moves on past the spot
        player.Transform.Position += new Vector3(0, 50f, 0);
        int after = 0;
        host.AfterFrame = _ =>
        {
            foreach (var c in population.Stats.Cars)
                if (InLane(c) && Along(c.Transform.Position) is > 5f and < 8f) after++;
        };
        host.Run(60 * 40);
        Assert.True(after > 0, "no car went on past the place once it was free");
    }
}
