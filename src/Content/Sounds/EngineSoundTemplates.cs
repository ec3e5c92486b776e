using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Tarvel;

namespace Content.Sounds;

/// <summary>
/// Builds a car's engine-sound objects: the exterior voice (seven bands, equaliser by listener direction),
/// the interior voice heard from the seat (the same loops through the muffled interior group) and the
/// cheaper traffic voice (three bands, let go when far or quiet and reused). Each carries its shift and crackle
/// companions on child objects.
/// </summary>
public static class EngineSoundTemplates
{
    public const string ExteriorName = "EngineSound_Exterior";
    public const string InteriorName = "EngineSound_Interior";
    public const string TrafficName = "EngineSound_Traffic";

    /// <summary>Which voice to build.</summary>
    public enum Kind { Exterior, Interior, Traffic }

    /// <summary>
    /// An engine-sound object for the car under <paramref name="parent"/>; null with a log line for a car
    /// without an engine-sound set. The player's voices play into <paramref name="mixer"/> (made by
    /// <see cref="EngineSoundMixer.Create"/>); traffic voices into <paramref name="trafficGroup"/>.
    /// </summary>
    public static Aurex? Build(Transform parent, string car, Kind kind, AudioMixer? mixer = null, AudioMixerGroup? trafficGroup = null)
    {
        if (EngineSoundSet.Find(car) is not { } voice)
        {
            Log.Warning($"Engine sound: no engine-sound set for car '{car}'.");
            return null;
        }
        var name = kind switch { Kind.Interior => InteriorName, Kind.Traffic => TrafficName, _ => ExteriorName };
        var o = new SceneObject(name, parent);
        var a = o.AddComponent<Aurex>();
        a.maxRPMLimit = voice.MaxRpm;
        a.soundLevels = kind == Kind.Traffic ? SoundLevels.Three : SoundLevels.Seven;
        Layers(a, voice);

        a.reversingClip = SoundBank.Get("reverse_whine");
        a.reversingVolCurve = Aurex.Line(0f, 0.08f, 0.5f, 0.6f);
        a.reversingPitchCurve = Aurex.Line(0f, 0.75f, 1f, 1.3f);
        a.reversingBeepClip = SoundBank.Get("reverse_beep");
        a.enableReverseBeep = voice.Car == "Pickup" && kind != Kind.Traffic;
        a.reverseBeepMaster = 0.35f;
        a.windNoiseClip = SoundBank.Get("wind");
        a.windNoiseEnabled = kind == Kind.Traffic ? WindNoiseEnum.Off : WindNoiseEnum.On;
        a.volumeCurveWind = Aurex.Line(0.05f, 0f, 1f, kind == Kind.Interior ? 0.25f : 0.5f);
        a.pitchCurveWind = Aurex.Line(0f, 0.8f, 1f, 1.3f);
        for (int i = 1; i <= 3; i++) if (SoundBank.Get($"valve_shot_{i}") is { } v) a.valveClips.Add(v);
        a.enableValves = voice.Car == "TurboCoupe" && kind == Kind.Exterior ? EngineValve.On : EngineValve.Off;
        a.allValvesVolume = 0.12f;
        a.valvesRPMVolume = Aurex.Line(0.5f, 0f, 1f, 1f);

        switch (kind)
        {
            case Kind.Exterior:
                a.audioMixer = mixer?.FindMatchingGroups("Master/Engine")[0];
                a.minDistance = 3f;
                break;
            case Kind.Interior:
                a.audioMixer = mixer?.FindMatchingGroups("Master/Engine/Interior")[0];
                a.isInterior = true;
                // from the seat the engine is about as loud as it is from the chase camera outside
                a.masterVolume = 0.4f;
                a.minDistance = 4f;
                break;
            default:
                a.prefabType = Aurex.PrefabType.Opponent;
                a.opponentAudioMixer = trafficGroup;
                a.optimiseAudioSources = OptimiseAudioSources.Destroy;
                a.poolAudioSources = true;
                a.enableReverseGear = false;
                // a small bike's voice is lighter than a car's
                a.masterVolume = voice.Car == EngineSoundSet.Motorbike ? 0.55f : 0.7f;
                a.minDistance = 3f;
                a.maxDistance = 90f;
                break;
        }
        if (kind != Kind.Traffic) Companions(o, voice.Car, kind, a.audioMixer, mixer);
        return a;
    }

