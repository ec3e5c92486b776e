/*
 * Runs a small junction through its signal cycle and checks the lamps, the crossings and the
 * two-sided pedestrian head. Build wires two roads, one pedestrian head with a back face and a
 * crossing per road to a SemaphoreSimulator with known timings. The first frame starts the
 * junction, so the tests that depend on the cycle run one before they look at it. Time then passes
 * in frames of 0.01 s, and Phase turns the lamp flags into a short text that can be compared. The
 * last tests switch heads directly instead of waiting for the cycle.
 */
using Game.Population;
using Platform.Core;
using Xunit;

namespace Game.Tests.Population;

public class SemaphoreSimulatorTests
{
    private sealed class Junction
    {
        public required Engine Engine;
        public required SemaphoreSimulator Sim;
        public required TLGraphicsControl[] Fwd, Lr, People;
        public required TLGraphicsControl PeopleBack;
        public required SemaphorePeople FwdZebra, LrZebra;
    }

    /// <summary>
    /// Car heads get yellow and arrow lamps on top of green and red; pedestrian heads leave those
    /// two renderers unset. The renderers are assigned before UseLamps is called.
    /// </summary>
    private static TLGraphicsControl Head(Transform parent, bool car)
    {
        var o = new SceneObject(car ? "CarHead" : "PeopleHead", parent);
        var h = o.AddComponent<TLGraphicsControl>();
        h.mshG = new SceneObject("G", o.Transform).AddComponent<Platform.Rendering.MeshRenderer>();
        h.mshR = new SceneObject("R", o.Transform).AddComponent<Platform.Rendering.MeshRenderer>();
        if (car)
        {
            h.mshY = new SceneObject("Y", o.Transform).AddComponent<Platform.Rendering.MeshRenderer>();
            h.mshA = new SceneObject("A", o.Transform).AddComponent<Platform.Rendering.MeshRenderer>();
            h.hasArrow = true;
        }
        h.UseLamps(Lamps);
        return h;
    }

    /// <summary>
    /// One set shared by all heads, so tests can compare a renderer's material with a lamp material
    /// by reference.
    /// </summary>
    private static readonly SignalLamps Lamps = new();

    private static Junction Build(float green = 10f, float yellow = 2f, float red = 1f, float people = 8f)
    {
        var engine = new Engine();
        engine.MakeCurrent();
        Junction j = null!;
        engine.LoadScene("junction", _ =>
        {
            var o = new SceneObject("Junction");
            var sim = o.AddComponent<SemaphoreSimulator>();
            sim.greenTime = green; sim.yellowTime = yellow; sim.redTime = red; sim.peopleTime = people;
            var fwd = new[] { Head(o.Transform, true), Head(o.Transform, true) };
            var lr = new[] { Head(o.Transform, true) };
            var ped = Head(o.Transform, false);
            // The back face is a child of the front head and is linked through secondSide. Only
            // the front is listed in the simulator's lights, so the back must get its changes from
            // the front.
            var back = Head(ped.Transform, false);
            back.IsSecondFace = true;
            ped.twoSided = true;
            ped.secondSide = back;
            var fz = new SceneObject("FZ").AddComponent<SemaphorePeople>();
            var lz = new SceneObject("LZ").AddComponent<SemaphorePeople>();
            sim.FWDlights = fwd; sim.LRlights = lr; sim.FWDpeopleLight = [ped]; sim.LRpeopleLight = [];
            sim.FWDpeopleZebra = [fz]; sim.LRpeopleZebra = [lz];
            j = new Junction { Engine = engine, Sim = sim, Fwd = fwd, Lr = lr, People = [ped], PeopleBack = back, FwdZebra = fz, LrZebra = lz };
        });
        return j;
    }

    /// <summary>
    /// Gives forward road/cross road/pedestrians, read from the first head of each. G is steady
    /// green, g~ flashing green, Y yellow and R red; W, w~ and S are the pedestrian green, flashing
    /// green and red. For example "R/YR/S" means forward red, cross road red with yellow,
    /// pedestrians red.
    /// </summary>
    private static string Phase(Junction j)
    {
        var f = j.Fwd[0];
        var l = j.Lr[0];
        string Car(TLGraphicsControl h) => (h.greenOn ? (h.flickerGreen ? "g~" : "G") : "") + (h.yellowOn ? "Y" : "") + (h.redOn ? "R" : "");
        var p = j.People[0];
        return $"{Car(f)}/{Car(l)}/{(p.greenOn ? (p.flickerGreen ? "w~" : "W") : "")}{(p.redOn ? "S" : "")}";
    }

