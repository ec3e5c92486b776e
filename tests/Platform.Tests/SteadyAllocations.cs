namespace Platform.Tests;

/// <summary>
/// Bytes a piece of per-frame work allocates once it is warm. The runtime may charge one-off work to the
/// calling thread at any moment (code moving to a faster tier, lazily built runtime data), so the work is
/// measured over several windows and the quietest counts: an allocation made every frame shows in all of them.
/// </summary>
internal static class SteadyAllocations
{
    public static long Measure(Action frame, int framesPerWindow = 100, int windows = 5)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows && least > 0; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerWindow; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
