/*
 * Opens the settings screen on a bare UI engine, moves a density slider and checks the label, the
 * stored preference and the note about when it applies.
 */
using Content.Scenes;
using Game.Shell;
using Platform.Core;
using Platform.Storage;
using Platform.UI;

namespace Content.Tests.Scenes;

public sealed class SettingsScreenTests
{
    /// <summary>
    /// 2.46 shows rounding to one decimal (2.5x), 0 has its own wording, and 3 keeps its decimal as
    /// 3.0x.
    /// </summary>
    [Theory]
    [InlineData("Traffic", 2.46f, "Traffic: 2.5x normal")]
    [InlineData("Traffic", 0f, "Traffic: off")]
    [InlineData("People", 3f, "People: 3.0x normal")]
    public void The_density_sliders_cover_the_citys_whole_range_and_say_when_it_applies(string row, float moved, string shown)
    {
        using var engine = new Engine(new UiSystem());
        engine.MakeCurrent();
        var screen = SettingsScreen.Open();
        engine.RunFrame(0.02f);
        var slider = screen.SceneObject.GetComponentsInChildren<Slider>().Single(s => s.SceneObject.Name == row + " Slider");
        Assert.Equal((0f, GameSettings.MaxDensity), (slider.MinValue, slider.MaxValue));
        // Setting the value from code is enough to update both the row's label and the preference;
        // no frame is run in between.
        slider.Value = moved;
        Assert.Equal(shown, screen.SceneObject.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == row).Value);
        // what the city reads when the next drive is built
        string key = row == "Traffic" ? CityScene.TrafficDensityKey : GameSettings.PedestrianDensityKey;
        // The fallback of -1 lies below the slider's minimum of 0, so a preference that was never
        // written can't pass as a stored density.
        Assert.Equal(GameSettings.SnapDensity(moved), Prefs.GetFloat(key, -1f));
        Assert.Contains(screen.SceneObject.GetComponentsInChildren<Text>(), t => t.Value == SettingsScreen.DensityNote);
    }
}
