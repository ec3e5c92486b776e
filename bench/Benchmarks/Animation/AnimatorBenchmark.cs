/*
 * Times engine frames over a crowd of animated figures that all share one controller with an idle
 * and a walk state. Setup builds the clips, the part hierarchies and the animators, then runs
 * Frame 30 times so that start-up work stays out of the timing. The benchmark repeats Frame, which
 * starts one cross-fade, sets all speeds and runs the engine; AdvanceOnly steps the animators
 * without the engine, for the profile run.
 */
using BenchmarkDotNet.Attributes;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;

namespace Benchmarks.Animation;

/// <summary>
/// The state-machine update of 400 walking figures of 14 parts each (a gait clip on 12 joints and the
/// hips' bob, an idle, the odd cross-fade between them). One operation is one frame of all 400; the goal
/// is at most 0.3 ms, and the allocation column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    /// <summary>
    /// A parent must come before its children, because Setup looks each parent up by path while
    /// building; the first entry must stay the hips, which Gait skips.
    /// </summary>
    private static readonly string[] Parts =
    [
        "Hips", "Hips/Torso", "Hips/Torso/Head", "Hips/Torso/ArmL", "Hips/Torso/ArmL/ForearmL", "Hips/Torso/ArmR",
        "Hips/Torso/ArmR/ForearmR", "Hips/LegL", "Hips/LegL/ShinL", "Hips/LegL/ShinL/FootL", "Hips/LegR",
        "Hips/LegR/ShinR", "Hips/LegR/ShinR/FootR",
    ];

    private Engine _engine = null!;
    private readonly List<Animator> _animators = [];
    private int _frame;

    [Params(400)]
    public int Figures;

    [GlobalSetup]
    public void Setup()
    {
        var controller = new AnimatorController("bench");
        controller.AddState("idle1", Gait("idle1", 3f, 3f));
        controller.AddState("walk", Gait("walk", 1.05f, 35f));
        _engine = new Engine();
        _engine.MakeCurrent();
        _engine.LoadScene("bench", _ =>
        {
            for (int i = 0; i < Figures; i++)
            {
                var root = new SceneObject("figure" + i);
                foreach (var path in Parts)
                {
                    // "Hips/LegL/ShinL" gives parent "Hips/LegL" and name "ShinL"; "Hips" has no
                    // slash, so cut is -1 and the slice from 0 keeps the whole name.
                    int cut = path.LastIndexOf('/');
                    var parent = cut < 0 ? root.Transform : root.Transform.Find(path[..cut])!;
                    new SceneObject(path[(cut + 1)..], parent);
                }
                new SceneObject("Wheel", root.Transform);
                var a = root.AddComponent<Animator>();
                a.controller = controller;
                _animators.Add(a);
            }
        });
        // Start times are spread over the clip, so figure 100 of 400 begins at 0.25.
        for (int i = 0; i < _animators.Count; i++) _animators[i].Play("walk", 0, i / (float)_animators.Count);
        for (int i = 0; i < 30; i++) Frame();
    }

    private static AnimationClip Gait(string name, float length, float swing)
    {
        var clip = new AnimationClip(name, length);
        foreach (var path in Parts.Skip(1))
        {
            // First and last keys match, so the pose joins up when the clip repeats: walk goes
            // -35, 35, -35 at 0, 0.525 and 1.05 s.
            var pitch = KeyedCurve.Smooth((0f, -swing), (length / 2f, swing), (length, -swing));
            if (path.EndsWith("Torso") || path.EndsWith("Head"))
                clip.SetEuler(path, pitch, KeyedCurve.Smooth((0f, 3f), (length / 2f, -3f), (length, 3f)), null);
            else clip.SetEuler(path, pitch, null, null);
        }
        // The hips rise twice per clip, once for each half of the swing.
        clip.SetPosition("Hips", null, KeyedCurve.Smooth((0f, 0.95f), (length / 4f, 0.99f), (length / 2f, 0.95f), (length * 0.75f, 0.99f), (length, 0.95f)), null);
        return clip;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    private void Frame()
    {
        // The counter picks one figure per frame by remainder, so Figures must be above zero.
        _frame++;
        // a few figures change gait each frame, as pedestrians stopping and starting do
        var a = _animators[_frame % _animators.Count];
        a.CrossFade(_frame % 2 == 0 ? "idle1" : "walk", 0.1f);
        // Speeds cycle through 1.2, 1.25, 1.3 and 1.35 by index.
        for (int i = 0; i < _animators.Count; i++) _animators[i].speed = 1.2f + (i & 3) * 0.05f;
        _engine.RunFrame(1f / 60f);
    }

    internal void AdvanceOnly(bool writePose)
    {
        foreach (var a in _animators) a.Advance(1f / 60f, writePose);
    }

    [Benchmark]
    public void OneFrameOfAllFigures()
    {
        _engine.MakeCurrent();
        Frame();
    }
}
