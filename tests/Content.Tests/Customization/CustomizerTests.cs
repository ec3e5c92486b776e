/*
 * Checks that changes made to a car through its customizer's managers reach the car, are recorded
 * in a preference store and return when a car is next built on that store. A typical test builds a
 * `CustomizedCar` on an in-memory store, changes parts, then reads the car's colliders, renderers
 * and engine. Tests of persistence dispose that car and build a second on the same store, so the
 * store alone carries state between them. Others cover deleting the record, previews that store
 * nothing, refused indices and levels, damaged records, a store that refuses writes, and an AI
 * rival. `ChangeEverything` supplies the full set of changes that the restore and delete tests
 * share.
 */
using Content.Cars;
using Game.Customization;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;
using Xunit;
using Color = Platform.Maths.Color;

namespace Content.Tests.Customization;

public sealed class CustomizerTests
{
    /// <summary>
    /// The record's name in the store, ending in the car's name. The tests that use it build the
    /// default `CustomizedCar`, which is the muscle car; a car of another name would leave this key
    /// empty.
    /// </summary>
    private const string Key = "Customization_MuscleCar";
    private static readonly Color Blue = new(0.1f, 0.3f, 0.9f, 1f);

    /// <summary>
    /// Reads the first material slot of the child named Body. A car without that child, its
    /// renderer or the slot makes the lookup throw, which fails the test rather than giving a
    /// default colour.
    /// </summary>
    private static Color BodyColor(Movra_CarController car) => car.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!.MaterialAt(0)!.color;

    // the wheel the car was built with: the first child of the wheel's pivot
    private static SceneObject Authored(Movra_WheelCollider w) => w.wheelModel!.GetChild(0).SceneObject;

    private static MeshRenderer Renderer(Component c) => c.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Uses the saving form of each call, so with auto-save on the record holds all of it
    /// afterwards. The restore test asserts these very numbers, so a change here must be carried
    /// over there. Painting comes before the spoiler is fitted, which makes the later check on the
    /// spoiler's colour cover a part added after the paint.
    /// </summary>
    private static void ChangeEverything(Movra_Customizer c)
    {
        c.PaintManager!.Paint(Blue);
        c.WheelManager!.UpdateWheel(5);
        c.SpoilerManager!.Upgrade(1);
        c.SirenManager!.Upgrade(0);
        c.DecalManager!.UpgradeByIndex(0, 2);
        c.DecalManager.UpgradeByIndex(3, 1);
        c.NeonManager!.UpgradeByIndex(2);
        c.UpgradeManager!.SetEngineLevel(5);
        c.UpgradeManager.SetBrakeLevel(2);
        c.UpgradeManager.SetHandlingLevel(4);
        c.CustomizationManager!.SetFrontSuspensionsSpringForce(41000f);
        c.CustomizationManager.SetRearCambers(-2.5f);
        c.CustomizationManager.SetFrontSuspensionsTargetPos(0.25f);
    }

    [Fact]
    public void A_new_car_keeps_coloured_wheel_dust_and_records_it()
    {
        // the first ground (asphalt) raises no dust, so the first particle slot is empty
        using var drive = new CustomizedCar(PreferenceStore.InMemory(), "Hatchback");
        var smoke = drive.Customizer.GetLoadout().customizationData!.wheelSmokeColor;
        // `OfType` drops the empty slots, because null matches no type. The `NotEmpty` check that
        // follows matters because `Assert.All` passes on an empty list.
        var emitters = drive.Car.Particles!.wheelParticles.SelectMany(s => s.allWheelParticles).OfType<ParticleEmitter>().ToList();
        Assert.NotEmpty(emitters);
        // The three channels are summed, so a tinted colour passes as well as a grey one, while
        // black, with a sum of 0, fails.
        Assert.True(smoke.r + smoke.g + smoke.b > 0.3f, $"recorded smoke {smoke}");
        Assert.All(emitters, e => Assert.True(e.startColor.r + e.startColor.g + e.startColor.b > 0.3f, $"{e.SceneObject.Name} {e.startColor}"));
    }

