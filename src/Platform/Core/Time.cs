/*
 * Forwards to the clock of Engine.Current on each access and keeps no copy, so values follow
 * whichever engine is current, and the setters change that engine's clock directly.
 */
namespace Platform.Core;

/// <summary>The running engine's clock, read statically by game code.</summary>
public static class Time
{
    private static GameTime Clock => Engine.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float SmoothDeltaTime => Clock.SmoothDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float MaximumDeltaTime { get => Clock.MaximumDeltaTime; set => Clock.MaximumDeltaTime = value; }
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
    /// <summary>
    /// Narrowed to float, which gets coarser as time grows: near 131072 seconds neighbouring values
    /// are 1/64 s apart. Use ElapsedPrecise for small differences late in a long run.
    /// </summary>
    public static float Elapsed => (float)Clock.Time;
    public static double ElapsedPrecise => Clock.Time;
    public static float UnscaledElapsed => (float)Clock.UnscaledTime;
    public static float TimeSinceSceneLoad => (float)Clock.TimeSinceSceneLoad;
    public static float FixedTime => (float)Clock.FixedTime;
    public static long FrameCount => Clock.FrameCount;
    public static bool InFixedStep => Clock.InFixedStep;
}
