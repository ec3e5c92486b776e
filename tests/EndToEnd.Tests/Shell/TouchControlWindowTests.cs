using EndToEnd.Tests.Input;

namespace EndToEnd.Tests.Shell;

/// <summary>The on-screen touch controls driven with the mouse as a finger, one scheme per run.</summary>
[Collection(WindowGames.Name)]
public class TouchControlWindowTests
{
    private const int GasX = 1186, GasY = 592;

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
        File.WriteAllText(Path.Combine(dir, "data", "prefs.json"), "{\"version\":1,\"ints\":{\"Settings.Touch\":" + scheme + "}}");
        using (var game = new WindowedGame(dir))
        {
            game.WaitUntilDriving();
            Thread.Sleep(1000);
            string window = game.X.WaitForWindow("Movra City", WindowedGame.Timeout);
            var start = game.Last();
            game.X.Xdotool("mousemove", "--window", window, GasX.ToString(), GasY.ToString());
            game.X.Xdotool("mousedown", "1");
            var fast = game.WaitForTime(start.Time + 3);
            game.X.Xdotool("mouseup", "1");
            Assert.True(fast.Speed > 15, $"{name}: the gas pedal under the mouse gave {fast.Speed:F1} km/h");

            // steer right with the scheme's own control, the mouse held down as a finger
            var (x0, y0, x1, y1) = scheme switch
            {
                0 => (226, 620, 226, 620),   // the right button
                2 => (173, 440, 283, 545),   // the wheel's top dragged a quarter turn clockwise
                _ => (173, 547, 270, 547),   // the joystick's knob pushed right
            };
            var before = game.Last();
            game.X.Xdotool("mousemove", "--window", window, x0.ToString(), y0.ToString());
            Thread.Sleep(200);
            game.X.Xdotool("mousedown", "1");
            // a slow frame must see the press before the drag
            Thread.Sleep(400);
            for (int i = 1; i <= 10; i++)
            {
                game.X.Xdotool("mousemove", "--window", window, (x0 + (x1 - x0) * i / 10).ToString(), (y0 + (y1 - y0) * i / 10).ToString());
                Thread.Sleep(80);
            }
            var turned = game.WaitForTime(before.Time + 3);
            game.X.Xdotool("mouseup", "1");
            double yaw = (turned.Yaw - before.Yaw + 540) % 360 - 180;
            Assert.True(yaw > 3, $"{name}: steering right turned the car {yaw:F1}°");
        }
        Directory.Delete(dir, true);
    }
}
