/*
 * Drives a car through the City scene with real physics and checks which surfaces its wheels meet.
 * The tests generate a layout from the same default seed and compute spawn poses and expectations
 * from it, so it has to match what the scene builds. Each one writes a JSON script, begins a
 * session in its own engine, runs it to the end and then inspects the car. Stepped handlers must
 * be attached before RunToEnd, since they gather what happens on the way.
 */
using System.Globalization;
using System.Numerics;
using Content.Cars;
using Content.City;
using Content.Scenes;
using Platform.Core;
using Platform.Physics;

namespace Content.Tests.City;

/// <summary>A real car driven by script through the registered City scene.</summary>
public class CityDriveTests
{
    private static (DriveSession Session, Engine Engine) Start(string spawnJson, string steps, float until)
    {
        // spawnJson is inserted as raw JSON, so a spawn name must bring its own quotes while a
        // pose is passed as an object. The invariant culture keeps a decimal point in until; a
        // comma would break the script.
        string text = $$"""{ "scene": "{{CityScene.Name}}", "car": "Hatchback", "spawn": {{spawnJson}}, "until": {{until.ToString(CultureInfo.InvariantCulture)}}, "steps": [ {{steps}} ] }""";
        return Content.Tests.Cars.ScriptedDrives.Start(text);
    }

    private static CityLayout Layout() => CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));

    [Theory]
    [InlineData("Spawn_1")]
    [InlineData("Spawn_2")]
    public void CarDrivesAlongItsLaneFromASpawnPointOnAsphalt(string spawn)
    {
        var layout = Layout();
        var point = layout.SpawnPoint(spawn)!;
        // Capture begins before Start, so errors logged while the scene is being built also fail
        // the test.
        using var log = Log.Capture();
        var (session, engine) = Start($"\"{spawn}\"", """{ "at": 0, "call": "StartEngine" }, { "at": 0.5, "throttle": 0.6 }, { "at": 6, "throttle": 0, "brake": 1 }""", 8f);
        using (engine)
        {
            bool offRoad = false;
            // The |= remembers a single step off the road, even if the car is back on it by the
            // end.
            session.Stepped += s => offRoad |= !layout.IsOnRoad(s.Car!.Transform.Position);
            session.RunToEnd();
            var car = session.Car!;
            var moved = car.Transform.Position - point.Position;
            Assert.False(offRoad);
            // The dot product is the distance covered along the lane direction.
            Assert.True(Vector3.Dot(moved, point.Forward) > 8f, $"moved {moved}");
            // With a unit Forward, the cross product's length is the distance off the lane line:
            // 20 ahead and 1 to the side gives 1.
            Assert.True(Vector3.Cross(moved, point.Forward).Length() < 1.5f, $"drifted {moved}");
            foreach (var w in car.AllWheelColliders)
            {
                Assert.True(w.WheelCollider!.GetGroundHit(out var hit));
                Assert.Equal(CityGroundMaterials.AsphaltName, hit.collider!.material?.Name);
            }
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        }
    }

    [Fact]
    public void KerbIsAStepTheCarClimbs()
    {
        var layout = Layout();
        var player = layout.SpawnPoint(CityDistrict.PlayerSpawnName)!;
        var road = layout.Road(player.RoadId)!;
        // across the outer lane, 3.5 m short of the kerb on its right, nose to the kerb
        var right = Vector3.Cross(Vector3.UnitY, player.Forward);
        // Half the road width less the spawn's distance from the centre line: a road 14 wide with
        // the spawn 5 off centre leaves 2. The start then moves by 2 - 3.5 = -1.5 along right,
        // which is 1.5 back towards the centre.
        float toKerb = road.Width * 0.5f - MathF.Abs(Vector3.Dot(player.Ground - road.Start, road.Right));
        var start = player.Position + right * (toKerb - 3.5f);
        // Yaw is in degrees from +z towards +x, so a right vector of (1, 0, 0) gives 90.
        float yaw = MathF.Atan2(right.X, right.Z) * 180f / MathF.PI;
        string pose = string.Create(CultureInfo.InvariantCulture, $$"""{ "x": {{start.X}}, "y": {{start.Y}}, "z": {{start.Z}}, "yaw": {{yaw}} }""");
        var (session, engine) = Start(pose, """{ "at": 0, "call": "StartEngine" }, { "at": 1.0, "throttle": 0.4 }""", 7f);
        using (engine)
        {
            float restY = float.NaN, maxY = float.MinValue;
            bool touchedKerb = false;
            session.Stepped += s =>
            {
                var car = s.Car!;
                // Each early step overwrites restY, so it ends as the settled height just before
                // the throttle opens at 1.0. Returning here keeps the initial drop out of maxY.
                if (s.Time < 0.98f) { restY = car.Transform.Position.Y; return; }
                maxY = MathF.Max(maxY, car.Transform.Position.Y);
                foreach (var w in car.AllWheelColliders)
                    if (w.WheelCollider!.GetGroundHit(out var hit) && hit.collider!.material?.Name == CityGroundMaterials.ConcreteName)
                        touchedKerb = true;
            };
            session.RunToEnd();
            Assert.True(touchedKerb);
            // the body lifts by the kerb's height as it mounts the pavement
            // the body lifts by the kerb's height once all four wheels are on the pavement
            var end = session.Car!.Transform.Position;
            // The 20% allowance leaves room for suspension movement between the two readings.
            Assert.True(end.Y - restY > layout.KerbHeight * 0.8f, $"rest {restY}, max {maxY}, end {end}");
            // The kerb is 3.5 m from the start, so this asks the car to finish at least 2 m past
            // it.
            Assert.True(Vector3.Dot(end - start, right) > 3.5f + 2f, $"end {end}");
        }
    }
}

