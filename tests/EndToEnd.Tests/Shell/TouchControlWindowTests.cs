using System.Diagnostics;
using System.Text.Json;
using EndToEnd.Tests.Input;

namespace EndToEnd.Tests.Shell;

/// <summary>
/// The on-screen touch controls driven with the mouse as a finger, one scheme per run. Every step waits
/// on what the game has done (its telemetry), never on the clock, so a loaded machine only makes it slower.
/// </summary>
[Collection(WindowGames.Name)]
public class TouchControlWindowTests
{
    // window pixels of the 1280x720 layout: the gas pedal above the tachometer
    private const int GasX = 1200, GasY = 306;

    public static TheoryData<int, string> Schemes => new()
    {
        { 0, "buttons" },
        { 2, "steering wheel" },
        { 3, "joystick" },
    };

    [XvfbTheory]
    [MemberData(nameof(Schemes))]
    public void The_gas_pedal_drives_and_the_schemes_steering_turns_the_car(int scheme, string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"movra-e2e-touch-{scheme}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "prefs.json"),
            "{\"version\":1,\"ints\":{\"Settings.Touch\":" + scheme + "}}");
        // the proving ground's open pad: in the district a parked trailer, a junction or the road users
        // ahead of the start end the drive or the turn at a time of their own choosing
        using (var game = new WindowedGame(dir, "--scene", "TestTrack"))
        {
            game.WaitUntilDriving();
            string window = game.WaitForWindow();
            game.X.Xdotool("mousemove", "--window", window, GasX.ToString(), GasY.ToString());
            game.X.Xdotool("mousedown", "1");
            var pressed = WaitForLine(game, l => l.Throttle > 0.5, $"{name}: the gas pedal under the mouse was never pressed");
            // two seconds of gas, then the turn
            var fast = game.WaitForTime(pressed.Time + 2);
            game.X.Xdotool("mouseup", "1");
            Assert.True(fast.Speed > 15, $"{name}: two seconds of the gas pedal gave {fast.Speed:F1} km/h");
            // a press elsewhere before the game has seen this release would drag the held pedal along
            WaitForLine(game, l => l.Throttle < 0.05, $"{name}: the gas pedal was never let go");

            // steer right with the scheme's own control, the mouse held down as a finger
            var (x0, y0, x1, y1) = scheme switch
            {
                0 => (442, 644, 442, 644),   // the right button
                2 => (392, 478, 492, 578),   // the wheel's top dragged a quarter turn clockwise
                _ => (372, 594, 460, 594),   // the joystick's knob pushed right
            };
            game.X.Xdotool("mousemove", "--window", window, x0.ToString(), y0.ToString());
            game.X.Xdotool("mousedown", "1");
            // the press must land where it was made, before the drag moves the pointer on
            SeenByTheGame(game);
            // the controls follow the pointer's place, however many frames the drag takes
            const int steps = 4;
            for (int i = 1; i <= steps && (x1 != x0 || y1 != y0); i++)
                game.X.Xdotool("mousemove", "--window", window, (x0 + (x1 - x0) * i / steps).ToString(), (y0 + (y1 - y0) * i / steps).ToString());
            var steering = WaitForLine(game, l => l.Steer > 0.2, $"{name}: the car never steered right");
            var turned = game.WaitForTime(steering.Time + 1);
            game.X.Xdotool("mouseup", "1");
            double yaw = (turned.Yaw - steering.Yaw + 540) % 360 - 180;
            Assert.True(yaw > 3, $"{name}: a second of steering right from {steering.Speed:F0} km/h turned the car {yaw:F1}°");
        }
        Directory.Delete(dir, true);
    }

    private sealed record Line(double Time, double Yaw, double Speed, long Frame, double Throttle, double Steer);

    private static Line Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        return new Line(r.GetProperty("time").GetDouble(), r.GetProperty("euler").GetProperty("y").GetDouble(), r.GetProperty("speed").GetDouble(),
            r.GetProperty("frame").GetInt64(),
            r.GetProperty("throttleInput_V").GetDouble(), r.GetProperty("steerInput_V").GetDouble());
    }

    /// <summary>Waits for the first telemetry line written from now on that passes the test.</summary>
    private static Line WaitForLine(WindowedGame game, Func<Line, bool> test, string failure)
    {
        int from = game.CompleteLines().Count;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < WindowedGame.Timeout)
        {
            var lines = game.CompleteLines();
            for (int i = Math.Max(0, from - 1); i < lines.Count; i++)
            {
                var l = Parse(lines[i]);
                if (test(l)) return l;
            }
            from = lines.Count;
            Assert.False(game.HasExited, "the game exited");
            Thread.Sleep(50);
        }
        throw new TimeoutException(failure);
    }

    /// <summary>
    /// Waits until the game has polled its devices since the last action. The telemetry is written in
    /// blocks, so the first block to arrive from now on may hold only older frames; the frame after the
    /// last one in it began after that block was written, that is after the action.
    /// </summary>
    private static void SeenByTheGame(WindowedGame game)
    {
        int count = game.CompleteLines().Count;
        var watch = Stopwatch.StartNew();
        long after = -1;
        while (watch.Elapsed < WindowedGame.Timeout)
        {
            var lines = game.CompleteLines();
            if (after < 0 && lines.Count > count) after = Parse(lines[^1]).Frame;
            if (after >= 0 && Parse(lines[^1]).Frame > after) return;
            Assert.False(game.HasExited, "the game exited");
            Thread.Sleep(50);
        }
        throw new TimeoutException("the game did not run on");
    }
}
