/*
 * Drives a Movra_Exhaust by calling UpdateExhaust directly and reading back its smoke emitter and
 * flame. Build makes the engine current, hangs the exhaust with its flame and light on a kinematic
 * test car and runs one frame before handing it over. The tests run no frames after that, so the
 * exhaust's timing rests on the 0.02 s passed in with each call.
 */
using Game.Effects;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Xunit;

namespace Game.Tests.Effects;

public class ExhaustTests
{
    private static Movra_Exhaust Build(Engine engine, bool withSmoke = true)
    {
        engine.MakeCurrent();
        Movra_Exhaust exhaust = null!;
        TestCar.Build(engine, t =>
        {
            t.Car.GetComponent<Rigidbody>()!.isKinematic = true;
            var o = new SceneObject("Exhaust", t.Car.Transform);
            if (withSmoke) o.AddComponent<ParticleEmitter>();
            var flame = new SceneObject("Flame", o.Transform);
            var emitter = flame.AddComponent<ParticleEmitter>();
            new SceneObject("Light", flame.Transform).AddComponent<Platform.Rendering.Light>();
            exhaust = o.AddComponent<Movra_Exhaust>();
            exhaust.flame = emitter;
            exhaust.flameOnCutOff = true;
        });
        engine.RunFrame(0.02f);
        return exhaust;
    }

    /// <summary>
    /// Half throttle expects rate 10, which is 0.5 × 20; a blend from 5 up to 20 would give 12.5.
    /// The top values are scaled by the throttle, and 5, 0.1 and 1 are floors that show at zero
    /// throttle.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0.1f, 1f)]
    [InlineData(0.5f, 10f, 0.5f, 2f)]
    [InlineData(1f, 20f, 1f, 4f)]
    public void Smoke_follows_the_throttle_within_its_limits(float throttle, float rate, float speed, float size)
    {
        using var engine = new Engine(new PhysicsWorld());
        var e = Build(engine);
        e.UpdateExhaust(throttle, 2000f, true, 5f, 0f, 0.02f);
        Assert.True(e.Smoke!.emissionEnabled);
        Assert.Equal(rate, e.Smoke.emissionRate, 4);
        Assert.Equal(speed, e.Smoke.startSpeed, 4);
        Assert.Equal(size, e.Smoke.startSize, 4);
        // Just the fourth argument differs from the first call, 25 instead of 5, so it alone has
        // to stop the smoke.
        e.UpdateExhaust(throttle, 2000f, true, 25f, 0f, 0.02f);
        Assert.False(e.Smoke.emissionEnabled);
    }

    [Theory]
    [InlineData(5200f, 0f, 0f, 25)]    // lift-off near the limiter: at most half a second
    [InlineData(4900f, 0f, 0f, 0)]
    [InlineData(5200f, 0.5f, 0f, 0)]   // still on the throttle
    [InlineData(3000f, 1f, 1f, 100)]   // NOS burns as long as it is on
    public void The_flame_burns_on_a_lift_off_near_the_limiter_for_half_a_second_or_with_NOS(float rpm, float throttle, float nos, int frames)
    {
        using var engine = new Engine(new PhysicsWorld());
        var e = Build(engine);
        int burning = 0;
        for (int i = 0; i < 100; i++)
        {
            e.UpdateExhaust(throttle, rpm, true, 50f, nos, 0.02f);
            if (e.Burning) burning++;
        }
        // A hundred calls of 0.02 s cover 2 s, so 25 burning calls are half a second. One more is
        // tolerated for rounding in the summed steps.
        Assert.InRange(burning, frames, frames + 1);
        if (nos > 0f) Assert.Equal(e.boostFlameColor, e.FlameLight!.color);
        // With the third argument false the flame must go out at once, even in the NOS row.
        e.UpdateExhaust(throttle, rpm, false, 50f, nos, 0.02f);
        Assert.False(e.Burning);
    }

    [Fact]
    public void An_exhaust_without_smoke_logs_and_disables_itself()
    {
        using var engine = new Engine(new PhysicsWorld());
        // Capture has to start before Build, because the message is logged while Build runs.
        using var log = Log.Capture();
        var e = Build(engine, withSmoke: false);
        Assert.False(e.Enabled);
        Assert.Contains(log.Entries, l => l.Message == "ParticleSystem couldn't found on this exhaust named Exhaust, disabling this gameobject!");
    }
}
