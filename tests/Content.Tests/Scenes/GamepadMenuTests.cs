/*
 * Works the menus from the title to a paused drive with a simulated gamepad and checks after each
 * step which control has the focus. The constructor hands one headless device set to the input
 * system and gives the UI a navigation source on the same engine, so a button set on _devices
 * reaches the menus when a frame runs. Press and Frames move things on, and Focused reads the
 * result. The test is one long walk in which each step starts from the scene and focus the step
 * before left, so the steps can't be reordered or run alone.
 */
using Content.Scenes;
using Game.Scene;
using Game.Shell;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.UI;

namespace Content.Tests.Scenes;

/// <summary>Every screen worked with a gamepad alone, through the input service's pad.</summary>
public sealed class GamepadMenuTests
{
    private readonly HeadlessInputDevices _devices = new();
    private readonly UiSystem _ui = new();
    private readonly Engine _engine;

    public GamepadMenuTests()
    {
        _engine = new Engine(new PhysicsWorld(), new InputSystem(_devices), _ui, new AudioSystem());
        _engine.MakeCurrent();
        _ui.NavigationSource = new InputNavigationSource(_engine);
        ContentRegistry.RegisterScenes(_engine);
        _devices.ConnectGamepad(0);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.RunFrame(0.05f);
    }

    /// <summary>
    /// Holds the button for one frame and then runs two with it up. The release is what lets a loop
    /// of DpadDown presses count as separate steps instead of one long hold.
    /// </summary>
    private void Press(GamepadButton button)
    {
        _devices.SetGamepadButton(0, button, true);
        Frames(1);
        _devices.SetGamepadButton(0, button, false);
        Frames(2);
    }

    private string Focused => _ui.Selected?.SceneObject.Name ?? "(none)";

    [Fact]
    public void Title_settings_selection_drive_pause_and_replays_answer_the_pad()
    {
        // The engine comes from the constructor, so this local is what gets it disposed when the
        // test ends, even on a failed assertion.
        using var _ = _engine;
        _engine.LoadScene(CarSelectionScene.TitleName);
        Frames(3);
        Assert.Equal("Drive", Focused);
        Press(GamepadButton.DpadDown);
        Assert.Equal("Settings", Focused);
        Press(GamepadButton.South);
        var settings = Platform.Core.Component.FindObjectOfType<SettingsScreen>();
        Assert.True(settings is { IsOpen: true });
        Press(GamepadButton.DpadDown);
        Assert.NotEqual("Back", Focused);   // the pad walks the settings rows
        Press(GamepadButton.East);
        Assert.Null(Platform.Core.Component.FindObjectOfType<SettingsScreen>());

        Assert.Equal("Drive", Focused);
        Press(GamepadButton.South);
        Frames(3);
        Assert.Equal(CarSelectionScene.Name, _engine.ActiveScene!.Name);
        var selection = Platform.Core.Component.FindObjectOfType<Movra_CarSelectionExample>()!;
        // Read before the stick moves, so the check after Next compares against the car shown on
        // arrival. The modulo covers the wrap: with 5 cars and index 4 shown, Next must give 0.
        int shown = selection.selectedIndex;
        // the stick held right steps once, to the Next button
        _devices.SetGamepadAxis(0, GamepadAxis.LeftStickX, 1f);
        Frames(1);
        _devices.SetGamepadAxis(0, GamepadAxis.LeftStickX, 0f);
        Frames(1);
        Assert.Equal("Next >", Focused);
        Press(GamepadButton.South);
        Assert.Equal((shown + 1) % selection.spawnedVehicles.Count, selection.selectedIndex);
        Press(GamepadButton.DpadLeft);
        Press(GamepadButton.South);          // Drive
        Frames(5);
        Assert.Equal(PlayableCityScene.Name, _engine.ActiveScene!.Name);
        Assert.NotNull(Movra_SceneManager.Existing?.activePlayerVehicle);

        var pause = Platform.Core.Component.FindObjectOfType<PauseMenu>()!;
        Press(GamepadButton.Start);
        Assert.True(pause.IsPaused);
        Assert.Equal("Resume", Focused);
        // Four steps down from Resume land on Settings, and the three steps further below land on
        // Replays, so Replays sits just above it. Adding or moving a pause entry changes these
        // counts.
        for (int i = 0; i < 4; i++) Press(GamepadButton.DpadDown);
        Assert.Equal("Settings", Focused);
        Press(GamepadButton.South);
        Assert.True(Platform.Core.Component.FindObjectOfType<SettingsScreen>() is { IsOpen: true });
        Press(GamepadButton.East);
        Assert.Null(Platform.Core.Component.FindObjectOfType<SettingsScreen>());
        Assert.False(pause.IsPaused);        // the settings entry resumes first, as every entry does

        Press(GamepadButton.Start);
        for (int i = 0; i < 3; i++) Press(GamepadButton.DpadDown);
        Assert.Equal("Replays", Focused);
        Press(GamepadButton.South);
        // Finding the panel doesn't prove that it is open, so its own active flag is checked too.
        Assert.True(Platform.Core.Component.FindObjectOfType<Game.Replay.ReplayListPanel>(true)!.SceneObject.ActiveSelf);
        // Start pressed with the replay list open must end the pause altogether and bring the time
        // scale back to 1.
        Press(GamepadButton.Start);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
