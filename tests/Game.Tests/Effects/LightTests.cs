/*
 * Checks how car lights choose and reach their intensity, break, repair and pick a render mode,
 * and checks the flare brightness formula as plain arithmetic. LightsCar builds a kinematic car
 * with a manager and one light per role, then runs one frame so the tests begin with started
 * components. Most tests set flags on the manager, run frames of 0.02 s and read CurrentIntensity;
 * the table of targets skips the frames and asks TargetIntensity directly. The fixture owns the
 * engine, so each test disposes it through a using declaration.
 */
using Game.Effects;
using Game.Scene;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Xunit;
using T = Game.Effects.Movra_Light.LightType;

namespace Game.Tests.Effects;

public class LightTests
{
    // one light of each role under a lights manager
    private sealed class LightsCar : IDisposable
    {
        public readonly Engine Engine = new(new PhysicsWorld());
        public Movra_Lights Manager = null!;
        public readonly Dictionary<T, Movra_Light> Lights = [];
        public MeshRenderer Lens = null!;
        public TestCar Test = null!;

        /// <summary>
        /// The configure callback runs inside the build, after the lights exist but before the
        /// first frame. A setting that is read at start, such as overrideRenderMode, must go in
        /// there; set on the finished fixture it would come a frame late.
        /// </summary>
        public LightsCar(bool withTail = true, Action<LightsCar>? configure = null)
        {
            Engine.MakeCurrent();
            Test = TestCar.Build(Engine, t =>
            {
                t.Car.GetComponent<Rigidbody>()!.isKinematic = true;
                Manager = TestCar.Part<Movra_Lights>(t.Car.SceneObject, "Lights");
                foreach (T type in Enum.GetValues<T>())
                {
                    if (type == T.Taillight && !withTail) continue;
                    var o = new SceneObject(type.ToString(), Manager.Transform);
                    // The platform light starts dark while the role's own intensity is 2, so any
                    // brightness measured later was put there by Movra_Light.
                    o.AddComponent<Platform.Rendering.Light>().intensity = 0f;
                    var l = o.AddComponent<Movra_Light>();
                    l.lightType = type;
                    l.intensity = 2f;
                    Lights[type] = l;
                }
                var lens = new SceneObject("Lens", Manager.Transform);
                lens.AddComponent<MeshFilter>().sharedMesh = DamageCar.Grid();
                Lens = lens.AddComponent<MeshRenderer>();
                Lens.sharedMaterial = new Material();
                Lights[T.Brakelight].emissiveRenderer = Lens;
                Lights[T.Brakelight].emissiveColor = new Platform.Maths.Color(1f, 0.1f, 0.1f, 1f);
                configure?.Invoke(this);
            });
            Engine.RunFrame(0.02f);
        }

        public float Intensity(T type) => Lights[type].CurrentIntensity;

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Columns are the role, the words of the light state, whether a tail light is built, and the
    /// expected target. In the "low brake" row the dim 0.3 plus the full 2 makes 2.3, which is held
    /// at 2.
    /// </summary>
    public static TheoryData<T, string, bool, float> Targets => new()
    {
        { T.Headlight_LowBeam, "", true, 0f },
        { T.Headlight_LowBeam, "low", true, 2f },
        { T.Headlight_HighBeam, "low", true, 0f },
        { T.Headlight_HighBeam, "high", true, 2f },
        { T.Taillight, "low", true, 2f },
        { T.Brakelight, "", true, 0f },
        { T.Brakelight, "brake", true, 2f },
        { T.Brakelight, "low", true, 0f },          // a separate tail light carries the low beam's glow
        { T.Brakelight, "low", false, 0.3f },       // no tail light: the brake light glows dimly with the low beams
        { T.Brakelight, "low brake", false, 2f },   // base + intensity, clamped to the intensity
        { T.Reverselight, "reverse", true, 2f },
        { T.IndicatorLeftLight, "left", true, 2f },
        { T.IndicatorLeftLight, "right", true, 0f },
        { T.IndicatorRightLight, "all", true, 2f },
        { T.IndicatorRightLight, "all late", true, 0f }, // second half of the blink
    };