    [Fact]
    public void Every_change_comes_back_on_the_next_start_and_the_shared_material_stays()
    {
        var store = PreferenceStore.InMemory();
        Color authored;
        // The first car lives in its own block, so it is disposed before the second is built and
        // only the store can hand the changes over.
        using (var first = new CustomizedCar(store))
        {
            var c = first.Customizer;
            authored = c.PaintManager!.paints[0].paintMaterial!.color;
            ChangeEverything(c);
            first.Frames(2);
            Assert.Equal(Blue, BodyColor(first.Car));
            // the asset the painter matched is not painted; only this car's copy is
            Assert.Equal(authored, c.PaintManager.paints[0].paintMaterial!.color);
            // Spoiler 1 was fitted after `Paint` ran, so this holds only if the body colour also
            // reaches parts fitted later.
            Assert.Equal(Blue, Renderer(c.SpoilerManager!.spoilers[1]).MaterialAt(0)!.color);
        }
        using var second = new CustomizedCar(store);
        var car = second.Car;
        var s = second.Customizer;
        Assert.Equal(Blue, BodyColor(car));
        var wheels = car.AllWheelColliders;
        Assert.All(wheels, w => Assert.Equal("Wheel_Offroad_19", s.WheelManager!.FittedOn(w)!.Name));
        Assert.All(wheels, w => Assert.Equal(0.39f, w.WheelCollider!.radius, 2));
        Assert.All(wheels, w => Assert.False(Authored(w).ActiveSelf));
        // right-hand copies are mirrored, left-hand ones not
        Assert.All(wheels, w => Assert.Equal(w.wheelModel!.LocalPosition.X > 0f, s.WheelManager!.FittedOn(w)!.Transform.LocalScale.X < 0f));
        Assert.Equal([false, true], s.SpoilerManager!.spoilers.Select(x => x.SceneObject.ActiveSelf));
        Assert.Equal(Blue, Renderer(s.SpoilerManager.spoilers[1]).MaterialAt(0)!.color);
        Assert.True(s.SirenManager!.sirens[0].SceneObject.ActiveSelf);
        var d = s.DecalManager!;
        // The slot number given to `UpgradeByIndex` picks the side: 0 is the front and 3 the
        // right, so those two are shown and the back and left stay hidden.
        Assert.Equal([true, false, false, true], new[] { d.decalFront, d.decalBack, d.decalLeft, d.decalRight }.Select(x => x!.SceneObject.ActiveSelf));
        Assert.Same(d.decals[2], Renderer(d.decalFront!).sharedMaterial);
        Assert.Same(d.decals[1], Renderer(d.decalRight!).sharedMaterial);
        Assert.True(s.NeonManager!.neon!.SceneObject.ActiveSelf);
        Assert.Same(s.NeonManager.neons[2], Renderer(s.NeonManager.neon).sharedMaterial);
        Assert.Equal((5, 2, 4), (s.UpgradeManager!.EngineLevel, s.UpgradeManager.BrakeLevel, s.UpgradeManager.HandlingLevel));
        var def = CarLibrary.Definition("MuscleCar")!;
        // Engine level 5 is the top level and brings the whole gain, which for this car is 150
        // over the defined torque.
        Assert.Equal(def.engine.maxTorque + 150f, car.Engine!.maximumTorqueAsNM, 2);
        Assert.Equal(41000f, car.FrontAxle!.leftWheelCollider!.WheelCollider!.suspensionSpring.spring, 1);
        // The collider holds the target the other way up from the setter: 0.25 was asked for, and
        // 1 - 0.25 = 0.75 arrives.
        Assert.Equal(0.75f, car.FrontAxle.rightWheelCollider!.WheelCollider!.suspensionSpring.targetPosition, 4);
        Assert.Equal(-2.5f, car.RearAxle!.rightWheelCollider!.camber, 4);
    }

