using System.Diagnostics;

namespace Benchmarks.Animation;

/// <summary>A quick split of the animator frame: state machine only, and with the pose written.</summary>
public static class AnimatorProfile
{
    public static void Run()
    {
        var b = new AnimatorBenchmark { Figures = 400 };
        b.Setup();
        for (int pass = 0; pass < 3; pass++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 2000; i++) b.OneFrameOfAllFigures();
            Console.WriteLine($"frame of 400 figures: {sw.Elapsed.TotalMilliseconds / 2000:F3} ms");
            sw.Restart();
            for (int i = 0; i < 2000; i++) b.AdvanceOnly(false);
            Console.WriteLine($"states only: {sw.Elapsed.TotalMilliseconds / 2000:F3} ms");
        }
        b.Cleanup();
    }
}
