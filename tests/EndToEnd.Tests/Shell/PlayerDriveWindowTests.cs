using System.Security.Cryptography;

namespace EndToEnd.Tests.Shell;

/// <summary>
/// The game as a player starts it (default scene, a real window under a virtual X server), driven
/// by real key events: throttle moves the car, steering turns it, the camera key cycles the views,
/// Escape pauses the simulation. The car's state is read from the telemetry file.
/// </summary>
[Collection(WindowGames.Name)]
public class PlayerDriveWindowTests
{
    [Input.XvfbFact(Capture = true)]
    public void KeysDriveTheCarCycleTheCameraAndPauseTheGame()
    {
        // a folder of its own: runs side by side (other checkouts, repeated runs) never share a telemetry file
        string dir = Path.Combine(Path.GetTempPath(), "movra-e2e-drive-" + Guid.NewGuid().ToString("N"));
        using var game = new WindowedGame(dir);
        var x = game.X;
        game.WaitUntilDriving();
        Thread.Sleep(1000); // let the car settle on its wheels

        // throttle for three seconds
        var before = game.Last();
        var afterThrottle = game.Hold("w", 3000);
        double moved = WindowedGame.Distance(before, afterThrottle);
        Assert.True(moved > 5, $"the car moved only {moved:F2} m with the throttle held (speed {afterThrottle.Speed:F1} km/h)");

        // steer right while rolling for 1.5 simulated seconds: the heading turns toward +x (yaw grows)
        x.Xdotool("keydown", "w");
        var afterSteer = game.Hold("d", 1500);
        x.Xdotool("keyup", "w");
        double turned = DeltaAngle(afterThrottle.Yaw, afterSteer.Yaw);
        Assert.True(turned > 5, $"steering right turned the car by {turned:F1} degrees");

        // camera modes: a screenshot of each, the views must differ
        var hashes = new List<string>();
        for (int mode = 0; mode < 6; mode++)
        {
            string shot = Path.Combine(dir, $"camera-{mode}.png");
            Thread.Sleep(600);
            x.Capture(shot);
            Assert.True(File.Exists(shot), "screen capture failed");
            hashes.Add(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(shot))));
            x.Press("keydown", "keyup", "c");
        }
        Assert.True(hashes.Distinct().Count() >= 4, $"only {hashes.Distinct().Count()} different views over six camera presses");

        // Escape pauses: no physics steps, so no telemetry lines; Escape again resumes
        // (lines reach the file in 64 KB blocks, and only while the simulation runs)
        x.Press("keydown", "keyup", "Escape");
        int pausedLines = game.WaitForSteadyLines(TimeSpan.FromSeconds(2));
        Thread.Sleep(3000);
        Assert.Equal(pausedLines, game.CompleteLines().Count);
        x.Capture(Path.Combine(dir, "paused.png"));
        x.Press("keydown", "keyup", "Escape");
        Assert.True(game.WaitForLines(pausedLines + 1), "the simulation did not resume after the second Escape");
        Assert.False(game.HasExited, "the game exited during the test");
        Assert.DoesNotContain(game.Output, l => l.Contains("Exception", StringComparison.Ordinal));
        game.Dispose();
        Directory.Delete(dir, true); // kept with its screenshots when the test fails
    }

    private static double DeltaAngle(double a, double b)
    {
        double d = (b - a) % 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }
}