    [Fact]
    public void Delete_forgets_the_stored_loadout_and_brings_back_the_authored_car()
    {
        var store = PreferenceStore.InMemory();
        using var drive = new CustomizedCar(store);
        var car = drive.Car;
        var c = drive.Customizer;
        var authoredTorque = car.Engine!.maximumTorqueAsNM;
        // `ToArray` takes the values now. Left as a lazy query it would run only at the later
        // comparison, and the brakes would be compared with themselves.
        var brakes = car.AxleManager!.Axles.Select(a => a.maxBrakeTorque).ToArray();
        float absShare = car.Stability!.absTargetShare;
        var target = car.FrontAxle!.leftWheelCollider!.WheelCollider!.suspensionSpring.targetPosition;
        float radius = car.AllWheelColliders[0].WheelCollider!.radius;
        var bodyColor = BodyColor(car);
        // a first run does not turn the authored target upside down
        Assert.Equal(CarLibrary.Definition("MuscleCar")!.wheels.targetPosition, target, 4);

        ChangeEverything(c);
        // Raises the brake level from the 2 set by the helper to 5, so both the brake torques and
        // the ABS share have their full way to come back.
        c.UpgradeManager!.SetBrakeLevel(5);
        Assert.True(store.HasKey(Key));
        c.Delete();
        // The frames after the delete give the car the chance to write a record again while it
        // goes back to its authored state; the key must still be missing afterwards.
        drive.Frames(2);
        Assert.False(store.HasKey(Key));
        Assert.Equal(authoredTorque, car.Engine.maximumTorqueAsNM);
        Assert.Equal(brakes, car.AxleManager.Axles.Select(a => a.maxBrakeTorque));
        Assert.Equal(absShare, car.Stability.absTargetShare);
        Assert.Equal(target, car.FrontAxle.leftWheelCollider.WheelCollider.suspensionSpring.targetPosition, 4);
        Assert.All(car.AllWheelColliders, w => Assert.True(Authored(w).ActiveSelf));
        Assert.All(car.AllWheelColliders, w => Assert.Null(c.WheelManager!.FittedOn(w)));
        Assert.Equal(radius, car.AllWheelColliders[0].WheelCollider!.radius);
        Assert.Equal(bodyColor, BodyColor(car));
        Assert.All(c.SpoilerManager!.spoilers, x => Assert.False(x.SceneObject.ActiveSelf));
        Assert.False(c.NeonManager!.neon!.SceneObject.ActiveSelf);
        Assert.False(c.DecalManager!.decalFront!.SceneObject.ActiveSelf);

        // one more change after the delete records only that change
        c.DecalManager.UpgradeByIndex(1, 0);
        var stored = JsonRecords.FromJson<Movra_CustomizationLoadout>(store.GetString(Key))!;
        Assert.Equal((-1, 0, -1, -1), (stored.decalIndexFront, stored.decalIndexBack, stored.decalIndexLeft, stored.decalIndexRight));
        Assert.Equal(0, stored.engineLevel);
    }

