using System.Text.Json;
using EndToEnd.Tests.Core;
using EndToEnd.Tests.Input;

namespace EndToEnd.Tests.Shell;

/// <summary>
/// The game as a player meets it: the title screen, the car selection, the drive, the settings
/// screen from the pause menu, and a restart that brings the chosen car and keys back.
/// </summary>
[Collection(WindowGames.Name)]
public class GameFlowWindowTests
{
    private static void Key(WindowedGame game, string key)
    {
        // held long enough for a slow frame to see it, then time for the screen to act
        game.X.Press("keydown", "keyup", key, 350);
        Thread.Sleep(800);
    }

    private static void Click(WindowedGame game, string window, int x, int y)
    {
        game.X.Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(200);
        game.X.Press("mousedown", "mouseup", "1", 300);
        Thread.Sleep(1000);
    }

    private static int StoredSelection(string dataFolder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, "prefs.json")));
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("SelectedMovraVehicle", out var v)) return v.GetInt32();
        return -1;
    }

    [XvfbFact]
    public void FromTheTitleTheThirdCarIsChosenDrivenRekeyedAndRememberedAfterARestart()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"movra-e2e-flow-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        using (var game = new WindowedGame(dir, "--scene", "Title"))
        {
            string window = game.X.WaitForWindow("Movra City", WindowedGame.Timeout);
            game.X.Xdotool("windowfocus", "--sync", window);
            Thread.Sleep(3000);
            Key(game, "Return");                 // Drive, on the title
            Thread.Sleep(3000);
            Key(game, "Right");                  // focus on Next
            Key(game, "Return");
            Key(game, "Return");                 // the third car
            Click(game, window, 640, 660);       // Drive, with the mouse
            game.WaitForSamples(60);
            Assert.Equal(2, StoredSelection(game.DataFolder));

            Thread.Sleep(1000);
            var start = game.Last();
            var driven = game.HoldUntil("w", s => WindowedGame.Distance(start, s) > 5, TimeSpan.FromSeconds(20));
            Assert.True(WindowedGame.Distance(start, driven) > 5, $"W moved the chosen car only {WindowedGame.Distance(start, driven):F2} m");

            Key(game, "Escape");                 // pause
            Click(game, window, 640, 543);       // Settings
            Click(game, window, 800, 148);       // the throttle's W
            Key(game, "g");
            Key(game, "Escape");                 // back to the drive
            Thread.Sleep(1000);
            var keyed = game.Last();
            var afterG = game.HoldUntil("g", s => WindowedGame.Distance(keyed, s) > 5, TimeSpan.FromSeconds(20));
            Assert.True(WindowedGame.Distance(keyed, afterG) > 5, $"G moved the car only {WindowedGame.Distance(keyed, afterG):F2} m");
            Assert.Contains(game.Output, l => l.Contains("Key binding: Throttle", StringComparison.Ordinal) && l.Contains("is now g.", StringComparison.Ordinal));
        }
        File.Delete(Path.Combine(dir, "telemetry.jsonl"));
        using (var again = new WindowedGame(dir))
        {
            again.WaitUntilDriving();
            Thread.Sleep(1000);
            var start = again.Last();
            var afterW = again.Hold("w", 2500);
            Assert.True(WindowedGame.Distance(start, afterW) < 0.5, $"W still drives after the restart: {WindowedGame.Distance(start, afterW):F2} m");
            var afterG = again.HoldUntil("g", s => WindowedGame.Distance(afterW, s) > 5, TimeSpan.FromSeconds(20));
            Assert.True(WindowedGame.Distance(afterW, afterG) > 5, $"G moved the car only {WindowedGame.Distance(afterW, afterG):F2} m after the restart");
            Assert.Equal(2, StoredSelection(again.DataFolder));
        }
        Directory.Delete(dir, true);
    }
}
