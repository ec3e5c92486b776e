using System.Globalization;
using Platform.Audio;
using Platform.Core;
using Platform.Storage;

namespace Game.Shell;

/// <summary>
/// The player's settings, kept in the preference store beside the other stored values. A stored
/// value outside its range falls back to its default with one log line; nothing stored is erased.
/// </summary>
public sealed class GameSettings
{
    public const string Prefix = "Settings.";
    public static readonly (int w, int h)[] Resolutions = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];

    /// <summary>The densest traffic and crowds the city is built with (1 is normal, 0 empty streets).</summary>
    public const float MaxDensity = 3f;

    public int quality = 2;
    public int resolution;
    public bool fullScreen;
    public bool msaa = true;
    public bool shadows = true;
    public float drawDistance = 600f;
    public float trafficDensity = 1f;
    public float pedestrianDensity = 1f;
    public float masterVolume = 1f;
    public float engineVolume = 1f;
    public float effectsVolume = 1f;
    public bool hud = true;
    public bool mph;

    /// <summary>The current engine's settings, read from the store on first use.</summary>
    public static GameSettings Current => Engine.Current.Owned.GetOrAdd(Load);

    public static GameSettings Load() => Load(int.MaxValue, int.MaxValue);

    /// <summary>Reads the stored settings; a resolution larger than the screen falls back like any other bad value.</summary>
    public static GameSettings Load(int screenWidth, int screenHeight)
    {
        var s = new GameSettings();
        s.quality = Int("Quality", s.quality, 0, QualityNames.Length - 1);
        s.resolution = Int("Resolution", s.resolution, 0, Resolutions.Length - 1);
        s.FitScreen(screenWidth, screenHeight);
        s.fullScreen = Bool("FullScreen", s.fullScreen);
        s.msaa = Bool("Msaa", s.msaa);
        s.shadows = Bool("Shadows", s.shadows);
        s.drawDistance = Float("DrawDistance", s.drawDistance, 100f, 2000f);
        s.trafficDensity = Float("TrafficDensity", s.trafficDensity, 0f, MaxDensity);
        s.pedestrianDensity = Float("PedestrianDensity", s.pedestrianDensity, 0f, MaxDensity);
        s.masterVolume = Float("MasterVolume", s.masterVolume, 0f, 1f);
        s.engineVolume = Float("EngineVolume", s.engineVolume, 0f, 1f);
        s.effectsVolume = Float("EffectsVolume", s.effectsVolume, 0f, 1f);
        s.hud = Bool("Hud", s.hud);
        s.mph = Bool("Mph", s.mph);
        return s;
    }

    /// <summary>A resolution larger than the screen falls back to the first one, with one log line; the stored value stays.</summary>
    public bool FitScreen(int screenWidth, int screenHeight)
    {
        var (w, h) = Resolutions[resolution];
        if (w <= screenWidth && h <= screenHeight) return true;
        Log.Warning($"Stored resolution {w}x{h} is larger than the screen ({screenWidth}x{screenHeight}); using {Resolutions[0].w}x{Resolutions[0].h}.");
        resolution = 0;
        return false;
    }

    /// <summary>Steps to the next resolution that fits the screen, round to the first.</summary>
    public void NextResolution((int Width, int Height) screen)
    {
        for (int i = 1; i <= Resolutions.Length; i++)
        {
            int r = (resolution + i) % Resolutions.Length;
            if (r == 0 || (Resolutions[r].w <= screen.Width && Resolutions[r].h <= screen.Height)) { resolution = r; return; }
        }
    }

    /// <summary>Preference keys the city's traffic and people read when a district is built (1 is the normal density).</summary>
    public const string TrafficDensityKey = "TrafficDensity";
    public const string PedestrianDensityKey = "PedestrianDensity";

    public void Save()
    {
        Prefs.SetFloat(TrafficDensityKey, trafficDensity);
        Prefs.SetFloat(PedestrianDensityKey, pedestrianDensity);
        Prefs.SetInt(Prefix + "Quality", quality);
        Prefs.SetInt(Prefix + "Resolution", resolution);
        Prefs.SetInt(Prefix + "FullScreen", fullScreen ? 1 : 0);
        Prefs.SetInt(Prefix + "Msaa", msaa ? 1 : 0);
        Prefs.SetInt(Prefix + "Shadows", shadows ? 1 : 0);
        Prefs.SetFloat(Prefix + "DrawDistance", drawDistance);
        Prefs.SetFloat(Prefix + "TrafficDensity", trafficDensity);
        Prefs.SetFloat(Prefix + "PedestrianDensity", pedestrianDensity);
        Prefs.SetFloat(Prefix + "MasterVolume", masterVolume);
        Prefs.SetFloat(Prefix + "EngineVolume", engineVolume);
        Prefs.SetFloat(Prefix + "EffectsVolume", effectsVolume);
        Prefs.SetInt(Prefix + "Hud", hud ? 1 : 0);
        Prefs.SetInt(Prefix + "Mph", mph ? 1 : 0);
    }

    /// <summary>A quality preset sets the single settings it covers.</summary>
    public void ApplyPreset(int preset)
    {
        quality = Math.Clamp(preset, 0, QualityNames.Length - 1);
        (shadows, msaa, drawDistance, trafficDensity, pedestrianDensity) = quality switch
        {
            0 => (false, false, 250f, 0.4f, 0.4f),
            1 => (true, false, 450f, 0.7f, 0.7f),
            _ => (true, true, 600f, 1f, 1f),
        };
    }

    /// <summary>
    /// Applies what can change while the game runs: through the engine's <see cref="SettingsApplier"/>
    /// everything but MSAA and the densities; without one, the master volume.
    /// </summary>
    public void ApplyLive()
    {
        if (Engine.Current.GetSystem<SettingsApplier>() is { } applier) applier.Apply();
        else AudioListener.volume = masterVolume;
    }

    /// <summary>At a scene's start: applies the live settings the player has stored, leaving the engine's own values otherwise.</summary>
    public void ApplyStored()
    {
        if (Prefs.HasKey(Prefix + "MasterVolume")) ApplyLive();
    }

    /// <summary>A density as the settings screen shows it: "off", "normal" or a multiple of normal ("1.5x normal").</summary>
    public static string DensityLabel(float density)
    {
        float d = float.IsFinite(density) ? Math.Clamp(density, 0f, MaxDensity) : 1f;
        if (d < 0.05f) return "off";
        if (MathF.Abs(d - 1f) < 0.05f) return "normal";
        return d.ToString("0.0", CultureInfo.InvariantCulture) + "x normal";
    }

    /// <summary>A density from a slider, to the tenth the label shows.</summary>
    public static float SnapDensity(float value) => Math.Clamp(MathF.Round(value * 10f) / 10f, 0f, MaxDensity);

    /// <summary>Speed in the chosen unit.</summary>
    public float Speed(float kmh) => mph ? kmh * 0.621371f : kmh;

    public string SpeedUnit => mph ? "mph" : "km/h";

    private static int Int(string key, int fallback, int min, int max)
    {
        if (!Prefs.HasKey(Prefix + key)) return fallback;
        int v = Prefs.GetInt(Prefix + key, fallback);
        if (v >= min && v <= max) return v;
        Log.Warning($"Stored setting {key} = {v.ToString(CultureInfo.InvariantCulture)} is outside {min}..{max}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private static bool Bool(string key, bool fallback) => Int(key, fallback ? 1 : 0, 0, 1) == 1;

    private static float Float(string key, float fallback, float min, float max)
    {
        if (!Prefs.HasKey(Prefix + key)) return fallback;
        float v = Prefs.GetFloat(Prefix + key, fallback);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Log.Warning($"Stored setting {key} = {v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }
}
