/*
 * Checks that one Refresh call turns the car's engine speed and steering angle into a needle turn,
 * a steering wheel turn and a text read-out. The set-up callback hangs bare scene objects under
 * the dashboard and wires them into its fields. One frame then runs, the car's values are written,
 * and Refresh reads them directly.
 */
using System.Numerics;
using Game.Tests.Vehicle;
using Game.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class VisualDashboardTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2000f, 10f, -45f)]
    [InlineData(6000f, -5f, -135f)]
    public void Dials_and_wheel_turn_from_their_resting_pose_and_the_read_out_shows_the_value(float rpm, float steer, float rpmDegrees)
    {
        using var engine = new Engine(new UiSystem());
        Movra_Visual_Dashboard gauges = null!;
        SceneObject needle = null!, wheel = null!;
        Light lamp = null!;
        Text readout = null!;
        var t = TestCar.Build(engine, c =>
        {
            gauges = TestCar.Part<Movra_Visual_Dashboard>(c.Car.SceneObject, "Dashboard");
            needle = new SceneObject("Needle", gauges.Transform);
            // A resting pose other than identity shows whether Refresh adds its turn to the rest
            // or replaces it.
            needle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            wheel = new SceneObject("Wheel", gauges.Transform);
            lamp = new SceneObject("Lamp", gauges.Transform).AddComponent<Light>();
            readout = UiBuilder.CreateText(gauges.Transform, "", 10, TextAnchor.MiddleCenter, Platform.Maths.Color.White);
            // The multiplier is degrees per rpm: 2000 · 0.0225 = 45, applied clockwise as -45.
            gauges.rPMDial = new RPMDial { dial = needle, multiplier = 0.0225f, text = readout };
            gauges.steeringWheel = wheel.Transform;
            gauges.interiorLights = [new InteriorLight { lightSource = lamp, intensity = 0.4f }];
        });
        engine.RunFrame(0.02f);
        t.Car.engineRPM = rpm;
        t.Car.steerAngle = steer;
        gauges.Refresh(t.Car);
        gauges.Transform.Rotation = Quaternion.Identity;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rpmDegrees * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, needle.Transform.LocalRotation)) > 0.9999f);
        // The wheel turns three times the steer angle with the opposite sign: 10 becomes -30
        // degrees.
        var wheelExpected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -(steer * 3f) * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(wheelExpected, wheel.Transform.LocalRotation)) > 0.9999f);
        Assert.Equal(Readout.Format(t.Car.engineRPM), readout.Value);
        // no lights component on the test car: the cabin lamp stays off
        Assert.False(lamp.enabled);
    }
}
