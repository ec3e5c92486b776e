using System.Diagnostics;
using System.Globalization;
using Platform.Core;
using Platform.Raylib;

namespace MovraCity;

/// <summary>
/// Collects each frame's cost by phase (simulation: physics steps and game logic; rendering;
/// UI layout, routing and painting) and prints the medians when the run ends.
/// </summary>
public sealed class FrameStats : EngineSystem
{
    private readonly List<double> _frame = [], _sim = [], _render = [], _ui = [];
    private readonly Stopwatch _frameWatch = new();
    private double _uiThisFrame;

    // first in, so the frame watch spans every other system
    public override int Order => int.MinValue;

    /// <summary>Wraps an overlay so its drawing time counts as UI.</summary>
    public IScreenOverlay Time(IScreenOverlay overlay) => new TimedOverlay(overlay, this);

    public void AddUi(double ms) => _uiThisFrame += ms;

    protected override void PollInput()
    {
        if (_frameWatch.IsRunning && Engine.Clock.FrameCount > 30)
        {
            _frame.Add(_frameWatch.Elapsed.TotalMilliseconds);
            _sim.Add(Engine.LastStepMilliseconds + Engine.LastFrameLogicMilliseconds);
            _render.Add(Engine.LastRenderMilliseconds);
            _ui.Add(_uiThisFrame);
        }
        _uiThisFrame = 0;
        _frameWatch.Restart();
    }

    protected override void OnDetach()
    {
        if (_frame.Count == 0) return;
        var inv = CultureInfo.InvariantCulture;
        double f = Median(_frame), s = Median(_sim), r = Median(_render), u = Median(_ui);
        Console.WriteLine(string.Format(inv,
            "frame stats over {0} frames: median frame {1:F2} ms; simulation {2:F2} ms ({3:P0}), rendering {4:F2} ms ({5:P0}, of which UI painting {6:F2} ms)",
            _frame.Count, f, s, s / f, r, r / f, u));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private sealed class TimedOverlay(IScreenOverlay inner, FrameStats stats) : IScreenOverlay
    {
        public int Order => inner.Order;

        public void DrawOverlay(int screenWidth, int screenHeight)
        {
            long start = Stopwatch.GetTimestamp();
            inner.DrawOverlay(screenWidth, screenHeight);
            stats.AddUi(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
