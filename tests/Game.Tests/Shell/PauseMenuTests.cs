/*
 * Tests the pause menu with simulated keys and a scripted pointer on a 1280 by 720 screen. Setup
 * loads a scene holding the menu and a step counter and runs one frame, so the tests start with a
 * live menu. Pausing shows in the counter standing still, and resuming or quitting in the clock's
 * time scale.
 */
using System.Numerics;
using Game.Shell;
using Platform.Core;
using Platform.Input;
using Platform.Services;
using Platform.UI;

namespace Game.Tests.Shell;

public class PauseMenuTests
{
    /// <summary>
    /// Counts simulation steps, which stop while the game is paused even though frames go on
    /// running.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int steps;
        protected override void OnStep() => steps++;
    }

    private static (Engine, HeadlessInputDevices, ScriptedPointerSource, PauseMenu, StepCounter) Setup()
    {
        var devices = new HeadlessInputDevices();
        var pointer = new ScriptedPointerSource(1280, 720);
        var ui = new UiSystem { PointerSource = pointer };
        var engine = new Engine(new InputSystem(devices), ui);
        engine.MakeCurrent();
        PauseMenu menu = null!;
        StepCounter counter = null!;
        engine.Scenes.Register("p", _ =>
        {
            menu = PauseMenu.Create();
            counter = new SceneObject("counter").AddComponent<StepCounter>();
        });
        engine.LoadScene("p");
        engine.RunFrame(0.02f);
        return (engine, devices, pointer, menu, counter);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that a second Press of the same key
    /// counts as a new press.
    /// </summary>
    private static void Press(Engine engine, HeadlessInputDevices devices, KeyCode key)
    {
        devices.KeyDown(key);
        engine.RunFrame(0.02f);
        devices.KeyUp(key);
        engine.RunFrame(0.02f);
    }

    [Fact]
    public void EscapeStopsTheSimulationAndEscapeAgainResumesIt()
    {
        var (engine, devices, _, menu, counter) = Setup();
        using var _ = engine;
        Press(engine, devices, KeyCode.Escape);
        Assert.True(menu.IsPaused);
        // Read after the menu has paused, so steps made before that do not disturb the comparison.
        int before = counter.steps;
        for (int i = 0; i < 20; i++) engine.RunFrame(0.02f);
        Assert.Equal(before, counter.steps);
        Press(engine, devices, KeyCode.Escape);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, engine.Clock.TimeScale);
        for (int i = 0; i < 10; i++) engine.RunFrame(0.02f);
        Assert.True(counter.steps >= before + 10);
    }

    [Fact]
    public void ResumeButtonIsClickableWhilePausedAndKeepsAnEarlierTimeScale()
    {
        var (engine, devices, pointer, menu, _) = Setup();
        using var _ = engine;
        // A scale other than 1 is set before pausing, so resuming must restore the earlier value
        // and not simply write 1.
        engine.Clock.TimeScale = 0.5f;
        Press(engine, devices, KeyCode.Escape);
        Assert.True(menu.IsPaused);
        // the Resume button (50 high) sits 80 reference pixels below the top of a 384-pixel panel centred on screen (y up)
        var centre = new Vector2(640, 360 + 192f - 80 - 25);
        // The centre works out at (640, 447). Press and release each get a frame, and the click
        // must work although simulated time stands still.
        pointer.PressMouse(centre);
        engine.RunFrame(0.02f);
        pointer.ReleaseMouse();
        engine.RunFrame(0.02f);
        Assert.False(menu.IsPaused);
        Assert.Equal(0.5f, engine.Clock.TimeScale);
    }

    [Fact]
    public void QuitAsksTheEngineToStop()
    {
        var (engine, _, _, menu, _) = Setup();
        using var _ = engine;
        // Quit has to reach both the engine and the platform services, so a headless instance is
        // installed to record the request.
        var services = new HeadlessPlatformServices();
        PlatformServices.Current = services;
        // Pausing first shows that Quit also puts the time scale back to 1.
        menu.Pause();
        menu.Quit();
        Assert.True(engine.QuitRequested);
        Assert.True(services.QuitRequested);
        Assert.Equal(1f, engine.Clock.TimeScale);
    }
}
