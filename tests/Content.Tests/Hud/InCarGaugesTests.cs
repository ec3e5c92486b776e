/*
 * Puts the player in each library car and checks the dials from the hood camera's viewpoint: that
 * they sit within view, clear the bodywork and hide the rear edge of the bonnet. Each test builds
 * its own engine with physics, input and UI, loads a scene with ground and a player car, and runs
 * a frame before looking for the gauges. Sight lines are decided by Hidden, which cuts the segment
 * from eye to target against the bounding boxes of the cluster's meshes.
 */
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
using Platform.Rendering;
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
        // The gauges are looked up only after a frame has run, as is done again for the second car
        // below.
        engine.RunFrame(0.02f);
        var gauges = first.SceneObject.GetComponentInChildren<Movra_Visual_Dashboard>();
        Assert.NotNull(gauges);

        var def = CarLibrary.Definition(carName)!;
        // Eye and dials are both taken into the car's space, where Y is height and Z points
        // forward.
        var eye = first.Transform.InverseTransformPoint(first.SceneObject.GetComponentInChildren<Movra_HoodCamera>()!.Transform.Position);
        var at = first.Transform.InverseTransformPoint(gauges.Transform.Position);
        // The angle below the horizon from the eye to the dials: 0.12 m lower and 0.4 m ahead
        // gives atan(0.3), about 16.7 degrees, which is in range.
        float down = MathF.Atan2(eye.Y - at.Y, at.Z - eye.Z) * 180f / MathF.PI;
        Assert.InRange(down, 10f, 24f); // in the lower part of a 60 degree view
        Assert.InRange(at.Z - eye.Z, 0.3f, 0.55f);
        // The 6 cm taken off stands for the part of the dials below their centre, which must still
        // clear the belt line.
        Assert.True(at.Y - 0.06f > CarVisuals.BeltY(def), $"the dials at {at.Y:F2} m sink into the body (top at {CarVisuals.BeltY(def):F2} m)");

        // a car that takes the player's seat gets its own gauges
        var template = Templates.Get(carName)!.GetComponent<Movra_CarController>()!;
        // The first car gives up the player's seat before the second is spawned, so the gauges
        // found below belong to a car that took over during play.
        Movra.DeRegisterPlayerVehicle();
        var second = Movra.SpawnMovra(template, new Vector3(10, 1, 0), Quaternion.Identity, true, true, true)!;
        engine.RunFrame(0.02f);
        Assert.NotNull(second.SceneObject.GetComponentInChildren<Movra_Visual_Dashboard>());
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_dashboard_hides_the_bonnets_rear_edge_from_the_hood_view(string carName)
    {
        using var engine = new Engine(new PhysicsWorld(), new InputSystem(new HeadlessInputDevices()), new UiSystem());
        engine.MakeCurrent();
        ContentRegistry.RegisterAssets(engine);
        Movra_CarController car = null!;
        engine.LoadScene("hood", _ =>
        {
            new SceneObject("Ground").AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            car = PlayerSession.Add(new Vector3(0, 1, 0), Quaternion.Identity, carName)!;
        });
        engine.RunFrame(0.02f);
        var eye = car.SceneObject.GetComponentInChildren<Movra_HoodCamera>()!.Transform.Position;
        var cluster = car.SceneObject.GetComponentInChildren<Movra_Visual_Dashboard>()!;
        var bonnet = car.Transform.Find("Bonnet")!;
        var mesh = bonnet.SceneObject.GetComponent<MeshFilter>()!.sharedMesh!;
        // the rear face's top edge, the part of the bonnet turned to the driver
        var b = mesh.bounds;
        // Eleven points sample the edge from one side to the other: i = 0 is the minimum X, 5 the
        // middle and 10 the maximum. One exposed point fails the car.
        for (int i = 0; i <= 10; i++)
        {
            // Highest Y and lowest Z of the mesh's own bounds give the top of the rear face;
            // TransformPoint then carries it into the world, where the eye is.
            var local = new Vector3(b.min.X + (b.max.X - b.min.X) * i / 10f, b.max.Y, b.min.Z);
            var point = bonnet.TransformPoint(local);
            Assert.True(Hidden(cluster.Transform, eye, point),
                $"the bonnet's rear edge at x {local.X:F2} m shows in front of the driver");
        }
    }

    // whether a box of the instrument cluster stands between the eye and the point
    private static bool Hidden(Transform cluster, Vector3 eye, Vector3 point)
    {
        foreach (var filter in cluster.SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            var t = filter.Transform;
            // Both ends go into the mesh's own space, so its axis-aligned bounds can be used
            // however the part is turned or scaled.
            var from = t.InverseTransformPoint(eye);
            var to = t.InverseTransformPoint(point);
            var box = filter.sharedMesh!.bounds;
            // The stretch of the segment inside the box, as fractions: 0 is the eye and 1 the
            // point. Each axis can only narrow it.
            float enter = 0f, leave = 1f;
            bool miss = false;
            for (int axis = 0; axis < 3 && !miss; axis++)
            {
                float a = from[axis], d = to[axis] - a, lo = box.min[axis], hi = box.max[axis];
                // A segment parallel to this pair of faces never crosses them, and dividing by d
                // would blow up. It misses if it starts outside them; otherwise this axis sets no
                // limit.
                if (MathF.Abs(d) < 1e-9f) { miss = a < lo || a > hi; continue; }
                // Fractions at which the two faces are crossed: from -1 to 3 with faces at -0.5
                // and 0.5, d is 4 and the crossings are 0.125 and 0.375.
                float t0 = (lo - a) / d, t1 = (hi - a) / d;
                // Travelling towards negative values meets the high face first, so the two are
                // swapped to keep entry before exit.
                if (t0 > t1) (t0, t1) = (t1, t0);
                enter = MathF.Max(enter, t0);
                leave = MathF.Min(leave, t1);
                // Entering one pair of faces after leaving another means the segment is never
                // within all three at once.
                miss = enter > leave;
            }
            // A box first reached at the target itself does not hide it, hence the limit just
            // under 1. An eye inside a box gives an entry of 0 and counts as hidden.
            if (!miss && enter < 0.999f) return true;
        }
        return false;
    }
}
