/*
 * Exercises a trailer's life around its hitch: authored defaults, parking while loose, hitching,
 * unhitching and losing the joint. Build puts a car and a one-wheel trailer into a physics engine
 * and runs one frame, so each test begins with a trailer that has already settled into its
 * unhitched state. Tests then call AttachTrailer and DetachTrailer or report a touch between two
 * hitches, and read the result from the joint, the wheel torques and the legs. Frames of 0.02 s
 * carry the time-dependent rules forward.
 */
using System.Numerics;
using Game.Scene;
using Game.Tests.Vehicle;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Trailers;

public sealed class TrailerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this engine is never shared
    /// between tests and Dispose ends it after each one.
    /// </summary>
    private readonly Engine _engine = new(new PhysicsWorld());

    public void Dispose() => _engine.Dispose();

    private sealed record Fixture(TestCar Car, Movra_TruckTrailer Trailer, ConfigurableJoint Joint, WheelCollider Wheel, SceneObject Legs);

    /// <summary>
    /// Without a model the wheel entry is left incomplete on purpose, for the test of the
    /// missing-model error.
    /// </summary>
    private Fixture Build(bool withModel = true)
    {
        Movra_TruckTrailer trailer = null!;
        ConfigurableJoint joint = null!;
        WheelCollider wheel = null!;
        SceneObject legs = null!;
        var car = TestCar.Build(_engine, t =>
        {
            var root = new SceneObject("Trailer");
            root.Transform.Position = new Vector3(0f, 0.5f, -8f);
            root.AddComponent<Rigidbody>();
            root.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 3f);
            joint = root.AddComponent<ConfigurableJoint>();
            joint.anchor = new Vector3(0f, 0f, 2.6f);
            // The authored limit has to be set before the first frame: the trailer remembers it in
            // jointRestrictions, frees the joint while unhitched and puts Limited back on
            // hitching.
            joint.angularYMotion = ConfigurableJointMotion.Limited;
            trailer = root.AddComponent<Movra_TruckTrailer>();
            trailer.ResetToDefaults();
            var w = new SceneObject("Wheel", root.Transform);
            w.Transform.LocalPosition = new Vector3(1f, 0f, -0.5f);
            wheel = w.AddComponent<WheelCollider>();
            var model = withModel ? new SceneObject("Model", root.Transform).Transform : null;
            trailer.trailerWheels = [new TrailerWheel { wheelCollider = wheel, wheelModel = model }];
            legs = new SceneObject("Legs", root.Transform);
            trailer.legs = legs;
        });
        _engine.RunFrame(0.02f);
        return new Fixture(car, trailer, joint, wheel, legs);
    }

    [Fact]
    public void Authoring_defaults_make_the_marker_the_groups_and_a_thin_hitch_volume()
    {
        var f = Build();
        var t = f.Trailer.Transform;
        Assert.NotNull(t.Find("COM"));
        Assert.NotNull(t.Find("Wheel Models"));
        Assert.NotNull(t.Find("Wheel Colliders"));
        Assert.Same(t.Find("COM"), f.Trailer.COM);
        var hitch = f.Trailer.attacher!;
        // The joint's anchor is at Z 2.6, so the hitch volume sits 0.15 in front of it.
        Assert.Equal(new Vector3(0f, 0f, 2.75f), hitch.Transform.LocalPosition);
        Assert.Equal(Layers.IgnoreRaycast, hitch.SceneObject.Layer);
        Assert.True(hitch.Trigger!.isTrigger);
        Assert.Equal(new Vector3(0.1f, 1f, 0.1f), hitch.Trigger.size);
        Assert.Equal(500f, f.Trailer.GetComponent<Rigidbody>()!.mass);
        Assert.Same(f.Trailer, hitch.Trailer);
    }

    [Fact]
    public void An_unhitched_trailer_frees_its_joint_and_parks_on_its_brakes()
    {
        var f = Build();
        Assert.Null(f.Joint.connectedBody);
        Assert.Equal(ConfigurableJointMotion.Free, f.Joint.angularYMotion);
        Assert.Equal(ConfigurableJointMotion.Limited, f.Trailer.jointRestrictions.angularMotionY);
        Assert.Equal(Movra_TruckTrailer.ParkingBrakeTorque, f.Wheel.brakeTorque);
    }

    [Fact]
    public void Hitching_connects_the_car_restores_the_limits_hides_the_legs_and_blocks_a_second_change_for_a_second()
    {
        var f = Build();
        f.Trailer.AttachTrailer(f.Car.Car);
        Assert.Same(f.Car.Car.Rigid, f.Joint.connectedBody);
        Assert.Equal(ConfigurableJointMotion.Limited, f.Joint.angularYMotion);
        Assert.False(f.Legs.ActiveSelf);
        // The attached flag and the wheel torques are read only after a frame has run, while the
        // connected body, the joint limits and the legs change within AttachTrailer itself.
        _engine.RunFrame(0.02f);
        Assert.True(f.Trailer.attached);
        Assert.Equal(0f, f.Wheel.brakeTorque);
        Assert.Equal(0f, f.Wheel.motorTorque);

        f.Trailer.DetachTrailer();
        Assert.Null(f.Joint.connectedBody);
        Assert.True(f.Legs.ActiveSelf);
        Assert.Equal(Movra_TruckTrailer.ParkingBrakeTorque, f.Wheel.brakeTorque);
        // an immediate re-hitch is ignored; after a second it takes
        f.Trailer.AttachTrailer(f.Car.Car);
        Assert.Null(f.Joint.connectedBody);
        // 55 frames of 0.02 s make 1.1 s, just past the one second in which a new hitching is
        // ignored.
        for (int i = 0; i < 55; i++) _engine.RunFrame(0.02f);
        f.Trailer.AttachTrailer(f.Car.Car);
        Assert.Same(f.Car.Car.Rigid, f.Joint.connectedBody);
    }

    [Fact]
    public void A_joint_that_loses_its_car_while_the_car_is_assigned_brakes_the_wheels()
    {
        var f = Build();
        f.Trailer.AttachTrailer(f.Car.Car);
        _engine.RunFrame(0.02f);
        // Cutting the joint directly bypasses DetachTrailer, so the trailer has to notice the loss
        // by itself in the next frame and park on its brakes.
        f.Joint.connectedBody = null;
        _engine.RunFrame(0.02f);
        Assert.False(f.Trailer.attached);
        Assert.Equal(Movra_TruckTrailer.ParkingBrakeTorque, f.Wheel.brakeTorque);
        Assert.Equal(0f, f.Wheel.motorTorque);
    }

    [Fact]
    public void A_wheel_without_a_model_stops_the_trailer_with_one_error()
    {
        // The capture must begin before Build, whose own frame may already report the wheel. With
        // the two frames below, three have run and the error still counts once, because the
        // trailer disables itself.
        using var log = Log.Capture();
        var f = Build(withModel: false);
        f.Trailer.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 1f);
        _engine.RunFrame(0.02f);
        _engine.RunFrame(0.02f);
        Assert.Equal(1, log.Count("Trailer wheel of the Trailer is missing wheel model. This wheel is disabled"));
        Assert.False(f.Trailer.Enabled);
    }

    [Fact]
    public void A_hitch_touch_records_the_trailer_on_the_car_and_hitches_it_but_not_again_before_the_hitches_part()
    {
        var f = Build();
        var carHitch = new SceneObject("Movra_TrailerAttacher", f.Car.Car.Transform).AddComponent<Movra_TrailerAttacher>();
        carHitch.Initialize(f.Car.Car);
        // The touch is reported by reflection, so no real collision is needed. The name is a plain
        // string: if the method is renamed, this still compiles and fails only when the test runs.
        var touch = typeof(Component).GetMethod("CallTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!;
        // With gravity off neither body falls during the 110 frames below, which would pull the
        // hitches apart and spoil the case of hitches that never parted.
        f.Car.Car.Rigid!.useGravity = false;
        f.Trailer.GetComponent<Rigidbody>()!.useGravity = false;
        carHitch.Transform.Position = f.Trailer.attacher!.Transform.Position;
        touch.Invoke(carHitch, [f.Trailer.attacher.Trigger!]);
        Assert.Same(f.Trailer, carHitch.attachedTrailer);
        Assert.Same(f.Car.Car, f.Trailer.CarController);
        // Waiting 1.1 s before and after unhitching rules out the one-second block as the reason
        // for the refused touch; only the unbroken contact is left.
        for (int i = 0; i < 55; i++) _engine.RunFrame(0.02f);
        f.Trailer.DetachTrailer();
        for (int i = 0; i < 55; i++) _engine.RunFrame(0.02f);
        // the hitches never parted: a touch reported now is no new touch
        touch.Invoke(carHitch, [f.Trailer.attacher.Trigger!]);
        Assert.Null(f.Trailer.CarController);
        // A frame has to run while the hitches are 3 units apart, so that the parting is seen
        // before they meet again.
        carHitch.Transform.Position = f.Trailer.attacher.Transform.Position + new Vector3(0f, 0f, 3f);
        _engine.RunFrame(0.02f);
        carHitch.Transform.Position = f.Trailer.attacher.Transform.Position;
        touch.Invoke(carHitch, [f.Trailer.attacher.Trigger!]);
        Assert.Same(f.Car.Car, f.Trailer.CarController);
    }
}
