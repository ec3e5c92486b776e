using System.Globalization;
using System.Text.Json;
using EndToEnd.Tests.Shell;

namespace EndToEnd.Tests.Hud;

/// <summary>
/// The HUD of the running game, driven by real key events: the speed it shows agrees with the
/// car's, and its markers follow the recorder (R records, P plays back). What the HUD shows is read
/// from the telemetry, which writes the HUD's texts beside the car's state.
/// </summary>
[Collection(WindowGames.Name)]
public class HudWindowTests
{
    private sealed record Line(double Speed, bool Shown, string HudSpeed, bool Recording, bool Replaying);

    [Input.XvfbFact]
    public void HudSpeedAgreesWithTheCarAndTheMarkersFollowTheRecorder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "movra-e2e-hud-" + Guid.NewGuid().ToString("N"));
        using var game = new WindowedGame(dir);
        var x = game.X;
        game.WaitUntilDriving();
        Thread.Sleep(1000);

        x.Press("keydown", "keyup", "r");
        game.Hold("w", 3000);
        var coasting = game.WaitForTime(game.Last().Time + 1.0);
        x.Press("keydown", "keyup", "r");
        game.WaitForTime(coasting.Time + 0.5);
        x.Press("keydown", "keyup", "p");
        game.WaitForTime(game.Last().Time + 1.0);

        var lines = game.CompleteLines().Select(Parse).ToList();
        // the car works out its speed once a frame; the HUD shows it after that frame, and the steps of
        // the next frame write the same figure beside what the HUD shows
        int compared = 0;
        double worst = 0;
        foreach (var l in lines)
        {
            if (!l.Shown || l.HudSpeed.Length == 0 || l.Speed < 5) continue;
            double shown = double.Parse(l.HudSpeed, CultureInfo.InvariantCulture);
            worst = Math.Max(worst, Math.Abs(shown - l.Speed));
            compared++;
        }
        Assert.True(compared > 50, $"only {compared} lines with the car moving and the HUD shown");
        Assert.True(worst <= 1.0, $"the HUD speed was {worst:F2} km/h off the car's");

        Assert.Contains(lines, l => l.Recording && !l.Replaying);
        Assert.Contains(lines, l => l.Replaying && !l.Recording);
        Assert.True(lines[^1].Replaying, "the replay marker is not shown while playing back");
        Assert.False(game.HasExited, "the game exited during the test");
        Assert.DoesNotContain(game.Output, l => l.Contains("Exception", StringComparison.Ordinal));
        game.Dispose();
        Directory.Delete(dir, true); // kept when the test fails
    }

    private static Line Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        bool hasHud = r.TryGetProperty("hud", out var hud);
        return new Line(r.GetProperty("speed").GetDouble(),
            hasHud && hud.GetProperty("shown").GetBoolean(), hasHud ? hud.GetProperty("speed").GetString() ?? "" : "",
            hasHud && hud.GetProperty("recording").GetBoolean(), hasHud && hud.GetProperty("replaying").GetBoolean());
    }
}
