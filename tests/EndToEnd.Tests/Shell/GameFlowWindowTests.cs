using System.Text.Json;
using EndToEnd.Tests.Core;
using EndToEnd.Tests.Input;

namespace EndToEnd.Tests.Shell;

/// <summary>
/// The game as a player meets it: the title screen, the car selection, the drive, the settings
/// screen from the pause menu, the showroom, and a restart from the title that brings the chosen
/// car, the settings, the keys and the paint back.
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

    private static int StoredSelection(string dataFolder) => StoredInt(dataFolder, "SelectedMovraVehicle");

    private static int StoredInt(string dataFolder, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, "prefs.json")));
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty(key, out var v)) return v.GetInt32();
        return -1;
    }

    private static bool StoredMagentaPaint(string dataFolder) =>
        File.ReadAllText(Path.Combine(dataFolder, "prefs.json")).Replace("\\\"", "\\u0022").Contains("\\u0022r\\u0022:1,\\u0022g\\u0022:0,\\u0022b\\u0022:1", StringComparison.Ordinal);

    [XvfbFact]
    public void FromTheTitleTheThirdCarIsChosenDrivenRekeyedAndRememberedAfterARestart()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"movra-e2e-flow-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        using (var game = new WindowedGame(dir, "--scene", "Title"))
        {
            string window = game.WaitForWindow();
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
            for (int i = 0; i < 4; i++) Key(game, "Down"); // from Resume past Customize, Restart, Replays
            Key(game, "Return");                 // Settings
            Click(game, window, 800, 148);       // the throttle's W
            Key(game, "g");
            Key(game, "Escape");                 // back to the drive
            Thread.Sleep(1000);
            var keyed = game.Last();
            var afterG = game.HoldUntil("g", s => WindowedGame.Distance(keyed, s) > 5, TimeSpan.FromSeconds(20));
            Assert.True(WindowedGame.Distance(keyed, afterG) > 5, $"G moved the car only {WindowedGame.Distance(keyed, afterG):F2} m");
            Assert.Contains(game.Output, l => l.Contains("Key binding: Throttle", StringComparison.Ordinal) && l.Contains("is now g.", StringComparison.Ordinal));

            // a setting: the speed in mph
            Key(game, "Escape");
            for (int i = 0; i < 4; i++) Key(game, "Down");
            Key(game, "Return");                 // Settings
            Click(game, window, 300, 337);       // Units: km/h -> mph
            Key(game, "Escape");
            Assert.Equal(1, StoredInt(game.DataFolder, "Settings.Mph"));

            // the showroom: drive in with the new key, paint the car, back to the city
            Key(game, "Escape");
            for (int i = 0; i < 5; i++) Key(game, "Down");
            Key(game, "Return");                 // Showroom
            Thread.Sleep(4000);
            var hall = game.Last();
            var onStand = game.HoldUntil("g", s => Math.Abs(s.Z) < 1 && Math.Abs(s.X) < 1 && s.Time > hall.Time, TimeSpan.FromSeconds(25));
            Assert.True(Math.Abs(onStand.Z) < 1, $"the showroom did not take the car (at {onStand.X:F1}, {onStand.Z:F1})");
            Thread.Sleep(1500);
            Click(game, window, 220, 320);       // Customize
            Click(game, window, 457, 498);       // the Magenta preset of the paint panel
            Click(game, window, 126, 619);       // Back
            Click(game, window, 220, 469);       // Back to the city
            Thread.Sleep(4000);
            Assert.True(StoredMagentaPaint(game.DataFolder), "the paint chosen in the showroom was not stored");
            var city = game.Last();
            Assert.True(Math.Abs(city.Z) > 5, $"still in the showroom at ({city.X:F1}, {city.Z:F1})");
        }
        File.Delete(Path.Combine(dir, "telemetry.jsonl"));
        using (var again = new WindowedGame(dir, "--scene", "Title"))
        {
            // from the title again: the selection opens on the stored car, which drives off at once
            string window = again.WaitForWindow();
            again.X.Xdotool("windowfocus", "--sync", window);
            Thread.Sleep(3000);
            Key(again, "Return");
            Thread.Sleep(3000);
            Key(again, "Return");                // Drive, focused on the selection
            again.WaitForSamples(60);
            Thread.Sleep(1000);
            var start = again.Last();
            var afterW = again.Hold("w", 2500);
            Assert.True(WindowedGame.Distance(start, afterW) < 0.5, $"W still drives after the restart: {WindowedGame.Distance(start, afterW):F2} m");
            var afterG = again.HoldUntil("g", s => WindowedGame.Distance(afterW, s) > 5, TimeSpan.FromSeconds(20));
            Assert.True(WindowedGame.Distance(afterW, afterG) > 5, $"G moved the car only {WindowedGame.Distance(afterW, afterG):F2} m after the restart");
            Assert.Equal(2, StoredSelection(again.DataFolder));
            Assert.Equal(1, StoredInt(again.DataFolder, "Settings.Mph"));
            Assert.True(StoredMagentaPaint(again.DataFolder));
            Assert.Contains(again.Output, l => l.Contains("Key bindings: 1 of 1 overrides applied.", StringComparison.Ordinal));
        }
        Directory.Delete(dir, true);
    }
}
