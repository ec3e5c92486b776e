using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Benchmarks.Physics;

/// <summary>A short job: a few 100 ms iterations are enough for step costs in the microsecond range.</summary>
public sealed class ShortPhysicsConfig : ManualConfig
{
    public ShortPhysicsConfig()
    {
        AddJob(Job.Default
            .WithWarmupCount(2)
            .WithIterationCount(5)
            .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(150))
            .WithLaunchCount(1));
    }
}
