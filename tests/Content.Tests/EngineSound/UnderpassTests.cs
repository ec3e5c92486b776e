/*
 * Generates the default district, places a car in the lane ahead of the underpass and lets a
 * scripted full-throttle drive carry it through. The reverb zone is checked at three moments: off
 * after Begin, on in at least one step, and off once the session has run to its end. Traffic and
 * cyclists are taken out first, so the zone's state follows the scripted car.
 */
using System.Globalization;
using Content.Cars;
using Content.City;
using Content.Scenes;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Storage;

namespace Content.Tests.EngineSound;

/// <summary>A car driven through the district's underpass switches its reverb on while inside and off again behind it.</summary>
public class UnderpassTests
{
    [Fact]
    public void Driving_through_the_underpass_switches_its_reverb_on_and_off()
    {
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        var road = CityUnderpass.RoadFor(layout);
        Assert.NotNull(road);
        float lane = road!.LaneWidth * 0.5f;
        // Half the length back from the centre is the near mouth; 25 m more starts the car outside
        // the zone.
        var start = road.PointAt(CityUnderpass.CentreAlong(road) - CityUnderpass.Length * 0.5f - 25f, lane);
        float yaw = road.Axis == CityRoadAxis.X ? 90f : 0f;
        // The invariant culture keeps a point as the decimal sign; a comma would break the JSON.
        string pose = string.Create(CultureInfo.InvariantCulture,
            $$"""{ "x": {{start.X}}, "y": {{CitySpawnPoint.DropHeight}}, "z": {{start.Z}}, "yaw": {{yaw}} }""");
        string text = $$"""{ "scene": "{{CityScene.Name}}", "car": "Hatchback", "spawn": {{pose}}, "until": 14, "steps": [ { "at": 0, "throttle": 1 } ] }""";
        var script = DriveScript.Parse(text, out string? error);
        Assert.True(script is not null, error);
        using var engine = new Engine(new PhysicsWorld(), new AudioSystem());
        engine.MakeCurrent();
        // empty streets: the zone hears every collider, and a traffic car inside would keep it on
        Prefs.SetFloat(CityScene.TrafficDensityKey, 0f);
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script!));
        Assert.Null(session.Begin());
        // the car alone switches the zone here: a cyclist riding through would keep it on
        SceneObject.Destroy(SceneObject.Find(Content.City.People.CityPeople.RootName)!);
        var zone = SceneObject.Find(CityUnderpass.Name)!.GetComponentInChildren<AudioReverbZone>(true)!;
        Assert.Equal(AudioReverbPreset.Underpass, zone.reverbPreset);
        Assert.False(zone.Enabled);
        bool wasOn = false;
        var trace = new List<string>();
        session.Stepped += s =>
        {
            // Latched, since the zone is off again by the time the run ends.
            wasOn |= zone.Enabled;
            // Time × 50 counts fiftieths of a second, so a position is noted at the start of each
            // second, for the failure message below.
            if (trace.Count < 1000 && (int)(s.Time * 50) % 50 == 0) trace.Add($"{s.Time:0.0}s {s.Car!.Transform.Position} {s.Car.speed:0} km/h");
        };
        session.RunToEnd();
        float travelled = System.Numerics.Vector3.Distance(session.Car!.Transform.Position, start);
        // 25 m of approach, the underpass itself and 15 m beyond it: a car that stopped inside
        // fails here, before the reverb is judged.
        Assert.True(travelled > CityUnderpass.Length + 40f, $"the car only got {travelled:0} m: {string.Join("; ", trace)}");
        Assert.True(wasOn, "the reverb never came on");
        Assert.False(zone.Enabled);
    }
}