    [Theory, MemberData(nameof(Targets))]
    public void Each_role_aims_for_its_intensity_under_the_light_state(T type, string state, bool withTail, float expected)
    {
        using var c = new LightsCar(withTail);
        var m = c.Manager;
        // Flags are found by substring, so one string can set several, and a new state word must
        // not contain an existing one. No frame runs between these writes and the reading, so the
        // target is computed from exactly these values.
        m.lowBeamHeadlights = state.Contains("low");
        m.highBeamHeadlights = state.Contains("high");
        m.brakeLights = state.Contains("brake");
        m.reverseLights = state.Contains("reverse");
        m.indicatorsLeft = state.Contains("left");
        m.indicatorsRight = state.Contains("right");
        m.indicatorsAll = state.Contains("all");
        // Timer 0.1 falls in the lit half of the one-second blink and 0.6 in the dark half.
        m.indicatorTimer = state.Contains("late") ? 0.6f : 0.1f;
        Assert.Equal(expected, c.Lights[type].TargetIntensity(m), 4);
    }

    [Fact]
    public void Hazards_blink_both_sides_together_once_a_second_and_restart_lit_when_switched_on_again()
    {
        using var c = new LightsCar();
        c.Manager.indicatorsAll = true;
        var lit = new List<bool>();
        // A hundred frames of 0.02 s are 2 s, or two blinks, so about 50 lit frames are due. Index
        // 5 is read at about 0.12 s (lit), index 30 at 0.62 s (dark) and index 55 at 1.12 s (lit
        // again). Lit means above 1, half of the full 2.
        for (int i = 0; i < 100; i++)
        {
            c.Engine.RunFrame(0.02f);
            Assert.Equal(c.Intensity(T.IndicatorLeftLight), c.Intensity(T.IndicatorRightLight));
            lit.Add(c.Intensity(T.IndicatorLeftLight) > 1f);
        }
        Assert.InRange(lit.Count(x => x), 45, 55);
        Assert.True(lit[5] && !lit[30] && lit[55]);
        c.Manager.indicatorsAll = false;
        // One frame with no indicator on must put the timer back to zero, so that the next signal
        // starts in its lit half.
        c.Engine.RunFrame(0.02f);
        Assert.Equal(0f, c.Manager.indicatorTimer);
        c.Manager.indicatorsLeft = true;
        c.Engine.RunFrame(0.02f);
        Assert.True(c.Intensity(T.IndicatorLeftLight) > 1f);
    }

    [Fact]
    public void Braking_lights_the_brake_light_and_its_lens_glows_with_it()
    {
        using var c = new LightsCar();
        // Smoothness is raised so that the light needs several frames to reach full, which makes
        // its first step measurable.
        c.Lights[T.Brakelight].smoothness = 0.1f;
        c.Engine.RunFrame(0.02f);
        Assert.Equal(0f, c.Intensity(T.Brakelight));
        c.Test.Input.OverrideInputs(new Game.Vehicle.Movra_Inputs { brakeInput = 1f });
        // The brake input takes a number of frames to reach the flag that this test leaves open,
        // so it waits for the flag, for at most 50 frames or one second. The loop stops on the
        // first lit frame, and the check of the first step depends on that.
        int guard = 0;
        while (!c.Manager.brakeLights && guard++ < 50) c.Engine.RunFrame(0.02f);
        Assert.True(c.Manager.brakeLights);
        float first = c.Intensity(T.Brakelight);
        // The fraction is frame time over smoothness, 0.02 / 0.1 = 0.2, which gives an intensity
        // of 0.4.
        Assert.Equal(2f * 0.2f, first, 3);              // a fifth of the way in the first lit frame at smoothness 0.1 and 50 fps
        var m = c.Lens.sharedMaterials[0]!;
        Assert.True(m.IsKeywordEnabled(Material.EmissionKeyword));
        // The emissive colour has red 1, so the red channel of the lens equals the light's
        // intensity, 0.4 here.
        Assert.Equal(first, m.GetColor(Material.EmissionColor).r, 3);
    }

