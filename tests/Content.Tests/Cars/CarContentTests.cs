/*
 * Checks the shipped car content: definitions, the templates built from them, the behaviour
 * presets, the ground friction table and the demo vehicle list. Each test runs with a new engine
 * that the constructor makes current and registers the assets on, and Dispose releases it. Tests
 * that need car templates also call RegisterTemplates themselves before looking one up. The
 * per-car theories take their names from Cars, so a car added to the library is tested without a
 * change here.
 */
using System.Numerics;
using Content;
using Content.Cars;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Xunit;

namespace Content.Tests.Cars;

public sealed class CarContentTests : IDisposable
{
    private readonly Engine _engine = new();

    public CarContentTests()
    {
        // The engine is made current before registration and stays so for the test, because the
        // static lookups below, such as AssetLibrary.Load and Templates.Get, are not handed an
        // engine.
        _engine.MakeCurrent();
        ContentRegistry.RegisterAssets(_engine);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Cuts the prefix off each asset name, so "Car_Hatchback" becomes "Hatchback", the form that
    /// Definition and Templates.Get take. xUnit reads this static member without an instance, so
    /// the names must be available without the constructor's setup.
    /// </summary>
    public static TheoryData<string> Cars() => new(CarLibrary.DefinitionNames.Select(n => n["Car_".Length..]));

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_definition_is_valid_and_its_automatic_upshifts_are_reachable(string name)
    {
        var def = CarLibrary.Definition(name);
        Assert.NotNull(def);
        // Validate returns the text of a problem, or null when it finds none.
        Assert.Null(def!.Validate());
        Assert.Equal(name, def.name);
        // An upshift needs the speed of the current gear at the shift RPM to reach that gear's target speed.
        int n = def.gearbox.ratios.Length;
        float v = def.MaximumSpeed;
        float last = def.gearbox.ratios[^1];
        foreach (float threshold in new[] { 0.7f, 0.8f, 0.9f }) // the range of the shipped presets
            for (int i = 0; i < n - 1; i++)
            {
                // RPM at which gear i reaches its target speed; the shift happens at that or at the shift RPM
                float target = v / n * (i + 1) * threshold;
                // Top speed in a gear is taken as v * last / ratio. With v 200, five gears, last
                // ratio 0.8, first ratio 3.2 and threshold 0.8, the target is 200 / 5 * 1 * 0.8 =
                // 32, the gear tops out at 50, and at 7000 maximum RPM the target is reached at
                // 4480.
                float rpmAtTarget = target / (v * last / def.gearbox.ratios[i]) * def.engine.maxRPM;
                // Both conditions must hold for a shift, so the later one decides: 4480 with a
                // shiftUpRPM of 5000 gives 5000.
                float shiftRpm = MathF.Max(rpmAtTarget, def.gearbox.shiftUpRPM);
                // The 2.5% margin keeps the shift point clear of maxRPM; a gear that needs more
                // could hold the car there without shifting.
                Assert.True(shiftRpm < 0.975f * def.engine.maxRPM, $"{name}: gear {i + 1} never reaches {target:0.0} km/h below the rev limiter");
                // Road speed is unchanged by the shift, so RPM falls with the ratio: 5000 going
                // from 3.2 to 2.0 lands at 3125. Landing at or below shiftDownRPM would invite an
                // immediate downshift, and the gearbox would hunt between the two gears.
                float rpmAfter = shiftRpm * def.gearbox.ratios[i + 1] / def.gearbox.ratios[i];
                Assert.True(rpmAfter > def.gearbox.shiftDownRPM, $"{name}: an upshift from gear {i + 1} lands below the downshift RPM");
            }
    }

    [Fact]
    public void The_cars_differ_in_drive_layout_and_character()
    {
        var defs = CarLibrary.DefinitionNames.Select(n => CarLibrary.Definition(n["Car_".Length..])!).ToList();
        Assert.True(defs.Count >= 5);
        Assert.Contains(defs, d => d.drive == "FWD");
        Assert.Contains(defs, d => d.drive == "RWD" && d.engine.turbo);
        Assert.Contains(defs, d => d.drive == "AWD");
        Assert.Contains(defs, d => d.body.lightBar);
        // Equal counts mean that no two cars share a colour.
        Assert.Equal(defs.Count, defs.Select(d => d.color).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_template_is_complete_with_a_dense_body_wheels_and_fitting_colliders(string name)
    {
        // Templates are not part of the constructor's asset registration, so Get depends on this
        // call.
        CarLibrary.RegisterTemplates(_engine);
        var root = Templates.Get(name);
        Assert.NotNull(root);
        var car = root!.GetComponent<Movra_CarController>();
        Assert.NotNull(car);
        var def = CarLibrary.Definition(name)!;
        Assert.NotNull(root.GetComponentInChildren<Movra_Engine>(true));
        Assert.NotNull(root.GetComponentInChildren<Movra_Clutch>(true));
        Assert.NotNull(root.GetComponentInChildren<Movra_Gearbox>(true));
        Assert.NotNull(root.GetComponentInChildren<Movra_Stability>(true));
        Assert.NotNull(root.GetComponentInChildren<Movra_AeroDynamics>(true));
        var diffs = root.GetComponentsInChildren<Movra_Differential>(true);
        // AWD needs a differential for each axle, the other layouts just one.
        Assert.Equal(def.drive == "AWD" ? 2 : 1, diffs.Length);
        var gearbox = root.GetComponentInChildren<Movra_Gearbox>(true)!;
        // Each differential needs its own listener on the gearbox output; a missing one would
        // leave an axle without drive.
        Assert.Equal(diffs.Length, gearbox.outputEvent.PersistentListenerCount);
        Assert.Equal(4, root.GetComponentsInChildren<Movra_WheelCollider>(true).Length);

        var body = root.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.True(body.vertexCount >= 2000, $"{name} body has {body.vertexCount} vertices");
        var mesh = body.bounds;
        // Box centres and sizes are compared directly with the mesh bounds, with 0.05 of slack on
        // each checked side. The underside is left out of the comparison.
        foreach (var box in root.GetComponents<BoxCollider>())
        {
            var lo = box.center - box.size / 2f;
            var hi = box.center + box.size / 2f;
            Assert.True(lo.X >= mesh.min.X - 0.05f && hi.X <= mesh.max.X + 0.05f, $"{name} collider wider than the body");
            Assert.True(lo.Z >= mesh.min.Z - 0.05f && hi.Z <= mesh.max.Z + 0.05f, $"{name} collider longer than the body");
            Assert.True(hi.Y <= mesh.max.Y + 0.05f, $"{name} collider taller than the body");
        }
        foreach (var wheel in root.GetComponentsInChildren<Movra_WheelCollider>(true))
        {
            var model = wheel.wheelModel!.SceneObject.GetComponent<MeshFilter>()!.sharedMesh!;
            // The wheel model's height must equal the physics diameter to two decimals, so a
            // radius of 0.32 needs a model 0.64 high; otherwise the wheel would appear to float or
            // sink.
            Assert.Equal(2f * def.wheels.radius, model.bounds.size.Y, 2);
        }
    }

    [Fact]
    public void The_settings_asset_ships_at_least_five_distinct_presets_with_steering_factors()
    {
        var s = AssetLibrary.Load<Movra_Settings>(Movra_Settings.ResourceName);
        Assert.NotNull(s);
        var presets = s!.behaviorTypes!;
        Assert.True(presets.Length >= 5);
        Assert.Equal(presets.Length, presets.Select(p => p.behaviorName).Distinct().Count());
        Assert.InRange(s.behaviorSelectedIndex, 0, presets.Length - 1);
        foreach (var p in presets)
        {
            // steering factor: 1 at rest, falling with speed, never above 1 or below 0
            Assert.Equal(1f, p.steeringCurve.Evaluate(0f), 3);
            // Samples 26 speeds from 0 to 250; the extra 0.0001 allows for rounding in the curve
            // evaluation.
            for (float v = 0f; v <= 250f; v += 10f) Assert.InRange(p.steeringCurve.Evaluate(v), 0f, 1.0001f);
            Assert.True(p.steeringCurve.Evaluate(200f) < 0.6f);
        }
        Assert.Contains(presets, p => p.driftMode && !p.ABS);
        Assert.Contains(presets, p => !p.steeringHelper && !p.tractionHelper);
        Assert.Contains(presets, p => p.angularDragHelper);
    }

    [Fact]
    public void The_ground_table_falls_back_to_asphalt_and_maps_terrain_layers_inside_the_table()
    {
        var g = AssetLibrary.Load<Movra_GroundMaterials>(Movra_GroundMaterials.ResourceName)!;
        Assert.NotNull(g);
        Assert.True(g.frictions.Length >= 4);
        // Entry 0 serves as the fallback surface, so reordering the table would change the default
        // grip.
        Assert.Equal("Ground_Asphalt", g.frictions[0].groundMaterial!.Name);
        Assert.All(g.frictions, f => Assert.NotNull(f.groundMaterial!.Value));
        var grass = g.frictions.Single(f => f.groundMaterial!.Name == "Ground_Grass");
        Assert.True(grass.forwardStiffness < g.frictions[0].forwardStiffness);
        foreach (var t in g.terrainFrictions)
        {
            Assert.NotNull(t.groundMaterial!.Value);
            Assert.True(t.splatmapIndexes.Length >= 2);
            // Each index points into frictions, so shortening that table can leave a terrain layer
            // pointing past its end.
            Assert.All(t.splatmapIndexes, i => Assert.InRange(i.index, 0, g.frictions.Length - 1));
        }
    }

    [Fact]
    public void The_demo_vehicle_list_names_every_car_template()
    {
        CarLibrary.RegisterTemplates(_engine);
        var demo = AssetLibrary.Load<Movra_DemoVehicles>(Movra_DemoVehicles.ResourceName)!;
        Assert.True(demo.vehicles.Length >= 5);
        for (int i = 0; i < demo.vehicles.Length; i++) Assert.NotNull(demo.GetVehicle(i));
        // Capture starts after the valid lookups, so the single entry expected must come from the
        // call one past the last index.
        using var log = Log.Capture();
        Assert.Null(demo.GetVehicle(demo.vehicles.Length));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_broken_car_definition_is_refused_with_its_problem()
    {
        var def = CarLibrary.Definition("Hatchback")!;
        // The round trip through JSON gives a separate object, so the edits below do not reach the
        // definition the library returned.
        def = Platform.Storage.JsonRecords.FromJson<CarDefinition>(Platform.Storage.JsonRecords.ToJson(def))!;
        def.gearbox.ratios = [];
        Assert.Equal("gearbox.ratios must hold 1 to 8 gears", def.Validate());
        // Valid ratios clear the first problem, so that Validate gets as far as the turbo check.
        def.gearbox.ratios = [3f, 2f];
        def.engine.turbo = true;
        def.engine.maxTurboPsi = 0f;
        Assert.Equal("engine.maxTurboPsi must be positive for a turbo engine", def.Validate());
    }
}
