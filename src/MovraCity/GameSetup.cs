using Game.Input;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Raylib;
using Platform.Raylib.Audio;
using Platform.Raylib.Input;
using Platform.Raylib.Rendering;
using Platform.Raylib.UI;
using Platform.Storage;
using Platform.UI;

namespace MovraCity;

/// <summary>Builds the engine with every service the game runs on, for a window or for headless runs.</summary>
public static class GameSetup
{
    /// <summary>Physics, scripted input, UI routing and a silent mixer: the game without devices.</summary>
    public static Engine CreateHeadless(HeadlessInputDevices? devices = null)
    {
        var engine = new Engine(new PhysicsWorld(),
            new InputSystem(devices ?? new HeadlessInputDevices()),
            new UiSystem(),
            new AudioSystem(new NullAudioOutput()))
        {
            Preferences = Prefs.OpenDefault(),
        };
        engine.AddSystem(PlayerBindings.FromDataFolder());
        AddSettings(engine);
        return engine;
    }

    /// <summary>The same services fed by raylib: keyboard, mouse, pads and wheels, the audio device, the GPU.</summary>
    /// <param name="frameStats">collect per-phase frame costs and print their medians at the end</param>
    public static Engine CreateWindowed(bool frameStats = false)
    {
        var ui = new UiSystem { PointerSource = new RaylibPointerSource() };
        var engine = new Engine(
            new PhysicsWorld(),
            new InputSystem(new RaylibInputDevices()),
            ui,
            new AudioSystem(new RaylibAudioOutput()))
        {
            Preferences = Prefs.OpenDefault(),
        };
        // menus are worked through the input service, so the keyboard and every pad it reads steer them
        ui.NavigationSource = new InputNavigationSource(engine);
        // the player's key bindings, read once at start (after the input service they change)
        engine.AddSystem(PlayerBindings.FromDataFolder());
        // the settings screen writes rebound keys back to the same file
        engine.Owned.Set(new Game.Shell.KeyBindingsLocation(KeyBindingFile.DefaultPath));
        var render = engine.AddSystem(new RenderSystem());
        IScreenOverlay painter = new RaylibUiPainter(ui, new RaylibFontCache());
        if (frameStats) painter = engine.AddSystem(new FrameStats()).Time(painter);
        render.AddOverlay(painter);
        AddSettings(engine);
        return engine;
    }

    // the player's stored settings, applied as each scene starts and whenever the settings screen changes them
    private static void AddSettings(Engine engine)
    {
        var before = Engine.TryCurrent;
        engine.MakeCurrent();
        engine.AddSystem(new Game.Shell.SettingsApplier());
        Game.Shell.AdsSettings.Install();
        before?.MakeCurrent();
    }
}