    [Fact]
    public void A_broken_light_fades_out_and_repair_brings_back_its_start_strength()
    {
        using var c = new LightsCar();
        c.Manager.lowBeamHeadlights = true;
        c.Engine.RunFrame(0.02f);
        var head = c.Lights[T.Headlight_LowBeam];
        // Full brightness after a single frame shows that the default smoothness adds no visible
        // lag, which is why one frame is also enough for the fade to zero below.
        Assert.Equal(2f, head.CurrentIntensity, 3);
        head.OnCollision(3.25f);
        Assert.True(head.broken);
        c.Engine.RunFrame(0.02f);
        Assert.Equal(0f, head.CurrentIntensity, 3);
        head.OnRepair();
        Assert.False(head.broken);
        Assert.Equal(100f, head.strength);
        head.Enabled = false;
        // A hit of 3.25 broke the light when it was enabled, so 10 would surely do so too; a
        // disabled light has to ignore it.
        head.OnCollision(10f);
        Assert.False(head.broken);
    }

    [Fact]
    public void Render_modes_come_from_the_settings_unless_overridden_and_a_removed_light_leaves_the_list()
    {
        using var c = new LightsCar(configure: x => x.Lights[T.Reverselight].overrideRenderMode = true);
        var s = Movra_Settings.Instance!;
        // The low beam's expectation follows the current settings, so the test holds whichever way
        // that switch is set.
        Assert.Equal(s.useHeadLightsAsVertexLights ? LightRenderMode.ForceVertex : LightRenderMode.ForcePixel, c.Lights[T.Headlight_LowBeam].lightRendererMode);
        Assert.Equal(LightRenderMode.ForceVertex, c.Lights[T.Brakelight].lightRendererMode);
        Assert.Equal(LightRenderMode.Auto, c.Lights[T.Reverselight].lightRendererMode);
        Assert.Equal(LightRenderMode.Auto, c.Lights[T.Headlight_HighBeam].lightRendererMode);
        Assert.True(c.Manager.tailLightFound && c.Manager.highBeamLightFound);
        // Seven roles were built, so six lights must remain. Two frames are allowed for the
        // destroyed light to drop out of the manager's list.
        SceneObject.Destroy(c.Lights[T.Reverselight].SceneObject);
        c.Engine.RunFrame(0.02f);
        c.Engine.RunFrame(0.02f);
        Assert.DoesNotContain(c.Manager.lights, l => l.lightType == T.Reverselight);
        Assert.Equal(6, c.Manager.lights.Count);
    }

    /// <summary>
    /// Columns are angle, distance, brightness and result. Angle 0 is a case of its own: the
    /// formula would give 1 × 4/10 × 1.5/3 = 0.2 there, not 1.5. At 150 degrees the first factor is
    /// (300 - 450) / 300, below zero, and is held at 0.
    /// </summary>
    public static TheoryData<float, float, float, float> Flares => new()
    {
        { 0f, 10f, 1.5f, 1.5f },            // straight on: the plain brightness
        { 30f, 4f, 1.5f, 0.35f },           // (300 - 90) / 300 × 4/4 × 1.5 / 3
        { 150f, 4f, 1.5f, 0f },             // wide angles give nothing, never less
        { 10f, 0f, 1.5f, 1.8f },            // at the lens: held at its 1 m value (0.9 × 4 × 0.5)
    };

    [Theory, MemberData(nameof(Flares))]
    public void The_flare_law_is_bounded_at_wide_angles_and_close_range(float angle, float distance, float brightness, float expected)
    {
        float f = Movra_FlareLaw.Light(angle, distance, brightness);
        Assert.True(float.IsFinite(f));
        Assert.Equal(expected, f, 3);
        // For the exhaust law the table proves just that it never goes negative; its cut-off is
        // checked separately at 100 degrees.
        Assert.True(Movra_FlareLaw.Exhaust(angle, distance, brightness) >= 0f);
        Assert.Equal(0f, Movra_FlareLaw.Exhaust(100f, 3f, 1f));
    }
}

