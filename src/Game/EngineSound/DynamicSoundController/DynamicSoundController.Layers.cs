/*
 * Turns one frame's packed values into volume and pitch for looping engine layers: the RPM bands,
 * the rev limiter and the two reversing sounds. A method first writes to the source it was given,
 * then lets Lifecycle or Reversing decide whether that source is created, paused, resumed or
 * destroyed. The caller must store the returned source and pass it back next time, because it may
 * be new or null. The band methods also read the limiter's source, so the order in which bands and
 * limiter run decides which limiter volume they see.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Maths;

namespace Tarvel;

public static partial class DynamicSoundController
{
    /// <summary>
    /// A pre-recorded on-load or off-load band: volume = L × M × vol(c) × load(c) with L = g on load, 1 − g off
    /// load, divided by the limiter divisor while the limiter sounds; pitch = pitch(c) × P.
    /// </summary>
    public static AudioSource? DynamicSound(SceneObject audioObjects, AudioSource? audioSource, AudioSource? maxRPM, AudioClip? audioClip,
        AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode audioVelocityUpdateMode, float[] audioFloats, AudioMixerGroup? audioMixer,
        KeyedCurve clipVolCurve, KeyedCurve clipPitchCurve, KeyedCurve loadAnimCurve, float[] dynamicFloats,
        OptimiseAudioSources optimiseAudioSources, bool isAudible, bool isOnload, bool isAgressivenessSFX)
    {
        // Without a clip the source comes back untouched: volume, pitch and the optimiser are all
        // skipped, so one already playing carries on as it was.
        if (audioClip is null) return audioSource;
        float c = dynamicFloats[0], m0 = dynamicFloats[1], g = dynamicFloats[2];
        // An on-load and an off-load layer fed the same g cross-fade: g = 0.7 gives 0.7 to the
        // first and 0.3 to the second.
        float l = isOnload ? g : 1f - g;
        float m = isAgressivenessSFX ? m0 * dynamicFloats[5] : m0;
        float d = isAgressivenessSFX ? dynamicFloats[7] : dynamicFloats[6];
        float vol = clipVolCurve.Evaluate(c), load = loadAnimCurve.Evaluate(c);
        // Read before Lifecycle, which may set the source to null. Lifecycle returns true only
        // when this is false, so creation never replaces a living source.
        bool existed = Exists(audioSource);
        if (existed)
        {
            float v = l * m * vol * load;
            // The limiter counts as sounding from 95 % of M0 × load(c): with M0 = 0.8 and load 1
            // that is 0.76. A band at 0.6 with divisor 2 then drops to 0.3; a zero divisor leaves
            // it alone.
            if (Exists(maxRPM) && maxRPM!.volume >= 0.95f * m0 * load && d != 0f) v /= d;
            audioSource!.volume = v;
            audioSource.pitch = clipPitchCurve.Evaluate(c) * dynamicFloats[3];
        }
        // The loudness handed over leaves out load(c) and the limiter divisor, so ducking under
        // the limiter cannot get a layer paused or destroyed. This must follow the volume write,
        // since pausing sets the volume to 0. A source created here starts silent and gets its
        // volume on the next call.
        if (Lifecycle(ref audioSource, existed, optimiseAudioSources, isAudible, l * m * vol, dynamicFloats[4]))
            audioSource = CreateAudioSource(audioObjects, audioSource, audioClip, audioRolloffMode, audioVelocityUpdateMode, audioFloats, audioMixer, true, true);
        return audioSource;
    }

    /// <summary>
    /// A band whose off-load voice is simulated: volume = b × M × vol(c), b the blend from the off-load to the
    /// on-load volume curve by the load g; pitch = pitch(c) × P (or without P for an idle layer that keeps it out).
    /// </summary>
    public static AudioSource? DynamicSoundUnloaded(SceneObject audioObjects, AudioSource? maxRPM, AudioSource? audioSource, AudioClip? audioClip,
        AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode audioVelocityUpdateMode, float[] audioFloats, AudioMixerGroup? audioMixer,
        KeyedCurve clipVolCurve, KeyedCurve clipPitchCurve, KeyedCurve offLoadAnimCurve, KeyedCurve onLoadAnimCurve, float[] dynamicFloats,
        OptimiseAudioSources optimiseAudioSources, bool isAudible, bool isAgressivenessSFX, bool idlePitchMultiplier)
    {
        // In this signature maxRPM comes before audioSource, the reverse of DynamicSound; both
        // have the same type, so swapped arguments still compile.
        if (audioClip is null) return audioSource;
        float c = dynamicFloats[0], m0 = dynamicFloats[1];
        float off = offLoadAnimCurve.Evaluate(c);
        // Clamping g keeps b between the two curves: off 0.2, on 1.0 and g = 0.5 give 0.2 + 0.8 ×
        // 0.5 = 0.6.
        float b = off + (onLoadAnimCurve.Evaluate(c) - off) * Mathx.Clamp01(dynamicFloats[2]);
        float m = isAgressivenessSFX ? m0 * dynamicFloats[5] : m0;
        float d = isAgressivenessSFX ? dynamicFloats[7] : dynamicFloats[6];
        float vol = clipVolCurve.Evaluate(c);
        bool existed = Exists(audioSource);
        if (existed)
        {
            float v = b * m * vol;
            // The threshold is 95 % of M0 alone, as this layer has no separate load factor.
            if (Exists(maxRPM) && maxRPM!.volume >= 0.95f * m0 && d != 0f) v /= d;
            audioSource!.volume = v;
            float p = clipPitchCurve.Evaluate(c);
            audioSource.pitch = idlePitchMultiplier ? p * dynamicFloats[3] : p;
        }
        if (Lifecycle(ref audioSource, existed, optimiseAudioSources, isAudible, b * m * vol, dynamicFloats[4]))
            audioSource = CreateAudioSource(audioObjects, audioSource, audioClip, audioRolloffMode, audioVelocityUpdateMode, audioFloats, audioMixer, true, true);
        return audioSource;
    }

    /// <summary>
    /// The rev limiter: volume = vol(c) × gate × M0 × load(c), pitch = veryHighPitch(c) × P; switched off it is destroyed.
    /// The gate (0 to 1) holds it out when the revs are high for another reason than the limiter.
    /// </summary>
    public static AudioSource? DynamicSoundMax(SceneObject audioObjects, AudioSource? audioSource, AudioClip? audioClip,
        AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode audioVelocityUpdateMode, float[] audioFloats, AudioMixerGroup? audioMixer,
        KeyedCurve clipVolCurve, KeyedCurve very_highPitchCurve, KeyedCurve loadAnimCurve, float[] dynamicFloats,
        OptimiseAudioSources optimiseAudioSources, bool isAudible, SoundLevels soundLevels, bool useRPMLimit, float gate = 1f)
    {
        _ = soundLevels;
        // Tested before the clip, so switching the limiter off removes its source even when no
        // clip is set.
        if (!useRPMLimit) return DestroySource(audioSource);
        if (audioClip is null) return audioSource;
        float c = dynamicFloats[0], m0 = dynamicFloats[1];
        // The gate is part of the loudness given to Lifecycle as well, so a closed gate brings it
        // to 0 and, with a threshold above 0, lets the optimiser drop the source.
        float vol = clipVolCurve.Evaluate(c) * Math.Clamp(gate, 0f, 1f);
        bool existed = Exists(audioSource);
        if (existed)
        {
            audioSource!.volume = vol * m0 * loadAnimCurve.Evaluate(c);
            audioSource.pitch = very_highPitchCurve.Evaluate(c) * dynamicFloats[3];
        }
        if (Lifecycle(ref audioSource, existed, optimiseAudioSources, isAudible, vol * m0, dynamicFloats[4]))
            audioSource = CreateAudioSource(audioObjects, audioSource, audioClip, audioRolloffMode, audioVelocityUpdateMode, audioFloats, audioMixer, true, true);
        return audioSource;
    }

    /// <summary>The reversing whine by road speed (s = speed / 55): heard only while reversing.</summary>
    public static AudioSource? DynamicSoundReverseGear(SceneObject audioObjects, AudioSource? audioSource, AudioClip? audioClip,
        AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode audioVelocityUpdateMode, float[] audioFloats, AudioMixerGroup? audioMixer,
        KeyedCurve clipVolCurve, KeyedCurve clipPitchCurve, float[] dynamicFloats, OptimiseAudioSources optimiseAudioSources, bool isAudible,
        bool enableReverseGear, bool isReversing, float carCurrentSpeed)
    {
        if (!enableReverseGear) return DestroySource(audioSource);
        if (audioClip is null) return audioSource;
        // Speed 27.5 reads the curves at 0.5, and 110 reads them at 2.
        float s = carCurrentSpeed / 55f, m0 = dynamicFloats[1];
        if (Exists(audioSource))
        {
            audioSource!.volume = clipVolCurve.Evaluate(s) * m0;
            audioSource.pitch = clipPitchCurve.Evaluate(s);
        }
        float e = clipVolCurve.Evaluate(dynamicFloats[0]) * m0;
        // Both comparisons are strict, so a loudness exactly at the threshold is neither loud nor
        // quiet and leaves the source in its present state.
        return Reversing(audioObjects, audioSource, audioClip, audioRolloffMode, audioVelocityUpdateMode, audioFloats, audioMixer,
            optimiseAudioSources, isAudible, isReversing, e > dynamicFloats[4], e < dynamicFloats[4]);
    }

    /// <summary>The reversing beep: its own volume (the master gain does not apply), pitch 1, only while reversing.</summary>
    public static AudioSource? DynamicSoundReverseBeep(SceneObject audioObjects, AudioSource? audioSource, AudioClip? audioClip,
        AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode audioVelocityUpdateMode, float[] audioFloats, float beepMasterVolume,
        AudioMixerGroup? audioMixer, OptimiseAudioSources optimiseAudioSources, bool isAudible, bool enableReverseBeep, bool isReversing)
    {
        if (!enableReverseBeep) return DestroySource(audioSource);
        if (audioClip is null) return audioSource;
        if (Exists(audioSource))
        {
            audioSource!.volume = beepMasterVolume;
            audioSource.pitch = 1f;
        }
        // Loud is fixed to true and quiet to false, so the optimisation level has no say;
        // audibility and reversing decide.
        return Reversing(audioObjects, audioSource, audioClip, audioRolloffMode, audioVelocityUpdateMode, audioFloats, audioMixer,
            optimiseAudioSources, isAudible, isReversing, true, false);
    }

    /// <summary>
    /// Counterpart of Lifecycle for sounds that also depend on reversing. Callers check the clip
    /// and write volume and pitch first, so a resumed source already has this call's values, while
    /// a pause overrides the volume with 0.
    /// </summary>
    private static AudioSource? Reversing(SceneObject audioObjects, AudioSource? source, AudioClip clip, AudioRolloffMode rolloff,
        AudioVelocityUpdateMode velocity, float[] audioFloats, AudioMixerGroup? mixer, OptimiseAudioSources mode, bool audible,
        bool reversing, bool loud, bool quiet)
    {
        if (mode == OptimiseAudioSources.Destroy)
        {
            // An existing source goes as soon as one condition fails; a new one needs all three,
            // so nothing is held while driving forward.
            if (Exists(source))
                return !audible || quiet || !reversing ? DestroySource(source) : source;
            return audible && reversing && loud ? CreateAudioSource(audioObjects, source, clip, rolloff, velocity, audioFloats, mixer, true, true) : source;
        }
        // The other modes keep a source ready even when not reversing: it is created playing at
        // volume 0 and paused further down in the same call.
        if (!Exists(source)) source = CreateAudioSource(audioObjects, source, clip, rolloff, velocity, audioFloats, mixer, true, true);
        if (!Exists(source)) return source;
        if (mode == OptimiseAudioSources.Off)
        {
            // With optimisation off, distance and loudness are ignored and only reversing starts
            // or pauses the sound.
            if (reversing)
            {
                if (!source!.isPlaying) Resume(source);
            }
            else
            {
                source!.volume = 0f;
                source.Pause();
            }
            return source;
        }
        // PauseSlowly and PauseFastly act alike here: both pause at once instead of letting the
        // loop run out.
        if (source!.isPlaying && (!audible || quiet || !reversing))
        {
            source.volume = 0f;
            source.Pause();
        }
        else if (audible && loud && reversing && !source.isPlaying) Resume(source);
        return source;
    }
}
