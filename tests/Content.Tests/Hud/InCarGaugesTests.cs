using System.Numerics;
using Content.Cars;
using Content.Scenes;
using Game.Camera;
using Game.Scene;
using Game.UI;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.UI;

namespace Content.Tests.Hud;

public sealed class InCarGaugesTests
{
    public static TheoryData<string> Cars() => new(CarLibrary.DefinitionNames.Select(n => n.Replace("Car_", "", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(Cars))]
    public void Gauges_sit_in_the_lower_hood_view_above_the_body_and_follow_a_car_that_takes_the_seat(string carName)
    {
        using var engine = new Engine(new PhysicsWorld(), new InputSystem(new HeadlessInputDevices()), new UiSystem());
        engine.MakeCurrent();
        ContentRegistry.RegisterAssets(engine);
        Movra_CarController first = null!;
        engine.LoadScene("gauges", _ =>
        {
            new SceneObject("Ground").AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            first = PlayerSession.Add(new Vector3(0, 1, 0), Quaternion.Identity, carName)!;
        });
        engine.RunFrame(0.02f);
        var gauges = first.SceneObject.GetComponentInChildren<Movra_Visual_Dashboard>();
        Assert.NotNull(gauges);

        var def = CarLibrary.Definition(carName)!;
        var eye = first.Transform.InverseTransformPoint(first.SceneObject.GetComponentInChildren<Movra_HoodCamera>()!.Transform.Position);
        var at = first.Transform.InverseTransformPoint(gauges.Transform.Position);
        float down = MathF.Atan2(eye.Y - at.Y, at.Z - eye.Z) * 180f / MathF.PI;
        Assert.InRange(down, 10f, 24f); // in the lower part of a 60 degree view
        Assert.InRange(at.Z - eye.Z, 0.3f, 0.55f);
        Assert.True(at.Y - 0.06f > CarVisuals.BeltY(def), $"the dials at {at.Y:F2} m sink into the body (top at {CarVisuals.BeltY(def):F2} m)");

        // a car that takes the player's seat gets its own gauges
        var template = Templates.Get(carName)!.GetComponent<Movra_CarController>()!;
        Movra.DeRegisterPlayerVehicle();
        var second = Movra.SpawnMovra(template, new Vector3(10, 1, 0), Quaternion.Identity, true, true, true)!;
        engine.RunFrame(0.02f);
        Assert.NotNull(second.SceneObject.GetComponentInChildren<Movra_Visual_Dashboard>());
    }
}
