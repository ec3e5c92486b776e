/*
 * Checks the two menu dropdowns that show and change settings: one for the touch control scheme,
 * one for the handling preset. The settings are installed in the constructor, before a scene adds
 * a picker, because the picker copies the current setting into its dropdown while the scene loads.
 * No frames are run, so changes must take effect at once in both directions.
 */
using System.Numerics;
using Game.Input;
using Game.Scene;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Input;

public sealed class TouchSettingsPickerTests : IDisposable
{
    private readonly Engine _engine = new(new UiSystem());
    private readonly Movra_Settings _settings = new() { overrideBehavior = true, behaviorSelectedIndex = 2, mobileController = MobileController.Joystick };

    public TouchSettingsPickerTests()
    {
        _engine.MakeCurrent();
        Movra_Settings.SetInstance(_settings);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Scheme_picker_shows_the_setting_and_ignores_indices_outside_the_schemes()
    {
        Dropdown dropdown = null!;
        Movra_UI_SetMobileController picker = null!;
        _engine.LoadScene("pick", _ =>
        {
            var canvas = UiBuilder.CreateCanvas("Menu", new Vector2(1920f, 1080f));
            dropdown = UiBuilder.CreateDropdown(canvas.Transform, ["Touch", "Tilt", "Wheel", "Stick"]);
            picker = dropdown.SceneObject.AddComponent<Movra_UI_SetMobileController>();
        });
        // Joystick is the fourth scheme, so its index is 3; dropdown entries must stay in the
        // order of the enum.
        Assert.Equal(3, dropdown.Value);
        // Valid indices run from 0 to 3. Both 7 and -1 must leave the setting as it was rather
        // than store an undefined enum value.
        picker.SetMobileController(7);
        picker.SetMobileController(-1);
        Assert.Equal(MobileController.Joystick, _settings.mobileController);
        // Setting the value from code must reach the setting just as a player's choice would.
        dropdown.Value = 1;
        Assert.Equal(MobileController.Gyro, _settings.mobileController);
    }

    /// <summary>
    /// The stored preset index is 2 in both rows; with presets off the dropdown must show entry 0
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Behavior_picker_shows_the_selected_preset_only_when_presets_are_on(bool presetsOn, int shown)
    {
        _settings.overrideBehavior = presetsOn;
        Dropdown dropdown = null!;
        _engine.LoadScene("pick", _ =>
        {
            var canvas = UiBuilder.CreateCanvas("Menu", new Vector2(1920f, 1080f));
            dropdown = UiBuilder.CreateDropdown(canvas.Transform, ["A", "B", "C", "D"]);
            dropdown.SceneObject.AddComponent<Movra_UI_SetBehaviorType>();
        });
        Assert.Equal(shown, dropdown.Value);
    }
}
