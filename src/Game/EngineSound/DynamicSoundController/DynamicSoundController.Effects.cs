/*
 * Runs the wind, valve and crackle voices of an engine sound. Each public method takes the
 * caller's current source and returns the one to keep, which may be new, unchanged or gone, so the
 * caller must store the result and pass it back on the next call. The crackle methods first let
 * CrackleSource create, pause or destroy the source and update state.canBePlayed, then call Arm,
 * which reads that flag. Both steps must therefore work on the same DynamicSoundState. Curves here
 * are read at dynamicFloats[0], except those of the wind, which follow speed.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Maths;

namespace Tarvel;

public static partial class DynamicSoundController
{
    /// <summary>
    /// Wind by speed ratio (speed / maxSpeed): volume = vol(s) × windMasterVolume, pitch = pitch(s), on its own
    /// object, distances and group; audible while the listener is within the wind's maximum distance.
    /// </summary>
    public static AudioSource? WindNoise(DynamicSoundState state, SceneObject? windPosition, SceneObject audioObjects, AudioSource? audioSource,
        AudioClip? windClip, KeyedCurve volCurve, KeyedCurve pitchCurve, WindNoiseEnum windNoiseEnabled, AudioRolloffMode audioRolloffMode,
        AudioVelocityUpdateMode audioVelocityUpdateMode, AudioMixerGroup? windMixer, AudioMixerGroup? audioMixer,
        OptimiseAudioSources optimiseAudioSources, AudioListener? audioListener, float[] dynamicFloats, float windMasterVolume,
        float windMinDistance, float windMaxDistance, float[] audioFloats, float currentSpeed, float maxSpeed)
    {
        if (windClip is null) return audioSource;
        if (windNoiseEnabled != WindNoiseEnum.On) return DestroySource(audioSource);
        // The state's own array is refilled on each call, so no new one is allocated. Its slots
        // follow the order of audioFloats: minimum distance, maximum distance, Doppler level,
        // spatial blend. Only the two distances are the wind's own.
        var f = state.windAudioFloats;
        f[0] = windMinDistance;
        f[1] = windMaxDistance;
        f[2] = audioFloats[2];
        f[3] = audioFloats[3];
        // A missing or destroyed wind object falls back to the layers' holder. The same object
        // then serves for the distance check and as the place where the source is created, so the
        // two cannot disagree.
        state._windPosition = windPosition is not null && !windPosition.IsDestroyed ? windPosition : audioObjects;
        state._windMixer = windMixer ?? audioMixer;
        state.isWindAudible = AudioDistanceOptimiser(state.isWindAudible, audioListener, state._windPosition, windMaxDistance);
        // A maximum speed of zero or less gives ratio 0 instead of a division by zero. The ratio
        // is not clamped: 100 of 250 reads the curves at 0.4, and 300 of 250 reads them at 1.2.
        float s = maxSpeed > 0f ? currentSpeed / maxSpeed : 0f;
        float v = volCurve.Evaluate(s) * windMasterVolume;
        bool existed = Exists(audioSource);
        if (existed)
        {
            audioSource!.volume = v;
            audioSource.pitch = pitchCurve.Evaluate(s);
        }
        // True asks for a new source. Lifecycle takes the source by ref, so it can also replace
        // it, which is why existence was sampled beforehand. A source made here gets its volume
        // and pitch from the block above on the next call.
        if (Lifecycle(ref audioSource, existed, optimiseAudioSources, state.isWindAudible, v, dynamicFloats[4]))
            audioSource = CreateAudioSource(state._windPosition, audioSource, windClip, audioRolloffMode, audioVelocityUpdateMode, f, state._windMixer, true, true);
        return audioSource;
    }

    /// <summary>
    /// One valve shot: with a source, a random clip plays once when the listener is in reach, at volume ×
    /// valvesRPMVolume(c) and the valve pitch; without one, a silent source is made (no shot on that call).
    /// Switched off, the source is destroyed.
    /// </summary>
    public static AudioSource? ValvesSFX(SceneObject? valvePosition, SceneObject audioSources, AudioSource? audioSource,
        IReadOnlyList<AudioClip>? valveClips, AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode audioVelocityUpdateMode,
        EngineValve enableValves, AudioMixerGroup? audioMixer, KeyedCurve valvesRPMVolume, AudioListener? audioListener,
        float[] valveFloats, float[] audioFloats, float[] dynamicFloats)
    {
        // An empty list must leave early, because the random index below needs at least one clip.
        if (valveClips is null || valveClips.Count == 0) return audioSource;
        // With a valve volume of 0.25 and a curve value of 0.8 the result is 0.2.
        float volume = valveFloats[0] * valvesRPMVolume.Evaluate(dynamicFloats[0]);
        if (Exists(audioSource) && audioSource!.Enabled)
        {
            // The reach is the same valveFloats[3] that the source gets as its maximum distance,
            // and a listener exactly at that distance hears no shot. Without a listener nothing is
            // fired, but volume and pitch are still brought up to date.
            if (audioListener is not null && !audioListener.IsDestroyed
                && (audioListener.Transform.Position - audioSource.Transform.Position).Length() < valveFloats[3])
                audioSource.PlayOneShot(valveClips[Rng.Range(0, valveClips.Count)]);
            audioSource.volume = volume;
            audioSource.pitch = valveFloats[1];
        }
        else
        {
            var holder = valvePosition is not null && !valvePosition.IsDestroyed ? valvePosition : audioSources;
            if (!holder.ActiveSelf) holder.SetActive(true);
            // No clip is assigned, since each shot brings its own through PlayOneShot. Looping and
            // play-on-awake are off for the same reason.
            var s = holder.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.spatialBlend = audioFloats[3];
            s.rolloffMode = audioRolloffMode;
            s.dopplerLevel = audioFloats[2];
            s.volume = volume;
            s.pitch = valveFloats[1];
            s.minDistance = valveFloats[2];
            s.maxDistance = valveFloats[3];
            s.velocityUpdateMode = audioVelocityUpdateMode;
            s.loop = false;
            if (audioMixer is not null) s.outputAudioMixerGroup = audioMixer;
            audioSource = s;
        }
        if (enableValves == EngineValve.Off) audioSource = DestroySource(audioSource);
        return audioSource;
    }

    /// <summary>
    /// The crackle gate of a muffler with a start delay and a random skip: manages the crackle source by the
    /// optimiser mode and arms it (sets its loop flag, read by the muffler as "play soon") after a lift-off
    /// that followed a press, or during a shift when crackles may play then.
    /// </summary>
    public static AudioSource? MufflerCrackleRandom(DynamicSoundState state, SceneObject audioObjects, AudioSource? audioSource,
        IReadOnlyList<AudioClip>? crackleClip, AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode audioVelocityUpdateMode,
        AudioMixerGroup? audioMixer, KeyedCurve crackleVolCurve, OptimiseAudioSources optimiseAudioSources, float[] dynamicFloats,
        float[] audioFloats, bool playDuringShifting, bool isGasPedalPressing, bool isShifting, bool isAudible, int oneShotController)
    {
        // A clip is drawn only while there is no source, because CrackleSource uses it only when
        // creating one.
        AudioClip? clip = !Exists(audioSource) && crackleClip is { Count: > 0 } ? crackleClip[Rng.Range(0, crackleClip.Count)] : null;
        float v = crackleVolCurve.Evaluate(dynamicFloats[0]);
        audioSource = CrackleSource(state, audioObjects, audioSource, clip, audioRolloffMode, audioVelocityUpdateMode, audioMixer,
            optimiseAudioSources, audioFloats, v, dynamicFloats[4], isAudible, oneShotController);
        float m0 = dynamicFloats[1], p = dynamicFloats[3];
        // The gate tests the curve value times the master gain: 0.5 × 0.2 = 0.1 passes, 0.5 × 0.15
        // = 0.075 does not.
        if (!isGasPedalPressing && v * m0 > 0.09f)
        {
            if (playDuringShifting)
            {
                if (oneShotController == 2 && Exists(audioSource)) Arm(state, audioSource!, v * m0, p);
            }
            else
            {
                if (oneShotController == 2 && Exists(audioSource) && !isShifting) Arm(state, audioSource!, v * m0, p);
                return audioSource;
            }
        }
        // The shift path asks for neither a released pedal nor a minimum volume. It can follow the
        // arming above in the same call, which does no harm because the same volume and pitch are
        // written again.
        if (playDuringShifting && isShifting && Exists(audioSource)) Arm(state, audioSource!, v * m0, p);
        return audioSource;
    }

    /// <summary>The plain crackle gate: arms after a lift-off that followed a press, nothing else.</summary>
    public static AudioSource? MufflerCrackleSimple(DynamicSoundState state, SceneObject audioObjects, AudioSource? audioSource,
        AudioClip? crackleClip, AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode audioVelocityUpdateMode,
        AudioMixerGroup? audioMixer, KeyedCurve crackleVolCurve, OptimiseAudioSources optimiseAudioSources, float[] dynamicFloats,
        float[] audioFloats, bool isGasPedalPressing, bool isAudible, int oneShotController)
    {
        float v = crackleVolCurve.Evaluate(dynamicFloats[0]);
        audioSource = CrackleSource(state, audioObjects, audioSource, crackleClip, audioRolloffMode, audioVelocityUpdateMode, audioMixer,
            optimiseAudioSources, audioFloats, v, dynamicFloats[4], isAudible, oneShotController);
        float m0 = dynamicFloats[1];
        // Must come after CrackleSource, which may only now have created the source and allowed it
        // to play. If the gate stays shut, the source keeps its earlier volume and pitch.
        if (!isGasPedalPressing && oneShotController == 2 && v * m0 > 0.09f && Exists(audioSource))
            Arm(state, audioSource!, v * m0, dynamicFloats[3]);
        return audioSource;
    }

    /// <summary>
    /// Starts no playback itself. The loop flag is raised only on a stopped source that canBePlayed
    /// allows, while pitch and volume are written in either case, so a crackle already sounding
    /// follows the revs.
    /// </summary>
    private static void Arm(DynamicSoundState state, AudioSource source, float volume, float pitch)
    {
        if (!source.isPlaying && state.canBePlayed) source.loop = true;
        source.pitch = pitch;
        source.volume = volume;
    }

    /// <summary>
    /// Decides whether the source exists and whether Arm may raise its flag. The threshold theta is
    /// compared with the bare curve value v, without the master gain that the callers' own gate
    /// includes.
    /// </summary>
    private static AudioSource? CrackleSource(DynamicSoundState state, SceneObject audioObjects, AudioSource? source, AudioClip? clip,
        AudioRolloffMode rolloff, AudioVelocityUpdateMode velocity, AudioMixerGroup? mixer, OptimiseAudioSources mode, float[] audioFloats,
        float v, float theta, bool audible, int oneShotController)
    {
        switch (mode)
        {
            case OptimiseAudioSources.Destroy:
                if (!Exists(source))
                {
                    if (audible && oneShotController == 2 && v > theta)
                    {
                        source = CreateAudioSource(audioObjects, source, clip, rolloff, velocity, audioFloats, mixer, false, false);
                        state.canBePlayed = true;
                    }
                }
                else if (!audible)
                {
                    // Only loss of audibility removes the source; a v that drops below theta
                    // leaves it in place.
                    source = DestroySource(source);
                    state.canBePlayed = false;
                }
                return source;
            case OptimiseAudioSources.PauseSlowly:
            case OptimiseAudioSources.PauseFastly:
                if (!Exists(source)) source = CreateAudioSource(audioObjects, source, clip, rolloff, velocity, audioFloats, mixer, false, false);
                // Creation may yield no source, and the lines below dereference it.
                if (!Exists(source)) return source;
                // With theta at 0.01, a v of 0.005 pauses a playing source and withdraws
                // permission, and 0.02 grants it again once stopped. Exactly 0.01 changes nothing
                // while audible.
                if (source!.isPlaying && (!audible || v < theta))
                {
                    source.volume = 0f;
                    source.Pause();
                    state.canBePlayed = false;
                }
                else if (!source.isPlaying && audible && v > theta) state.canBePlayed = true;
                return source;
            // Here the source is kept regardless of audibility and v, and permission is renewed
            // whenever it is not playing.
            default:
                if (!Exists(source)) source = CreateAudioSource(audioObjects, source, clip, rolloff, velocity, audioFloats, mixer, false, false);
                if (Exists(source) && !source!.isPlaying) state.canBePlayed = true;
                return source;
        }
    }
}
