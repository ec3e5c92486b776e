using BenchmarkDotNet.Attributes;
using Platform.Animation;
using Platform.Core;
using FigureFactory = Content.Figures.Figures;

namespace Benchmarks.Animation;

/// <summary>
/// The animation of 400 of the game's pedestrians (all looks, walking with their gaits at their speeds,
/// a few changing gait each frame), all near the camera so every one is evaluated in full. One
/// operation is one frame; the goal is at most 0.3 ms and 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class PedestrianCrowdBenchmark
{
    private Engine _engine = null!;
    private readonly List<Animator> _animators = [];
    private int _frame;

    [Params(400)]
    public int Figures;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.MakeCurrent();
        FigureFactory.RegisterTemplates(_engine);
        _engine.LoadScene("bench", _ =>
        {
            for (int i = 0; i < Figures; i++)
            {
                var o = _engine.Templates.Instantiate(FigureFactory.PedestrianTemplate(i % FigureFactory.PedestrianVariants))!;
                o.Transform.Position = new System.Numerics.Vector3(i % 20, 0f, i / 20);
                _animators.Add(o.GetComponent<Animator>()!);
            }
        });
        for (int i = 0; i < _animators.Count; i++) _animators[i].CrossFade(i % 7 == 0 ? "run" : "walk", 0.1f, 0, i / (float)_animators.Count);
        for (int i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    private void Frame()
    {
        _frame++;
        var a = _animators[_frame % _animators.Count];
        a.CrossFade(_frame % 3 == 0 ? "idle1" : "walk", 0.1f, 0, 0.5f);
        for (int i = 0; i < _animators.Count; i++) _animators[i].speed = 1.4f * 1.2f;
        _engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void OneFrameOf400Pedestrians()
    {
        _engine.MakeCurrent();
        Frame();
    }
}
