using Platform.Audio;
using Platform.Maths;

namespace Content.Sounds;

/// <summary>
/// The engine-sound output mixer: Master with an "Engine" group (the engine layers) and an "Effects" group.
/// Exposed: "LowFrequency", "MedFrequency", "HighFrequency" (the Engine group's equaliser gains, 1 = neutral)
/// and "OffLoadSimulation" (0..1): at 1 the engine sounds open; towards 0 its highs close down like a
/// throttle lifting off (the Engine group's low-pass sweeps down to 1.2 kHz). "Master/Engine/Interior" is
/// the engine heard from the seat: muffled by the body (a low-pass at 1.6 kHz and a fuller low end).
/// </summary>
public static class EngineSoundMixer
{
    public static AudioMixer Create(string name = "EngineSound")
    {
        // heard through the game's engine volume (a mixer made outside an engine plays straight out)
        var mixer = new AudioMixer(name);
        if (Platform.Core.Engine.TryCurrent is { } current) mixer.outputAudioMixerGroup = Game.Shell.GameAudio.Of(current).Engine;
        var engine = mixer.CreateGroup("Engine");
        var interior = mixer.CreateGroup("Interior", engine);
        interior.lowPassCutoff = 1600f;
        interior.lowGain = 1.4f;
        interior.highGain = 0.5f;
        mixer.CreateGroup("Effects");
        mixer.ExposeParameter("LowFrequency", engine, AudioMixerParameterTarget.LowGain, 1f);
        mixer.ExposeParameter("MedFrequency", engine, AudioMixerParameterTarget.MidGain, 1f);
        mixer.ExposeParameter("HighFrequency", engine, AudioMixerParameterTarget.HighGain, 1f);
        mixer.ExposeParameter("OffLoadSimulation", engine, AudioMixerParameterTarget.LowPassCutoff, 1f,
            v => v >= 0.999f ? 22000f : 1200f * MathF.Pow(22000f / 1200f, Mathx.Clamp01(v)));
        return mixer;
    }
}