    /// <summary>
    /// The loops with their curves: each band's pitch is RPM / the band's RPM (so the firing frequency always
    /// matches the engine), and its volume rises from the band below, peaks at its own RPM and falls to the
    /// band above.
    /// </summary>
    private static void Layers(Aurex a, EngineSoundSet.Voice v)
    {
        string car = v.Car;
        float max = v.MaxRpm;
        var names = a.soundLevels == SoundLevels.Seven ? EngineSoundSet.Bands : EngineSoundSet.ThreeBands;
        var centres = new float[names.Count + 1];
        centres[0] = v.IdleRpm / max;
        for (int i = 0; i < names.Count; i++) centres[i + 1] = EngineSoundSet.BandRpm(car, names[i]) / max;

        a.idleClip = SoundBank.Get(EngineSoundSet.IdleClip(car));
        a.idlePitchCurve = Aurex.Line(0f, 0f, 1f, max / v.IdleRpm);
        a.idleVolCurve = Fade(centres, 0);
        for (int i = 0; i < names.Count; i++)
        {
            var on = SoundBank.Get(EngineSoundSet.BandClip(car, names[i], true));
            var off = SoundBank.Get(EngineSoundSet.BandClip(car, names[i], false));
            var vol = Fade(centres, i + 1);
            var pitch = Aurex.Line(0f, 0f, 1f, max / EngineSoundSet.BandRpm(car, names[i]));
            switch (names[i])
            {
                case "idle_low": (a.idle_lowOnClip, a.idle_lowOffClip, a.idle_lowVolCurve, a.idle_lowPitchCurve) = (on, off, vol, pitch); break;
                case "low": (a.lowOnClip, a.lowOffClip, a.lowVolCurve, a.lowPitchCurve) = (on, off, vol, pitch); break;
                case "low_med": (a.low_medOnClip, a.low_medOffClip, a.low_medVolCurve, a.low_medPitchCurve) = (on, off, vol, pitch); break;
                case "med": (a.medOnClip, a.medOffClip, a.medVolCurve, a.medPitchCurve) = (on, off, vol, pitch); break;
                case "med_high": (a.med_highOnClip, a.med_highOffClip, a.med_highVolCurve, a.med_highPitchCurve) = (on, off, vol, pitch); break;
                case "high": (a.highOnClip, a.highOffClip, a.highVolCurve, a.highPitchCurve) = (on, off, vol, pitch); break;
                default: (a.very_highOnClip, a.very_highOffClip, a.very_highVolCurve, a.very_highPitchCurve) = (on, off, vol, pitch); break;
            }
        }
        a.maxRPMClip = SoundBank.Get(EngineSoundSet.LimiterClip(car));
        a.maxRPMVolCurve = new KeyedCurve(new Keyframe(0.955f, 0f), new Keyframe(0.985f, 1f));
    }

    /// <summary>A smooth cross-fade: 0 at the neighbouring centres, 1 at this one, held at 1 below the first and above the last.</summary>
    internal static KeyedCurve Fade(float[] centres, int i)
    {
        var keys = new List<Keyframe>();
        if (i > 0) keys.Add(new Keyframe(centres[i - 1], 0f));
        keys.Add(new Keyframe(centres[i], 1f));
        if (i < centres.Length - 1) keys.Add(new Keyframe(centres[i + 1], 0f));
        return new KeyedCurve([.. keys]);
    }

    /// <summary>The shift thump and the lift-off crackle on child objects of the engine sound.</summary>
    private static void Companions(SceneObject engineSound, string car, Kind kind, AudioMixerGroup? group, AudioMixer? mixer)
    {
        var shift = new SceneObject("Shifting", engineSound.Transform).AddComponent<ShiftingSoundRandom>();
        for (int i = 1; i <= 3; i++) if (SoundBank.Get($"gear_shift_{i}") is { } c) shift.shiftingSoundClips.Add(c);
        // a thump that stands out of the engine under it, its peak below the engine's own
        shift.masterVolume = kind == Kind.Interior ? 0.35f : 0.6f;
        shift.minDistance = kind == Kind.Interior ? 4f : 3f;
        shift.audioMixer = mixer?.FindMatchingGroups("Master/Effects")[0] ?? group;

        var crackle = new SceneObject("Crackle", engineSound.Transform).AddComponent<MufflerCrackleRandom>();
        for (int i = 1; i <= 3; i++) if (SoundBank.Get($"exhaust_pop_{i}") is { } c) crackle.crackleClip.Add(c);
        crackle.audioMixer = mixer?.FindMatchingGroups("Master/Effects")[0] ?? group;
        crackle.crackleVolCurve = Aurex.Line(0.2f, 0f, 0.6f, car is "MuscleCar" or "TurboCoupe" ? 1f : 0.8f);
        crackle.masterVolume = kind == Kind.Interior ? 0.3f : 1f;
        crackle.randomlyNotPlaying = car != "MuscleCar";
        crackle.playTime = 0.9f;
    }

    public const string BridgeName = "EngineSound";

    /// <summary>
    /// Gives a car its engine sound: a bridge with the exterior and the interior voice (and their own output
    /// mixer) on a child of the car's root. Null with a log line for a car without an engine-sound set.
    /// </summary>
    public static Movra_Aurex2? AddTo(SceneObject root, string car)
    {
        if (EngineSoundSet.Find(car) is null)
        {
            Log.Warning($"Engine sound: no engine-sound set for car '{car}'.");
            return null;
        }
        var o = new SceneObject(BridgeName, root.Transform);
        var bridge = o.AddComponent<Movra_Aurex2>();
        var mixer = EngineSoundMixer.Create("EngineSound_" + car);
        Build(o.Transform, car, Kind.Exterior, mixer);
        Build(o.Transform, car, Kind.Interior, mixer)!.SceneObject.SetActive(false);
        bridge.opponentAudioMixer = Engine.Current.Owned.GetOrAdd(() => new TrafficEngineMixer()).Group;
        return bridge;
    }

    /// <summary>
    /// Gives a traffic car its cheaper engine voice, driven from its road speed and pedal; it plays into the
    /// engine's shared traffic group. Null for a model without an engine-sound set.
    /// </summary>
    public static TrafficEngineSound? AddTraffic(SceneObject root, string car)
    {
        if (EngineSoundSet.Find(car) is not { } voice) return null;
        var o = new SceneObject(BridgeName, root.Transform);
        var driver = o.AddComponent<TrafficEngineSound>();
        driver.idleRPM = voice.IdleRpm;
        if (voice.Car == EngineSoundSet.Motorbike)
        {
            // six short gears: a small bike revs hard through town speeds
            driver.gearSpan = 16f;
            driver.gears = 6;
        }
        driver.aurex = Build(o.Transform, car, Kind.Traffic, null, Engine.Current.Owned.GetOrAdd(() => new TrafficEngineMixer()).Group);
        driver.aurex?.SceneObject.SetActive(false);
        return driver;
    }
}