    [Fact]
    public void Removing_a_part_is_recorded_so_it_stays_off_and_previews_store_nothing()
    {
        var store = PreferenceStore.InMemory();
        using (var first = new CustomizedCar(store))
        {
            var c = first.Customizer;
            c.SpoilerManager!.Upgrade(0);
            // An index of -1 takes the part off, and the record must keep that -1. The neon is
            // taken off by passing its `neon_Null` material instead of an index.
            c.SpoilerManager.Upgrade(-1);
            c.NeonManager!.UpgradeByIndex(1);
            c.NeonManager.Upgrade(c.NeonManager.neon_Null);
            c.WheelManager!.UpdateWheel(2);
            c.WheelManager.UpdateWheel(-1);
            // Taken after the last saving call, so any difference found later can only come from
            // the three previews below.
            string before = store.GetString(Key);
            c.PaintManager!.PaintWithoutSave(Blue);
            c.SpoilerManager.UpgradeWithoutSave(1);
            c.UpgradeManager!.UpgradeEngineWithoutSave(3);
            Assert.Equal(before, store.GetString(Key));
            // Shows that the preview really painted the car. Without it, a preview that did
            // nothing would also leave the store unchanged and pass.
            Assert.Equal(Blue, BodyColor(first.Car));
        }
        using var second = new CustomizedCar(store);
        var s = second.Customizer;
        Assert.All(s.SpoilerManager!.spoilers, x => Assert.False(x.SceneObject.ActiveSelf));
        Assert.False(s.NeonManager!.neon!.SceneObject.ActiveSelf);
        Assert.Equal(-1, s.WheelManager!.wheelIndex);
        Assert.Equal(0, s.UpgradeManager!.EngineLevel);
        Assert.NotEqual(Blue, BodyColor(second.Car));
    }

    [Fact]
    public void Levels_step_to_five_and_refuse_anything_outside_zero_to_five()
    {
        using var drive = new CustomizedCar(PreferenceStore.InMemory());
        var car = drive.Car;
        var up = drive.Customizer.UpgradeManager!;
        float torque = car.Engine!.maximumTorqueAsNM, top = up.engine!.maxUpgradedEngineTorque;
        var seen = new List<float>();
        // Six steps for five levels: the sixth call meets the top and must leave the torque as it
        // was.
        for (int i = 0; i < 6; i++)
        {
            up.UpgradeEngine();
            seen.Add(car.Engine.maximumTorqueAsNM);
        }
        Assert.Equal(5, up.EngineLevel);
        // Each level adds a fifth of the gain from stock to top. With a gain of 150 the torque
        // rises by 30, 60, 90, 120 and 150.
        for (int i = 0; i < 5; i++) Assert.Equal(torque + (top - torque) * (i + 1) / 5f, seen[i], 2);
        Assert.Equal(seen[4], seen[5]);
        // Capture starts after the six upgrades, so whatever the sixth one logged is not counted
        // among the three refusals below.
        using var log = Log.Capture();
        up.SetEngineLevel(-2);
        up.SetBrakeLevel(9);
        up.UpgradeHandlingWithoutSave(-1);
        Assert.Equal(5, up.EngineLevel);
        Assert.Equal(0, up.BrakeLevel);
        Assert.Equal(0, up.HandlingLevel);
        Assert.Equal(3, log.Count("is outside 0..5"));
    }

    [Theory]
    // hand-set top share, brake level, the ABS share held then
    [InlineData(0.97f, 0, 0.9f)]
    [InlineData(0.97f, 5, 0.97f)]
    [InlineData(0.97f, 2, 0.928f)]
    [InlineData(1.5f, 5, 0.98f)]      // no ABS holds a wheel at its very peak
    [InlineData(float.NaN, 5, 0.9f)]
    [InlineData(0.5f, 5, 0.9f)]       // never coarser than the stock calibration
    public void The_brake_kit_sharpens_the_ABS_by_level_within_what_an_ABS_can_hold(float top, int level, float share)
    {
        using var drive = new CustomizedCar(PreferenceStore.InMemory());
        var up = drive.Customizer.UpgradeManager!;
        // The top has to be in place before the level is set, since the share is read straight
        // after `SetBrakeLevel` with no frame in between.
        up.brake!.maxUpgradedAbsTargetShare = top;
        up.SetBrakeLevel(level);
        Assert.Equal(share, drive.Car.Stability!.absTargetShare, 3);
    }

