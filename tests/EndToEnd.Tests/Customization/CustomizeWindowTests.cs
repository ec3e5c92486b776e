using System.Globalization;
using EndToEnd.Tests.Input;
using EndToEnd.Tests.Shell;
using Xunit;

namespace EndToEnd.Tests.Customization;

/// <summary>The customization screen driven by real mouse clicks in the game's window.</summary>
[Collection(WindowGames.Name)]
public sealed class CustomizeWindowTests
{
    // share of magenta pixels right of the panels, where the framed car stands
    private static double Magenta(WindowedGame game, string png)
    {
        game.X.Capture(png);
        string mean = game.X.Run("convert", png, "-crop", "560x640+700+40", "-fx", "(r>0.5&&b>0.5&&g<0.3)?1:0", "-format", "%[fx:mean]", "info:");
        return double.Parse(mean.Trim(), CultureInfo.InvariantCulture);
    }

    private static void Click(WindowedGame game, int x, int y)
    {
        game.X.Xdotool("mousemove", "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(400);
        // held long enough for a slow frame to see the button down
        game.X.Press("mousedown", "mouseup", "1", 400);
        Thread.Sleep(2500);
    }

    [XvfbFact(Capture = true)]
    public void A_paint_chosen_with_the_mouse_shows_on_the_car_and_is_stored()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"movra-e2e-customize-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        using var game = new WindowedGame(dir);
        game.WaitUntilDriving();
        Thread.Sleep(1000);
        game.X.Press("keydown", "keyup", "Escape", 300);
        Thread.Sleep(2000);
        // the pause menu's Customize button, then the Magenta preset of the paint panel
        Click(game, 640, 244);
        double before = Magenta(game, Path.Combine(dir, "before.png"));
        Click(game, 457, 481);
        double after = Magenta(game, Path.Combine(dir, "after.png"));
        Assert.True(after > before + 0.02, $"magenta share of the car's side of the screen {before:0.000} before, {after:0.000} after (screenshots in {dir})");
        string prefs = File.ReadAllText(Path.Combine(dir, "data", "prefs.json"));
        Assert.Contains("Customization_", prefs);
        Assert.Contains("\\u0022r\\u0022:1,\\u0022g\\u0022:0,\\u0022b\\u0022:1", prefs.Replace("\\\"", "\\u0022"));
        game.Dispose();
        Directory.Delete(dir, true);
    }
}
