using Game.Population;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.Services;

namespace Game.Shell;

/// <summary>
/// Puts the player's settings into the running game: the volumes into the listener and the game
/// mixer's groups, shadows into the renderer's quality, the window's size and full screen, and, in a
/// scene the player drives in, the draw distance into every camera's far plane, the fog (so the far
/// plane fades out instead of cutting off) and the traffic's drawing distance. Applied when a scene
/// starts and again whenever the settings screen changes something. MSAA and the densities of the
/// population only take effect when the window opens or the district is built.
/// </summary>
public sealed class SettingsApplier : EngineSystem
{
    /// <summary>The traffic draws its cars out to this share of the draw distance (320 m at the default 600 m).</summary>
    public const float TrafficShare = 320f / 600f;

    /// <summary>At the far plane the fog lets this share of an object's colour through.</summary>
    public const float FogAtFarPlane = 0.03f;

    private Platform.Core.Scene? _pending;
    private bool _windowChecked;
    private (int w, int h) _appliedSize;
    private bool? _appliedFullScreen;

    private sealed class AuthoredView
    {
        public float FogDensity, FogEnd;
    }

    protected override void OnAttach() => ApplyEngineWide(GameSettings.Current);

    protected override void OnSceneLoading(Platform.Core.Scene scene) => _pending = scene;

    protected override void BeforeFrame()
    {
        // the scene's objects exist once its first frame runs; the window once the host opened it
        if (_pending is { } scene && scene == Engine.ActiveScene)
        {
            _pending = null;
            ApplyScene(scene, GameSettings.Current);
        }
        if (!_windowChecked && WindowService.Current is { } window)
        {
            _windowChecked = true;
            var settings = GameSettings.Current;
            // the window opened as the settings or the command line asked; only a stored size
            // that does not fit the screen is changed now
            var (sw, sh) = window.ScreenSize;
            bool fits = settings.FitScreen(sw, sh);
            _appliedFullScreen = settings.fullScreen;
            _appliedSize = fits ? GameSettings.Resolutions[settings.resolution] : window.WindowSize;
            if (!fits) ApplyWindow(window, settings);
        }
    }

    /// <summary>Applies every live setting now.</summary>
    public void Apply()
    {
        var settings = GameSettings.Current;
        ApplyEngineWide(settings);
        if (WindowService.Current is { } window) ApplyWindow(window, settings);
        if (Engine.ActiveScene is { } scene) ApplyScene(scene, settings);
    }

    private void ApplyEngineWide(GameSettings s)
    {
        AudioListener.volume = s.masterVolume;
        var audio = GameAudio.Current;
        audio.Engine.volume = s.engineVolume;
        audio.Effects.volume = s.effectsVolume;
        Engine.Owned.Get<QualitySettings>().shadows = s.shadows;
    }

    private void ApplyWindow(IWindowService window, GameSettings s)
    {
        if (_appliedFullScreen != s.fullScreen)
        {
            window.Fullscreen = s.fullScreen;
            _appliedFullScreen = s.fullScreen;
        }
        var size = GameSettings.Resolutions[s.resolution];
        if (!s.fullScreen && _appliedSize != size)
        {
            var (sw, sh) = window.ScreenSize;
            if (size.w > sw || size.h > sh) return;
            window.SetWindowSize(size.w, size.h);
            _appliedSize = size;
        }
    }

    /// <summary>The draw distance in a scene the player drives in; the demo scenes keep what they were built with.</summary>
    private static void ApplyScene(Platform.Core.Scene scene, GameSettings s)
    {
        if (scene.Definition is not { Playable: true }) return;
        float far = s.drawDistance;
        foreach (var camera in scene.FindObjectsOfType<Platform.Rendering.Camera>(true)) camera.farClipPlane = far;

        var sky = RenderWorld.Of(scene).Sky;
        var authored = scene.Owned.GetOrAdd(() => new AuthoredView { FogDensity = sky.fogDensity, FogEnd = sky.fogEndDistance });
        sky.fogDensity = MathF.Max(authored.FogDensity, -MathF.Log(FogAtFarPlane) / far);
        sky.fogEndDistance = MathF.Min(authored.FogEnd, far);

        foreach (var traffic in scene.FindObjectsOfType<TrafficPopulation>(true)) traffic.drawDistance = far * TrafficShare;
    }
}
