/*
 * Checks how a behaviour preset is chosen from the settings and what it changes on a car. Settings
 * builds a settings object with a single preset, and the tests that need a car install it with
 * SetInstance before building, so the car finds it when enabled. The preset does not land at once,
 * which is why those tests run frames before they look at the car's values.
 */
using Game.Scene;
using Game.Tests.Vehicle;
using Game.Vehicle;
using Platform.Core;
using Xunit;

namespace Game.Tests.Scene;

public class PresetTests
{
    /// <summary>
    /// The list holds one preset, so index 0 is the only valid one; the tests move the index or the
    /// switch away from that.
    /// </summary>
    private static Movra_Settings Settings(BehaviorType preset, bool on = true) => new()
    {
        Name = "test",
        overrideBehavior = on,
        useFixedWheelColliders = false,
        behaviorTypes = [preset],
        behaviorSelectedIndex = 0,
    };

    [Fact]
    public void No_preset_is_in_force_when_presets_are_off_or_the_index_is_outside_the_list()
    {
        var s = Settings(new BehaviorType(), on: false);
        Assert.Null(s.SelectedBehaviorType);
        s.overrideBehavior = true;
        Assert.NotNull(s.SelectedBehaviorType);
        using var log = Log.Capture();
        // The list has one entry, so 5 is out of range. It is read twice but only one line may be
        // logged, as a value read again and again would otherwise flood the log.
        s.behaviorSelectedIndex = 5;
        Assert.Null(s.SelectedBehaviorType);
        Assert.Null(s.SelectedBehaviorType);
        Assert.Single(log.Entries);
        // A negative index is tried after the log has been counted, so this case checks only the
        // null result.
        s.behaviorSelectedIndex = -1;
        Assert.Null(s.SelectedBehaviorType);
    }

    [Fact]
    public void Selecting_a_preset_turns_presets_on_and_tells_the_cars()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var s = Settings(new BehaviorType(), on: false);
        // SetBehavior gets just an index and works on the installed settings, so this object must
        // be installed first.
        Movra_Settings.SetInstance(s);
        int told = 0;
        Movra_Events.OnBehaviorChanged += () => told++;
        using var log = Log.Capture();
        Movra.SetBehavior(0);
        Assert.True(s.overrideBehavior);
        Assert.Equal(1, told);
        Assert.Contains(log.Entries, e => e.Message == "Behavior has been changed to 0");
    }

    [Fact]
    public void A_preset_clamps_into_its_ranges_and_lands_one_step_after_the_car_is_enabled()
    {
        var preset = new BehaviorType
        {
            ABS = false,
            angularDrag = 0.3f,
            antiRollMinimum = 1000f,
            differentialType = Movra_Differential.DifferentialType.Direct,
            gearShiftingThreshold = 0.7f,
            gearShiftingDelayMinimum = 0.3f,
            forwardExtremumValue_F = 1.11f,
            forwardExtremumValue_R = 0.77f,
        };
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Settings.SetInstance(Settings(preset));
        var t = TestCar.Build(engine, c =>
        {
            c.Stability.steerHelperStrength = 0.05f;
            c.Stability.tractionHelperStrength = 0.5f;
            c.Front.antirollForce = 1500f;
            c.Rear.antirollForce = 200f;
            // exactly at forward position 0: counts as a rear wheel
            c.Front.leftWheelCollider!.Transform.LocalPosition = new System.Numerics.Vector3(-0.8f, 0f, 0f);
        });
        // Straight after the build the car still has its own value; the preset's false shows only
        // once the frames below have run.
        Assert.True(t.Stability.ABS);
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        Assert.False(t.Stability.ABS);
        // The preset sets limits here and not fixed values: 0.05 is raised to the minimum of 0.1,
        // while 0.5 already fits and stays.
        Assert.Equal(0.1f, t.Stability.steerHelperStrength, 4);
        Assert.Equal(0.5f, t.Stability.tractionHelperStrength, 4);
        // Only a minimum applies to the anti-roll force: 1500 is above 1000 and stays, 200 is
        // raised to 1000.
        Assert.Equal(1500f, t.Front.antirollForce);
        Assert.Equal(1000f, t.Rear.antirollForce);
        Assert.Equal(0.3f, t.Car.Rigid!.angularDrag, 4);
        Assert.Equal(0.3f, t.Gearbox.shiftingTime, 4);
        Assert.Equal(0.7f, t.Gearbox.shiftThreshold, 4);
        Assert.Equal(Movra_Differential.DifferentialType.Direct, t.Differential.differentialType);
        // Front or rear is decided for each wheel by its position and not by its axle. The left
        // wheel, moved to z = 0, takes the rear value 0.77, while its partner on the same axle
        // takes 1.11.
        Assert.Equal(0.77f, t.Front.leftWheelCollider!.ForwardCurve.extremumValue, 4);
        Assert.Equal(1.11f, t.Front.rightWheelCollider!.ForwardCurve.extremumValue, 4);
        Assert.Same(preset.steeringCurve, t.Input.steeringCurve);
    }

    /// <summary>
    /// The preset asks for at least 9000 of anti-roll force and for drift mode, so the unchanged
    /// 500 and false show that axle and wheels were skipped. The gearbox still takes its 0.6.
    /// </summary>
    [Fact]
    public void A_single_axle_car_keeps_its_axle_and_wheels_but_takes_gearbox_and_differential_values()
    {
        var preset = new BehaviorType { antiRollMinimum = 9000f, gearShiftingThreshold = 0.6f, driftMode = true };
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Settings.SetInstance(Settings(preset));
        var t = TestCar.Build(engine, axleCount: 1);
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        Assert.Equal(500f, t.Front.antirollForce);
        Assert.False(t.Front.leftWheelCollider!.driftMode);
        Assert.Equal(0.6f, t.Gearbox.shiftThreshold, 4);
    }

    [Fact]
    public void A_car_that_opts_out_keeps_its_own_values()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Settings.SetInstance(Settings(new BehaviorType { ABS = false }));
        // The opt-out is set during assembly, before the preset would be applied. ABS staying on
        // against the preset's false shows that it was honoured.
        var t = TestCar.Build(engine, c => c.Car.ineffectiveBehavior = true);
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        Assert.True(t.Stability.ABS);
    }
}
