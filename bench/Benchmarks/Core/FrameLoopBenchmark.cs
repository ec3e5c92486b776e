using BenchmarkDotNet.Attributes;
using Platform.Core;

namespace Benchmarks.Core;

/// <summary>
/// The frame loop with 10,000 components receiving per-frame, per-step and after-frame calls.
/// One operation is 600 frames at 60 fps (500 physics steps); the allocation column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private sealed class Busy : Component
    {
        public float a, b, c;
        protected override void OnFrame() => a += Time.DeltaTime;
        protected override void OnStep() => b += Time.DeltaTime;
        protected override void OnAfterFrame() => c += a - b;
    }

    private Engine _engine = null!;

    [Params(10_000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.MakeCurrent();
        _engine.LoadScene("bench", _ =>
        {
            for (int i = 0; i < Components / 10; i++)
            {
                var root = new SceneObject("o" + i);
                for (int k = 0; k < 10; k++) new SceneObject("c", root.Transform).AddComponent<Busy>();
            }
        });
        for (int i = 0; i < 10; i++) _engine.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(OperationsPerInvoke = 600)]
    public void SixHundredFrames()
    {
        _engine.MakeCurrent();
        for (int i = 0; i < 600; i++) _engine.RunFrame(1f / 60f);
    }
}