    [Fact]
    public void Decals_and_neon_outside_the_catalogue_and_bad_indices_change_nothing()
    {
        var store = PreferenceStore.InMemory();
        using var drive = new CustomizedCar(store);
        var c = drive.Customizer;
        var d = c.DecalManager!;
        using var log = Log.Capture();
        // A material that is not in the car's own list is refused just as a bad index is. Each of
        // the seven calls from here on must log one warning, which is what the count of 7 below
        // checks.
        d.Upgrade(0, new Material(ShaderKind.Lit, "Stranger"));
        d.UpgradeByIndex(0, 99);
        d.UpgradeByIndex(7, 0);
        c.NeonManager!.UpgradeByIndex(-4);
        c.SpoilerManager!.Upgrade(5);
        c.SirenManager!.Upgrade(3);
        c.WheelManager!.UpdateWheel(6);
        Assert.False(d.decalFront!.SceneObject.ActiveSelf);
        Assert.False(c.NeonManager.neon!.SceneObject.ActiveSelf);
        Assert.All(c.SpoilerManager.spoilers, x => Assert.False(x.SceneObject.ActiveSelf));
        // A refused change must not trigger a save either. It also shows that building a car on an
        // empty store writes nothing by itself.
        Assert.False(store.HasKey(Key));
        Assert.Equal(7, log.AtLeast(LogLevel.Warning).Count());
        Assert.True(log.Contains("Movra_ChangableWheels doesn't have that wheelIndex numbered 6"));
    }

    /// <summary>
    /// Pairs of a row name and the text put in the store. The name doubles as the failure message
    /// and picks the branch at the end of the test, so renaming the "older layout" row means
    /// changing it there too. That row is valid and merely lacks fields; the others each hold
    /// something that must be reported.
    /// </summary>
    public static TheoryData<string, string> BadStoredLoadouts() => new()
    {
        { "not JSON", "{\"paint\": {\"r\": 0.2," },
        { "not an object", "[1, 2, 3]" },
        { "wrong types", "{\"wheel\": \"big\", \"spoiler\": true}" },
        { "older layout", "{\"paint\": {\"r\": 0.1, \"g\": 0.3, \"b\": 0.9, \"a\": 1}, \"wheel\": 1}" },
        { "indices outside", "{\"wheel\": 99, \"spoiler\": 7, \"siren\": -9, \"decalIndexFront\": 50, \"neonIndex\": 12}" },
        { "levels outside", "{\"engineLevel\": -3, \"brakeLevel\": 9, \"handlingLevel\": 2147483647}" },
        { "colours outside", "{\"paint\": {\"r\": 2, \"g\": -1, \"b\": 0.5, \"a\": 1.5}, \"customizationData\": {\"initialized\": true, \"headlightColor\": {\"r\": 9, \"g\": 1, \"b\": 1, \"a\": 1}, \"suspensionSpringForceFront\": -5, \"suspensionDistanceFront\": 0.2}}" },
        { "non-finite tuning", "{\"customizationData\": {\"initialized\": true, \"cambersFront\": NaN, \"suspensionTargetRear\": Infinity, \"suspensionDistanceFront\": 0.2}}" },
    };

