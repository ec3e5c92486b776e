/*
 * Builds cars from the car library in a headless engine and checks the driver figure seated in
 * them: how he is wired to the car, where he sits and how his animation answers the controller's
 * parameters. The constructor prepares the engine and registers the assets, and Spawn then loads a
 * scene holding one car and runs a frame before a test looks at it. Positions are compared in the
 * car's local space, so where the car stands in the world does not matter. The animation tests set
 * parameters on the animator and step it by hand, then read bones or state names.
 */
using System.Numerics;
using Content.Cars;
using Content.Figures;
using Game.Effects;
using Game.Vehicle;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Tests.Figures;

public sealed class DriverFigureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each car and steer value gets
    /// its own engine, disposed after that case.
    /// </summary>
    private readonly Engine _engine = new(new PhysicsWorld());

    public DriverFigureTests()
    {
        // The engine is made current before the assets are registered and before Spawn loads a
        // scene into it.
        _engine.MakeCurrent();
        ContentRegistry.RegisterAssets(_engine);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The slice drops the first four characters, so "Car_Hatchback" becomes "Hatchback", the short
    /// form that Spawn hands to CarLibrary.Definition.
    /// </summary>
    public static TheoryData<string> Cars() => new(CarLibrary.DefinitionNames.Select(n => n["Car_".Length..]));

    private (SceneObject car, CarDefinition def) Spawn(string name)
    {
        var def = CarLibrary.Definition(name)!;
        SceneObject car = null!;
        // The car is assigned inside the scene callback, so it is built as part of that scene; the
        // frame after it lets the components run once before a test reads them.
        _engine.LoadScene("driver", _ => car = CarBuilder.Build(def));
        _engine.RunFrame(0.02f);
        return (car, def);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_seats_a_driver_its_character_controller_drives_who_neither_collides_nor_dents_nor_casts_shadows(string name)
    {
        var (car, _) = Spawn(name);
        var character = car.GetComponent<Movra_CharacterController>()!;
        var driver = car.Transform.Find("Driver")!.SceneObject;
        var animator = driver.GetComponent<Animator>()!;
        Assert.Same(animator, character.animator);
        Assert.Same(car.GetComponent<Movra_CarController>(), character.CarController);
        // The parameter names come from the character controller's own fields, so a name changed
        // there but not in the animator's controller fails here.
        foreach (var parameter in new[] { character.driverSteeringParameter, character.driverShiftingGearParameter, character.driverDangerParameter, character.driverReversingParameter })
            Assert.NotNull(animator.controller!.FindParameter(parameter!));
        Assert.Empty(driver.GetComponentsInChildren<Collider>());
        Assert.All(driver.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.castShadows));
        var damage = car.GetComponentInChildren<Movra_Damage>()!;
        // The damage component's list of meshes must leave out anything under the driver, or a
        // crash would deform him along with the bodywork.
        Assert.DoesNotContain(damage.meshFilters, f => f.Transform.IsChildOf(driver.Transform));
        // An empty list would pass the check above without proving anything, so the list must also
        // hold something.
        Assert.NotEmpty(damage.meshFilters);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void See_through_glass_keeps_the_bodys_vertex_layout_so_stored_dents_still_fit(string name)
    {
        var (car, def) = Spawn(name);
        var glass = car.Transform.Find("Glass")!.SceneObject;
        Assert.True(glass.GetComponent<MeshRenderer>()!.sharedMaterial!.IsTransparent);
        var plain = CarVisuals.BodyMesh(def, withFittings: false);
        var body = CarVisuals.BodyMesh(def, withFittings: false, withGlass: false);
        // Taking the glass out may remove triangles but no vertices: dents stored per vertex index
        // would otherwise land on the wrong points or run out of range.
        Assert.Equal(plain.vertices, body.vertices);
        Assert.True(body.triangleIndexCount < plain.triangleIndexCount);
        var damage = car.GetComponentInChildren<Movra_Damage>()!;
        Assert.DoesNotContain(damage.meshFilters, f => f.SceneObject == glass);
        // The spawned car's body is held to the same vertex count, so the rule covers the mesh in
        // use and not just the two built here.
        Assert.Equal(plain.vertexCount, car.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
    }

    public static TheoryData<string, float> SteerCases()
    {
        var data = new TheoryData<string, float>();
        // Each car is paired with five steer values: both full locks, straight ahead and two
        // uneven part turns that would show a left and right mix-up.
        foreach (var name in CarLibrary.DefinitionNames.Select(n => n["Car_".Length..]))
            foreach (float steer in new[] { -1f, -0.25f, 0f, 0.7f, 1f })
                data.Add(name, steer);
        return data;
    }

    [Theory]
    [MemberData(nameof(SteerCases))]
    public void The_driver_sits_below_the_roof_behind_the_hood_view_with_both_hands_on_the_turning_wheel(string name, float steer)
    {
        var (car, def) = Spawn(name);
        var character = car.GetComponent<Movra_CharacterController>()!;
        var animator = character.animator!;
        var seat = DriverSeat.Of(def);
        // Steering is set before the animator advances, so the half second of animation runs with
        // the new value and the bones read below belong to it.
        animator.SetFloat(character.driverSteeringParameter!, steer);
        animator.Advance(0.5f);
        var look = FigureLooks.Driver;
        var p = new FigureProportions(look.Height, look.Build);
        var head = car.Transform.Find("Driver/" + FigureParts.Head)!;
        // The crown is taken as 1.05 head sizes above the head bone's origin, then brought from
        // world into car space to be comparable with RoofY.
        var top = car.Transform.InverseTransformPoint(head.TransformPoint(new Vector3(0f, 1.05f * p.HeadSize, 0f)));
        Assert.True(top.Y < CarVisuals.RoofY(def) - 0.03f, $"{name}: the head's top at {top.Y:F2} m is in the roof at {CarVisuals.RoofY(def):F2} m");
        var eyes = car.Transform.InverseTransformPoint(head.TransformPoint(new Vector3(0f, 0.58f * p.HeadSize, 0.48f * p.HeadSize)));
        var hood = car.Transform.Find("Cameras/HoodCamera")!.LocalPosition;
        // The hood camera must be 5 to 30 cm ahead of his eyes and within 5 cm of their height, so
        // that the view from it is close to his own.
        Assert.InRange(hood.Z - eyes.Z, 0.05f, 0.3f);
        Assert.InRange(MathF.Abs(hood.Y - eyes.Y), 0f, 0.05f);
        float turn = steer * DriverClips.FullTurn;
        var wheel = car.Transform.Find("Driver/SteeringColumn/SteeringWheel")!;
        // The measured angle has no sign, hence the absolute value: steer -0.25 expects a quarter
        // of FullTurn. Precision 0 compares whole degrees.
        Assert.Equal(MathF.Abs(turn), VectorMath.Angle(Quaternion.Identity, wheel.LocalRotation), 0);
        // The step of 2 visits just -1 for the left hand and 1 for the right.
        for (int side = -1; side <= 1; side += 2)
        {
            // The palm is a point 86% of the forearm's length down the bone's own negative Y axis.
            var hand = car.Transform.InverseTransformPoint(car.Transform.Find("Driver/" + FigureParts.Forearm(side))!.TransformPoint(new Vector3(0f, -0.86f * p.Forearm, 0f)));
            // At rest the hands belong at minus and plus Grip on the rim; a turn adds the same
            // signed angle to both, so they must travel with the wheel.
            float off = Vector3.Distance(hand, DriverClips.Rim(seat, side * DriverClips.Grip + turn));
            Assert.True(off < 0.06f, $"{name}, steer {steer}: the {(side < 0 ? "left" : "right")} hand is {off:F3} m off the rim");
        }
    }

    [Fact]
    public void Reversing_turns_him_round_a_crash_makes_him_flinch_and_a_shift_takes_the_right_hand_to_the_lever()
    {
        var (car, def) = Spawn("Hatchback");
        var character = car.GetComponent<Movra_CharacterController>()!;
        var animator = character.animator!;
        var head = car.Transform.Find("Driver/" + FigureParts.Head)!;
        // Head yaw relative to the car, as a signed angle from straight ahead, so a small turn the
        // other way reads as negative rather than near 360 and cannot pass the 60 degree check.
        float Yaw() => Mathx.DeltaAngle(0f, Euler.FromQuaternion(Quaternion.Inverse(car.Transform.Rotation) * head.Rotation).Y);
        animator.SetBool(character.driverReversingParameter!, true);
        for (int i = 0; i < 30; i++) animator.Advance(0.02f);
        Assert.Equal("reverse", animator.GetCurrentStateName());
        Assert.True(Yaw() > 60f, $"looking back only {Yaw():F0} degrees round");
        // Reversing is still set here, so this also shows that danger wins over it, and within a
        // tenth of a second.
        animator.SetBool(character.driverDangerParameter!, true);
        animator.Advance(0.1f);
        Assert.Equal("shock", animator.GetCurrentStateName());
        animator.SetBool(character.driverDangerParameter!, false);
        animator.SetBool(character.driverReversingParameter!, false);
        // Forty steps of 0.02 s give 0.8 s for the return to driving once both flags are down.
        for (int i = 0; i < 40; i++) animator.Advance(0.02f);
        Assert.Equal("drive", animator.GetCurrentStateName());
        animator.SetBool(character.driverShiftingGearParameter!, true);
        for (int i = 0; i < 15; i++) animator.Advance(0.02f);
        // The shift is read at index 1 while the states above use the default, so it is tracked
        // apart from the drive state.
        Assert.Equal("shift", animator.GetCurrentStateName(1));
        var look = FigureLooks.Driver;
        var p = new FigureProportions(look.Height, look.Build);
        var hand = car.Transform.InverseTransformPoint(car.Transform.Find("Driver/" + FigureParts.ForearmR)!.TransformPoint(new Vector3(0f, -0.86f * p.Forearm, 0f)));
        // After 0.3 s of the shift the palm must be within 12 cm of the seat's gear lever point,
        // both in car space.
        Assert.True(Vector3.Distance(hand, DriverSeat.Of(def).GearLever) < 0.12f);
    }
}