    [Fact]
    public void OneFullCycleLastsFiftySecondsThroughEveryPhaseInOrder()
    {
        var j = Build();
        using var _ = j.Engine;
        const float dt = 0.01f;
        var phases = new List<(string Phase, float Start)>();
        float t = 0f;
        j.Engine.RunFrame(dt); // starts the junction
        // 10000 steps of 0.01 s cover 100 s, or two cycles. A phase is stored only when the text
        // changes, so the first 13 entries are one whole cycle plus the return to its first phase.
        for (int i = 0; i < 10000; i++)
        {
            string p = Phase(j);
            if (phases.Count == 0 || phases[^1].Phase != p) phases.Add((p, t));
            j.Engine.RunFrame(dt);
            t += dt;
        }
        var names = phases.Select(p => p.Phase).Take(13).ToArray();
        Assert.Equal(new[]
        {
            "G/R/S", "g~/R/S", "Y/R/S", "R/R/S", "R/YR/S", "R/G/S", "R/g~/S", "R/Y/S", "R/R/W", "R/R/w~", "R/R/S", "YR/R/S", "G/R/S",
        }, names);
        // The twelve durations add up to 50 s. The tolerance of 0.05 s allows five frames of
        // rounding at each change.
        float[] expected = [10, 4, 2, 1, 2, 10, 4, 2, 8, 4, 1, 2];
        for (int k = 0; k < expected.Length; k++)
            Assert.InRange(phases[k + 1].Start - phases[k].Start, expected[k] - 0.05f, expected[k] + 0.05f);
        Assert.InRange(phases[12].Start - phases[0].Start, 49.9f, 50.1f);
        Assert.Equal(50f, j.Sim.CycleLength, 3);
    }

    [Fact]
    public void CrossingsOpenAndCloseWithTheirRoadAndWarnWhileTheGreenFlashes()
    {
        var j = Build();
        using var _ = j.Engine;
        j.Engine.RunFrame(0.01f);
        Assert.True(j.FwdZebra.carCan);
        Assert.False(j.LrZebra.carCan);
        Assert.False(j.FwdZebra.flicker);
        // With the default timings the stops fall at about 10.5 s (forward green flashes from 10
        // to 14), 14.5 s (yellow from 14 to 16), 19.5 s (cross road green from 19 to 29) and 36 s
        // (pedestrian green from 35 to 43). Changed timings in Build would move these windows.
        Run(j, 10.5f);
        Assert.True(j.FwdZebra.flicker);
        Assert.True(j.FwdZebra.carCan);
        Run(j, 4f); // yellow now
        Assert.False(j.FwdZebra.carCan);
        Assert.False(j.FwdZebra.flicker);
        Run(j, 5f); // the cross road has its green
        Assert.True(j.LrZebra.carCan);
        Run(j, 16.5f); // pedestrian phase
        Assert.True(j.FwdZebra.peopleCan && j.LrZebra.peopleCan);
        Assert.False(j.FwdZebra.carCan || j.LrZebra.carCan);
    }

    [Fact]
    public void BothFacesOfATwoSidedHeadStayTogether()
    {
        var j = Build();
        using var _ = j.Engine;
        j.Engine.RunFrame(0.01f);
        // 6000 frames are 60 s, longer than the 50 s cycle, so the faces are compared in every
        // phase.
        for (int i = 0; i < 6000; i++)
        {
            j.Engine.RunFrame(0.01f);
            var a = j.People[0];
            var b = j.PeopleBack;
            Assert.Equal(a.greenOn, b.greenOn);
            Assert.Equal(a.redOn, b.redOn);
            Assert.Equal(a.mshG!.sharedMaterial, b.mshG!.sharedMaterial);
        }
    }

    [Fact]
    public void ASecondFaceAlreadyInTheStateStillFollowsLaterChanges()
    {
        var j = Build();
        using var _ = j.Engine;
        j.Engine.RunFrame(0.01f);
        var a = j.People[0];
        var b = j.PeopleBack;
        // the back face drifted (lit green on its own); the next change of the front still reaches it
        b.EnableGreen(false);
        // The front's green is already off in this phase, yet the call must still pass on to the
        // back face.
        a.DisableGreen(false);
        Assert.False(b.greenOn);
        a.EnableRed();
        Assert.True(b.redOn);
    }

    [Fact]
    public void ArrowLightsOnlyWithAGreenThatAsksForIt()
    {
        var j = Build();
        using var _ = j.Engine;
        var h = j.Fwd[0];
        // Green is switched off before each try, so EnableGreen starts from an unlit head and its
        // argument alone decides the arrow.
        h.DisableGreen(true);
        h.EnableGreen(false);
        Assert.False(h.arrowOn);
        h.DisableGreen(true);
        h.EnableGreen(true);
        Assert.True(h.arrowOn);
        Assert.Same(Lamps.ArrowLit, h.mshA!.sharedMaterial);
        h.DisableGreen(true);
        Assert.Same(Lamps.ArrowDark, h.mshA!.sharedMaterial);
    }

    /// <summary>
    /// Float steps can add up to a frame more or less than asked, so callers should aim well inside
    /// a phase, not at its edge.
    /// </summary>
    private static void Run(Junction j, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.01f) j.Engine.RunFrame(0.01f);
    }
}