    [Theory]
    [MemberData(nameof(BadStoredLoadouts))]
    public void A_bad_stored_loadout_starts_the_car_safely_and_is_kept_as_stored(string name, string text)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(Key, text);
        // Opened before the car is built, because the record is read as the car starts and the
        // warnings come then.
        using var log = Log.Capture();
        using var drive = new CustomizedCar(store);
        drive.Frames(10);
        var car = drive.Car;
        var c = drive.Customizer;
        Assert.True(float.IsFinite(car.Engine!.maximumTorqueAsNM), name);
        Assert.InRange(c.UpgradeManager!.EngineLevel, 0, 5);
        var paint = BodyColor(car);
        Assert.True(Movra_CustomizationLoadout.IsValidColor(paint), name);
        Assert.All(car.AllWheelColliders, w => Assert.True(float.IsFinite(w.WheelCollider!.suspensionSpring.targetPosition) && w.camber is > -90f and < 90f));
        Assert.True(car.FrontAxle!.leftWheelCollider!.WheelCollider!.suspensionSpring.spring >= 0f);
        // The text must match to the last character after ten frames, so a record that cannot be
        // used is neither repaired, overwritten nor removed by starting the car.
        Assert.Equal(text, store.GetString(Key));
        // The short record is applied in full, and the spoiler it does not mention reads -1 rather
        // than 0, which would be the first spoiler. Rows with bad content must log at least a
        // warning instead.
        if (name == "older layout")
        {
            Assert.Equal(new Color(0.1f, 0.3f, 0.9f, 1f), paint);
            Assert.Equal(1, c.WheelManager!.wheelIndex);
            Assert.Equal(-1, c.GetLoadout().spoiler);
        }
        else Assert.NotEmpty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_store_that_refuses_writes_is_said_once_and_the_stored_loadout_stays()
    {
        var store = PreferenceStore.InMemory();
        using var drive = new CustomizedCar(store);
        var c = drive.Customizer;
        c.PaintManager!.Paint(Color.Red);
        string stored = store.GetString(Key);
        // From here the paint, the spoiler and the delete each run into the refusal, yet only one
        // error may be logged in total, so the message does not repeat with every change.
        store.RefuseWrites = true;
        using var log = Log.Capture();
        c.PaintManager.Paint(Blue);
        c.SpoilerManager!.Upgrade(0);
        c.Delete();
        drive.Frames(5);
        Assert.True(c.SaveRefused);
        Assert.Single(log.AtLeast(LogLevel.Error));
        store.RefuseWrites = false;
        var reread = JsonRecords.FromJson<Movra_CustomizationLoadout>(stored)!;
        Assert.Equal(Color.Red, reread.paint);
    }

    [Fact]
    public void Auto_save_off_stores_only_on_an_explicit_save()
    {
        var store = PreferenceStore.InMemory();
        using var drive = new CustomizedCar(store);
        var c = drive.Customizer;
        c.autoSave = false;
        // The front asks for 0.01 and gets 0.05, both on the collider and in the record, whereas
        // 0.011 at the rear is kept as given. The record therefore holds the value in use, not the
        // one asked for.
        c.CustomizationManager!.SetFrontSuspensionsDistances(0.01f);
        c.CustomizationManager.SetRearSuspensionsDistances(0.011f);
        Assert.False(store.HasKey(Key));
        Assert.Equal(0.05f, drive.Car.FrontAxle!.leftWheelCollider!.WheelCollider!.suspensionDistance, 5);
        Assert.True(c.Save());
        var stored = JsonRecords.FromJson<Movra_CustomizationLoadout>(store.GetString(Key))!;
        Assert.Equal(0.05f, stored.customizationData!.suspensionDistanceFront, 5);
        Assert.Equal(0.011f, stored.customizationData.suspensionDistanceRear, 5);
    }

    [Fact]
    public void A_car_driven_by_the_ai_keeps_its_authored_look()
    {
        var store = PreferenceStore.InMemory();
        var loadout = new Movra_CustomizationLoadout { paint = Blue, spoiler = 1 };
        store.SetString(Key, JsonRecords.ToJson(loadout));
        using var drive = new CustomizedCar(store);
        Assert.Equal(Blue, BodyColor(drive.Car));
        Content.Race.AICars.RegisterTemplates(drive.Engine);
        // The rival is the same model the record was stored for, so only its being an AI car can
        // keep the paint and spoiler off it. The player's car, checked just above, shows that the
        // record itself works.
        var rival = Platform.Assets.Templates.Instantiate(Content.Race.AICars.Prefix + "MuscleCar", new System.Numerics.Vector3(10f, 1f, 0f), System.Numerics.Quaternion.Identity)!;
        drive.Frames(3);
        var rivalCar = rival.GetComponent<Movra_CarController>()!;
        Assert.Equal(CarLibrary.Definition("MuscleCar")!.color, BodyColor(rivalCar));
        Assert.All(rivalCar.Customizer!.SpoilerManager!.spoilers, x => Assert.False(x.SceneObject.ActiveSelf));
    }
}
