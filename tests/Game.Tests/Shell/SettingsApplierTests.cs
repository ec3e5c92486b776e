/*
 * Checks that player settings take effect in the running game, both when a scene starts and when
 * they are changed later. Drive builds an engine with audio and the SettingsApplier, loads a scene
 * with a camera, fog and traffic, and runs one frame. Later changes go through
 * GameSettings.Current followed by ApplyLive. Stored values and a window service have to be in
 * place before the applier is added, which is what Drive's callback is for.
 */
using Game.Population;
using Game.Shell;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.Services;
using Platform.Storage;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The player's settings reach the running game: cameras, fog, traffic, mixer, quality and the window.</summary>
public sealed class SettingsApplierTests
{
    /// <summary>
    /// Stands in for the real window: it notes each resize in order and takes on the new size,
    /// while the screen size stays fixed.
    /// </summary>
    private sealed class FakeWindow((int, int) screen, (int, int) opened) : IWindowService
    {
        public (int Width, int Height) ScreenSize { get; } = screen;
        public (int Width, int Height) WindowSize { get; private set; } = opened;
        public bool Fullscreen { get; set; }
        public readonly List<(int, int)> Resizes = [];

        public void SetWindowSize(int width, int height)
        {
            Resizes.Add((width, height));
            WindowSize = (width, height);
        }
    }

    /// <summary>
    /// The callback runs after the engine is current but before the applier exists, so the applier
    /// finds the test's preferences and services from the start.
    /// </summary>
    private static (Engine engine, Platform.Rendering.Camera camera, TrafficPopulation traffic) Drive(bool playable = true, Action<Engine>? before = null)
    {
        var engine = new Engine(new AudioSystem());
        engine.MakeCurrent();
        before?.Invoke(engine);
        engine.AddSystem(new SettingsApplier());
        Platform.Rendering.Camera camera = null!;
        TrafficPopulation traffic = null!;
        engine.Scenes.Register("Drive", s =>
        {
            // 2000 and 0.001 are the scene's own values; the tests compare against them to see
            // whether the settings took over.
            camera = new SceneObject("Main Camera").AddComponent<Platform.Rendering.Camera>();
            camera.farClipPlane = 2000f;
            RenderWorld.Of(s).Sky.fogDensity = 0.001f;
            traffic = new SceneObject("Traffic").AddComponent<TrafficPopulation>();
        }, playable: playable);
        engine.LoadScene("Drive");
        engine.RunFrame(0.02f);
        return (engine, camera, traffic);
    }

    [Fact]
    public void The_draw_distance_sets_the_far_plane_fog_and_traffic_when_the_drive_starts_and_when_changed()
    {
        var (engine, camera, traffic) = Drive(before: _ => Prefs.SetFloat(GameSettings.Prefix + "DrawDistance", 250f));
        using var _ = engine;
        var sky = RenderWorld.Of(engine.ActiveScene!).Sky;
        Assert.Equal(250f, camera.farClipPlane);
        Assert.Equal(250f * SettingsApplier.TrafficShare, traffic.drawDistance, 3);
        // at the far plane the fog leaves about 3 % of the colour
        Assert.InRange(MathF.Exp(-sky.fogDensity * 250f), 0.025f, 0.035f);

        // No frame is run between ApplyLive and the checks, so the change has to reach camera,
        // traffic and fog within the call.
        GameSettings.Current.drawDistance = 1500f;
        GameSettings.Current.ApplyLive();
        Assert.Equal(1500f, camera.farClipPlane);
        Assert.Equal(800f, traffic.drawDistance, 3);
        // the fog follows the far plane, never thinner than the scene made it
        Assert.InRange(MathF.Exp(-sky.fogDensity * 1500f), 0.025f, 0.035f);
    }

    [Fact]
    public void A_demo_scene_keeps_its_own_view()
    {
        // Uses the same stored 250 as a playable scene would, so only the playable flag explains
        // why the far plane stays at 2000.
        var (engine, camera, _) = Drive(playable: false, before: _ => Prefs.SetFloat(GameSettings.Prefix + "DrawDistance", 250f));
        using var e = engine;
        Assert.Equal(2000f, camera.farClipPlane);
        Assert.Equal(0.001f, RenderWorld.Of(engine.ActiveScene!).Sky.fogDensity);
    }

    [Fact]
    public void Volumes_and_shadows_change_the_mixer_and_the_renderer_quality_at_once()
    {
        var (engine, _, _) = Drive();
        using var e = engine;
        var s = GameSettings.Current;
        (s.masterVolume, s.engineVolume, s.effectsVolume, s.shadows) = (0.5f, 0.25f, 0f, false);
        s.ApplyLive();
        Assert.Equal(0.5f, AudioListener.volume);
        Assert.Equal(0.25f, GameAudio.Current.Engine.volume);
        Assert.Equal(0f, GameAudio.Current.Effects.volume);
        Assert.False(QualitySettings.Current.shadows);
        // everything without a group of its own plays through the effects group
        Assert.Same(GameAudio.Current.Effects, engine.GetSystem<AudioSystem>()!.DefaultOutput);
    }

    [Fact]
    public void A_window_opened_at_another_size_than_stored_is_left_as_it_is()
    {
        // the command line asked for 1920x1080; the stored setting is the default 1280x720
        var window = new FakeWindow((1920, 1080), (1920, 1080));
        var (engine, _, _) = Drive(before: en => en.Owned.Set<IWindowService>(window));
        using var e = engine;
        // A further frame would also reveal a resize that came late.
        engine.RunFrame(0.02f);
        Assert.Empty(window.Resizes);
    }

    [Fact]
    public void A_stored_resolution_larger_than_the_screen_falls_back_with_one_line_and_the_window_follows_changes()
    {
        // opened at the stored 1920x1080, on a smaller screen
        var window = new FakeWindow((1700, 1000), (1920, 1080));
        // Capturing starts before Drive, because the warning is logged while the engine and scene
        // are being set up.
        using var log = Log.Capture();
        var (engine, _, _) = Drive(before: en =>
        {
            // Index 2 is 1920x1080, after 1280x720 at 0 and 1600x900 at 1. The screen is only
            // 1700x1000, so the applier has to fall back to 0.
            Prefs.SetInt(GameSettings.Prefix + "Resolution", 2);
            en.Owned.Set<IWindowService>(window);
        });
        using var e = engine;
        Assert.Single(log.AtLeast(LogLevel.Warning), l => l.Message.Contains("1920x1080 is larger than the screen", StringComparison.Ordinal));
        Assert.Equal(0, GameSettings.Current.resolution);
        Assert.Equal([(1280, 720)], window.Resizes);
        // The fallback changes only the current settings; the stored choice stays at 2.
        Assert.Equal(2, Prefs.GetInt(GameSettings.Prefix + "Resolution"));

        var s = GameSettings.Current;
        // NextResolution only picks the next size that fits, here 1600x900 within 1700x1000. The
        // window is resized when ApplyLive is called.
        s.NextResolution(window.ScreenSize);
        Assert.Equal(1, s.resolution);
        s.ApplyLive();
        Assert.Equal([(1280, 720), (1600, 900)], window.Resizes);
        s.NextResolution(window.ScreenSize);
        Assert.Equal(0, s.resolution);   // 1920x1080 and 2560x1440 do not fit: round to the first
        // The window is still not full screen after the earlier ApplyLive, so the change below
        // comes from the new setting.
        Assert.False(window.Fullscreen);
        s.fullScreen = true;
        s.ApplyLive();
        Assert.True(window.Fullscreen);
    }
}
