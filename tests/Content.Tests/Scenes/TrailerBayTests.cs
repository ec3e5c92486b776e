/*
 * Checks where the parked trailer is placed in generated districts and then drives real sessions
 * past it and into it. The layout tests need no engine: they generate a district, ask TrailerBay
 * for the bay and measure it against roads, crossings and parked cars. The driving tests go
 * through Start, which turns a few pedal steps into a script and begins a DriveSession; they watch
 * it through its Stepped event while RunToEnd plays it out.
 */
using System.Globalization;
using System.Numerics;
using Content.Cars;
using Content.City;
using Content.Scenes;
using Content.Trailers;
using Game.Scene;
using Platform.Core;
using Platform.Physics;

namespace Content.Tests.Scenes;

/// <summary>The district's parked trailer: where it waits, and that it is out of the way and can be hitched.</summary>
public sealed class TrailerBayTests
{
    /// <summary>
    /// Several seeds give several layouts, so the bay search isn't tested on the default district
    /// alone.
    /// </summary>
    public static TheoryData<int> Seeds() => new(CityScene.DefaultSeed, CityScene.DefaultSeed + 1, CityScene.DefaultSeed + 7, 99);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_trailer_waits_in_a_parking_strip_clear_of_the_lanes_crossings_and_parked_cars(int seed)
    {
        var layout = CityGenerator.Generate(CityScene.District(seed));
        var start = layout.SpawnPoint(CityDistrict.PlayerSpawnName)!;
        var bay = TrailerBay.Find(layout, start);
        Assert.NotNull(bay);
        var road = layout.Road(bay.RoadId)!;
        float behind = TrailerYard.BehindCar(TrailerBuilder.BoxTrailer);
        // from the trailer's tail to the hitching car's nose
        for (float d = -behind - TrailerBay.TrailerTail; d <= TrailerBay.CarNose; d += 0.5f)
        {
            var p = bay.Ground + bay.Forward * d;
            // The dot product with the road's right vector gives the sideways offset from its
            // centre line, and the absolute value lets the bay be on either side. The point must
            // keep half a metre from both the lanes and the road's edge; on a road 12 m wide the
            // upper limit is 5.5.
            float across = MathF.Abs(Vector3.Dot(p - road.Start, road.Right));
            Assert.InRange(across, road.KerbSideOfLanes + 0.5f, road.Width * 0.5f - 0.5f);
            Assert.Same(road, layout.RoadAt(p));
            Assert.Null(layout.JunctionAt(p));
            foreach (var crossing in layout.Crossings)
                Assert.False(crossing.Area.Contains(p), $"the bay at {p} is on a crossing");
            // Heights are zeroed on both sides so that only the distance on the ground counts.
            foreach (var car in layout.ParkedCars)
                Assert.True(Vector3.Distance(car.Position with { Y = 0f }, p with { Y = 0f }) > 2.5f, $"the bay at {p} runs into the parked car at {car.Position}");
        }
        // The bay may face with or against a lane but must be parallel to it; 0.99 allows about 8
        // degrees.
        foreach (var lane in road.Lanes)
            Assert.True(Vector3.Dot(lane.Direction, bay.Forward) > 0.99f || Vector3.Dot(lane.Direction, bay.Forward) < -0.99f);
    }

    [Fact]
    public void The_trailer_waits_ahead_of_the_start_near_it()
    {
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        var start = layout.SpawnPoint(CityDistrict.PlayerSpawnName)!;
        var bay = TrailerBay.Find(layout, start)!;
        // bay.Ground is where the car goes, so the trailer's own place is found by stepping back
        // from it before measuring from the start.
        var toTrailer = bay.Ground - bay.Forward * TrailerYard.BehindCar(TrailerBuilder.BoxTrailer) - start.Ground;
        Assert.True(Vector3.Dot(toTrailer, start.Forward) > 0f, $"the trailer at {toTrailer} from the start is behind it");
        Assert.InRange(toTrailer.Length(), 10f, 200f);
    }

    /// <summary>
    /// Begins a scripted drive in the playable city and returns it ready to run. The caller must
    /// dispose the engine. The steps are pasted into the JSON as they are, so they must be valid
    /// array items.
    /// </summary>
    private static (DriveSession Session, Engine Engine) Start(string spawn, string steps, float until)
    {
        // The invariant culture keeps a decimal point in the number; a comma from the machine's
        // locale would break the JSON.
        string text = $$"""{ "scene": "{{PlayableCityScene.Name}}", "car": "Pickup", "spawn": "{{spawn}}", "until": {{until.ToString(CultureInfo.InvariantCulture)}}, "steps": [ {{steps}} ] }""";
        var script = DriveScript.Parse(text, out string? error);
        Assert.True(script is not null, error);
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script!));
        Assert.Null(session.Begin());
        return (session, engine);
    }

    [Fact]
    public void Driving_straight_off_the_start_passes_no_trailer()
    {
        var (session, engine) = Start(CityDistrict.PlayerSpawnName, """{ "at": 0.5, "throttle": 1 }""", 6f);
        using (engine)
        {
            var trailer = engine.ActiveScene.FindObjectOfType<Movra_TruckTrailer>()!;
            var parked = trailer.Transform.Position;
            float top = 0f, slowest = float.MaxValue;
            session.Stepped += s =>
            {
                top = MathF.Max(top, s.Car!.speed);
                // top is updated first, so the difference is zero or negative and its minimum is
                // the greatest loss of speed. At 76 after a top of 80 it is -4, which fails the
                // limit of -3. Steps up to 2.5 s are left out.
                if (s.Time > 2.5f) slowest = MathF.Min(slowest, s.Car!.speed - top);
            };
            session.RunToEnd();
            // full throttle all the way: nothing in the lane slowed the car
            Assert.True(top > 60f, $"top speed {top:F1} km/h");
            Assert.True(slowest > -3f, $"the car lost {-slowest:F1} km/h on the way");
            Assert.True(Vector3.Distance(parked, trailer.Transform.Position) < 0.3f, "the parked trailer was moved");
        }
    }

    [Fact]
    public void Reversing_from_the_trailer_bay_hitches_the_trailer()
    {
        // The brake alone backs the car up from standstill: full for 1.2 s, then 0.35 until 4 s,
        // then released. The session runs on to 8 s.
        var (session, engine) = Start("Trailer", """{ "at": 0, "brake": 1 }, { "at": 1.2, "brake": 0.35 }, { "at": 4, "brake": 0 }""", 8f);
        using (engine)
        {
            var trailer = engine.ActiveScene.FindObjectOfType<Movra_TruckTrailer>()!;
            var car = session.Car!;
            float hitchedAt = -1f;
            // The negative start value means not hitched yet, so only the first moment is recorded
            // and a hitch that never comes fails the check below.
            session.Stepped += s => { if (hitchedAt < 0f && trailer.attached) hitchedAt = s.Time; };
            session.RunToEnd();
            Assert.True(hitchedAt > 0f, "never hitched");
            // The trailer's own flag isn't enough; the car's attacher must hold this same trailer.
            Assert.Same(trailer, car.OtherAddonsManager!.TrailAttacher!.attachedTrailer);
        }
    }
}
