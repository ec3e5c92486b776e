using System.Diagnostics;
using Platform.Core;

namespace Platform.Hosting;

/// <summary>
/// Runs the engine without a window for a number of frames at a fixed frame step. Tests and
/// --headless use it; <see cref="BeforeFrame"/> lets them inject device input or change the scene.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Exit code of a headless run that could not do its work (a scene that failed to build, output that could not be written).</summary>
    public const int FailedExitCode = 1;

    public HeadlessHost(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Called before each frame with the frame's index (0-based).</summary>
    public Action<int>? BeforeFrame { get; set; }

    /// <summary>Called after each frame with the frame's index.</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>Runs the frames; stops early when the engine is asked to quit. Returns the frames run.</summary>
    public HeadlessRunResult Run(int frames, float frameStep = 1f / 60f)
    {
        var watch = Stopwatch.StartNew();
        int i = 0;
        for (; i < frames && !Engine.QuitRequested; i++)
        {
            BeforeFrame?.Invoke(i);
            Engine.RunFrame(frameStep);
            AfterFrame?.Invoke(i);
        }
        return new HeadlessRunResult(i, Engine.Clock.StepCount, Engine.Clock.Time, watch.Elapsed.TotalSeconds, Engine.ActiveScene.Name);
    }
}
