using Platform.Assets;
using Platform.Audio;
using Platform.Core;

namespace Content.Sounds;

/// <summary>
/// The game's sounds, synthesised in code (48 kHz mono), each the same for the same name on every run.
/// A clip is made on first use and kept; <see cref="LoadAll"/> makes them all up front and registers them
/// as assets named "Sounds/&lt;name&gt;". Looping clips hold a whole number of cycles of everything periodic in them.
/// </summary>
public static class SoundBank
{
    private static readonly object _lock = new();
    private static readonly Dictionary<string, AudioClip> _cache = new(StringComparer.Ordinal);

    /// <summary>The engine loop bands from idle to very high, with the in-between ones.</summary>
    public static readonly IReadOnlyList<EngineBand> EngineBands =
    [
        new("idle", 900f), new("idle_low", 1500f), new("low", 2200f), new("low_med", 3000f),
        new("med", 3900f), new("med_high", 4900f), new("high", 5900f), new("very_high", 7000f),
    ];

    private static readonly Dictionary<string, Func<ulong, float[]>> _recipes = BuildRecipes();

    private static readonly string[] _names = [.. _recipes.Keys];

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>The name of an engine loop: "engine_&lt;band&gt;_on" or "_off".</summary>
    public static string EngineClipName(string band, bool onLoad) => $"engine_{band}_{(onLoad ? "on" : "off")}";

    /// <summary>The names of the clips that loop.</summary>
    public static bool IsLoop(string name) =>
        name.StartsWith("engine_", StringComparison.Ordinal) && name != "engine_start" ||
        name.StartsWith("aurex_", StringComparison.Ordinal) ||
        name is "reverse_whine" or "reverse_beep" or "wind" or "skid_asphalt" or "skid_grass" or "skid_sand" or "brake_squeal"
            or "nos" or "turbo_spool" or "tyre_flat" or "exhaust_crackle" or "horn" or "siren";

    private static Dictionary<string, Func<ulong, float[]>> BuildRecipes()
    {
        var d = new Dictionary<string, Func<ulong, float[]>>(StringComparer.Ordinal);
        foreach (var band in EngineBands)
        {
            float rpm = band.Rpm;
            d[EngineClipName(band.Name, true)] = s => EngineVoice.Loop(rpm, true, s);
            d[EngineClipName(band.Name, false)] = s => EngineVoice.Loop(rpm, false, s);
        }
        d["engine_start"] = VehicleSounds.EngineStart;
        d["engine_rev_limiter"] = VehicleSounds.RevLimiter;
        d["reverse_whine"] = VehicleSounds.ReverseWhine;
        d["reverse_beep"] = _ => SignalSounds.ReverseBeep();
        d["wind"] = VehicleSounds.Wind;
        for (int i = 0; i < 3; i++) { int v = i; d[$"gear_shift_{i + 1}"] = s => VehicleSounds.GearShift(s, v); }
        for (int i = 0; i < 4; i++) { int v = i; d[$"crash_{i + 1}"] = s => VehicleSounds.Crash(s, v); }
        d["skid_asphalt"] = VehicleSounds.SkidAsphalt;
        d["skid_grass"] = VehicleSounds.SkidGrass;
        d["skid_sand"] = VehicleSounds.SkidSand;
        d["brake_squeal"] = VehicleSounds.BrakeSqueal;
        d["nos"] = VehicleSounds.Nos;
        d["turbo_spool"] = VehicleSounds.TurboSpool;
        for (int i = 0; i < 2; i++) { int v = i; d[$"turbo_blow_off_{i + 1}"] = s => VehicleSounds.BlowOff(s, v); }
        d["tyre_deflate"] = VehicleSounds.TyreDeflate;
        d["tyre_inflate"] = VehicleSounds.TyreInflate;
        d["tyre_flat"] = VehicleSounds.TyreFlat;
        d["indicator_tick"] = s => SignalSounds.IndicatorTick(s, false);
        d["indicator_tock"] = s => SignalSounds.IndicatorTick(s, true);
        for (int i = 0; i < 3; i++) { int v = i; d[$"exhaust_pop_{i + 1}"] = s => ExhaustSounds.ExhaustPop(s, v); }
        d["exhaust_crackle"] = ExhaustSounds.Crackle;
        for (int i = 0; i < 3; i++) { int v = i; d[$"valve_shot_{i + 1}"] = s => ExhaustSounds.ValveShot(s, v); }
        d["horn"] = _ => SignalSounds.Horn();
        d["siren"] = _ => SignalSounds.Siren();
        foreach (var (name, make) in EngineSoundSet.Recipes()) d[name] = make;
        return d;
    }

    public static bool Contains(string name) => name is not null && _recipes.ContainsKey(name);

    /// <summary>The clip of that name, made on first use; null and one log line for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        if (!Contains(name))
        {
            Log.Warning($"Sound bank: no sound named '{name}'.");
            return null;
        }
        lock (_lock)
        {
            if (_cache.TryGetValue(name, out var c)) return c;
        }
        var clip = AudioClip.Create(name, _recipes[name](SynthKit.Seed(name)), 1, SynthKit.Rate);
        lock (_lock)
        {
            if (_cache.TryGetValue(name, out var c)) return c;
            _cache[name] = clip;
            return clip;
        }
    }

    /// <summary>Makes every clip (in parallel) and registers each as the asset "Sounds/&lt;name&gt;".</summary>
    public static void LoadAll()
    {
        Parallel.ForEach(_names, n => Get(n));
        foreach (var n in _names) AssetLibrary.Register("Sounds/" + n, Get(n)!);
    }
}
