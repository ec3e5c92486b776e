using Game.Effects;
using Platform.Assets;
using Platform.Audio;

namespace Content.Sounds;

/// <summary>
/// Wires a car's own sounds to the synthesised bank: four engine layers on and off load spread over
/// the car's rev range, engine start, gear clicks, crashes, reverse whine, wind, brake squeal, NOS,
/// turbo whistle and blow-off, tyre deflate, inflate and flat; and registers the clips that other
/// parts name (tyre skids per ground, exhaust pops) as assets.
/// </summary>
public static class CarSoundSet
{
    /// <summary>Asset names of the clips named by the ground table and the settings, with the bank sound each plays.</summary>
    public static readonly IReadOnlyList<(string asset, string sound)> NamedClips =
    [
        ("Sounds/skid_asphalt", "skid_asphalt"), ("Sounds/skid_grass", "skid_grass"), ("Sounds/skid_sand", "skid_sand"),
        ("Sounds/exhaust_pop_1", "exhaust_pop_1"), ("Sounds/exhaust_pop_2", "exhaust_pop_2"), ("Sounds/exhaust_pop_3", "exhaust_pop_3"),
    ];

    /// <summary>Registers the named clips with the asset library (once).</summary>
    public static void RegisterNamedClips()
    {
        foreach (var (asset, sound) in NamedClips)
            if (!AssetLibrary.Exists(asset) && SoundBank.Get(sound) is { } clip) AssetLibrary.Register(asset, clip);
    }

    /// <summary>Fills the car's sound records for an engine idling at idleRPM and revving to maxRPM.</summary>
    public static void Apply(Movra_Audio audio, float idleRPM, float maxRPM, bool turbo, bool nos)
    {
        // Each layer is loudest at the top of its band and gone one band width above it; the pitch
        // follows RPM so that each loop plays at its recorded speed where it is heard most.
        audio.engineSounds =
        [
            Layer("idle", 0f, idleRPM * 1.15f, 0.5f, maxRPM),
            Layer("low", idleRPM, maxRPM * 0.4f, 0.4f, maxRPM),
            Layer("med", maxRPM * 0.3f, maxRPM * 0.7f, 0.45f, maxRPM),
            Layer("high", maxRPM * 0.62f, maxRPM, 0.5f, maxRPM),
        ];
        audio.engineStart.audioClip = SoundBank.Get("engine_start");
        audio.gearboxSound.audioClips = Clips("gear_shift_1", "gear_shift_2", "gear_shift_3");
        // the lever's click of a car without an engine-sound set (that set's own shift sound takes over)
        audio.gearboxSound.maxVolume = 0.35f;
        audio.crashSound.audioClips = Clips("crash_1", "crash_2", "crash_3", "crash_4");
        audio.reverseSound.audioClip = SoundBank.Get("reverse_whine");
        audio.reverseSound.maxVolume = 0.35f;
        audio.windSound.audioClip = SoundBank.Get("wind");
        audio.windSound.maxVolume = 0.25f;
        audio.brakeSound.audioClip = SoundBank.Get("brake_squeal");
        audio.brakeSound.maxVolume = 0.15f;
        if (nos) audio.nosSound.audioClip = SoundBank.Get("nos");
        if (turbo)
        {
            audio.turboSound.audioClip = SoundBank.Get("turbo_spool");
            audio.turboSound.maxVolume = 0.25f;
            // the whistle climbs to the clip's own 4.2 kHz or so at full boost from half that as the turbo spins up
            audio.turboSound.minPitch = 0.5f;
            audio.turboSound.maxPitch = 1.05f;
            audio.blowSound.audioClips = Clips("turbo_blow_off_1", "turbo_blow_off_2");
            audio.blowSound.maxVolume = 0.4f;
        }
        audio.wheelDeflateSound.audioClip = SoundBank.Get("tyre_deflate");
        audio.wheelInflateSound.audioClip = SoundBank.Get("tyre_inflate");
        audio.wheelFlatSound.audioClip = SoundBank.Get("tyre_flat");
    }

    private static Movra_Audio.EngineSound Layer(string band, float minRPM, float maxRPMOfBand, float volume, float maxRPM) => new()
    {
        audioClipOn = SoundBank.Get(SoundBank.EngineClipName(band, true)),
        audioClipOff = SoundBank.Get(SoundBank.EngineClipName(band, false)),
        minRPM = minRPM,
        maxRPM = maxRPMOfBand,
        maxVolume = volume,
        minPitch = 0f,
        maxPitch = maxRPM / BandRPM(band),
    };

    private static float BandRPM(string band)
    {
        foreach (var b in SoundBank.EngineBands)
            if (b.Name == band) return b.Rpm;
        throw new ArgumentException($"no engine band '{band}'", nameof(band));
    }

    private static AudioClip[] Clips(params string[] names)
    {
        var list = new List<AudioClip>(names.Length);
        foreach (var n in names)
            if (SoundBank.Get(n) is { } c) list.Add(c);
        return [.. list];
    }
}