/// <summary>
/// Checks that the park's ground resolves to the right friction entry under a car that is merely
/// dropped there, with no steps in its script.
/// </summary>
public class CityParkGroundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WheelsInTheParkReadDirtOnPathsAndGrassBesideThem(bool onPath)
    {
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        var park = layout.Blocks.Single(b => b.Kind == CityBlockKind.Park);
        var lot = park.Lot;
        // along the east-west path, or half-way between it and the ring, facing +x
        float z = onPath ? lot.Center.Y : lot.Center.Y + lot.Depth * 0.15f;
        // Starts 12% of the lot's width in from its low x edge.
        float x = lot.MinX + lot.Width * 0.12f;
        // Kerb height, local terrain height and drop height add up to a start just above the
        // ground, so the wheels settle onto the surface instead of beginning inside it.
        float y = layout.KerbHeight + ParkTerrain.Height(layout, park, x, z) + CitySpawnPoint.DropHeight;
        string pose = string.Create(CultureInfo.InvariantCulture, $$"""{ "x": {{x}}, "y": {{y}}, "z": {{z}}, "yaw": 90 }""");
        string text = $$"""{ "scene": "{{CityScene.Name}}", "car": "Hatchback", "spawn": {{pose}}, "until": 2, "steps": [] }""";
        var script = DriveScript.Parse(text, out string? error);
        Assert.True(script is not null, error);
        using var engine = new Engine(new PhysicsWorld());
        // The engine becomes current before the scenes are registered and the session begins.
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script!));
        Assert.Null(session.Begin());
        session.RunToEnd();
        var table = Platform.Assets.AssetLibrary.Load<Game.Vehicle.Movra_GroundMaterials>("Movra_GroundMaterials")!;
        string expected = onPath ? CityGroundMaterials.DirtName : CityGroundMaterials.GrassName;
        foreach (var w in session.Car!.AllWheelColliders)
        {
            // Contact is checked first, because groundIndex describes the surface under the wheel
            // only while it touches one.
            Assert.True(w.isGrounded);
            Assert.Equal(expected, table.frictions[w.groundIndex].groundMaterial?.Name);
        }
    }
}
