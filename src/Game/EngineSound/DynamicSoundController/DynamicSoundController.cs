using Platform.Audio;
using Platform.Core;
using Platform.Maths;

namespace Tarvel;

/// <summary>
/// The engine-sound rule book: stateless laws that take one layer's current source with its clip, curves
/// and the packed per-frame values, set its volume and pitch, create, pause, resume or destroy it, and
/// return the source the caller must keep. Anything that must live between frames is in the caller's
/// <see cref="DynamicSoundState"/>.
/// </summary>
/// <remarks>
/// Packed values: audioFloats = (minDistance, maxDistance, dopplerLevel, spatialBlend); dynamicFloats =
/// (c RPM ratio, M0 master gain, g load, P pitch multiplier, θ optimisation level, A aggressiveness master,
/// T limiter divisor, Ta limiter divisor of aggressiveness layers); valveFloats = (volume, pitch,
/// minDistance, maxDistance, unused).
/// </remarks>
public static partial class DynamicSoundController
{
    public const string HighFrequency = "HighFrequency";
    public const string LowFrequency = "LowFrequency";
    public const string MedFrequency = "MedFrequency";
    public const string OffLoadSimulation = "OffLoadSimulation";

    /// <summary>A source that is there and not destroyed.</summary>
    public static bool Exists(AudioSource? source) => source is not null && !source.IsDestroyed;

    /// <summary>
    /// A new source on <paramref name="audioObjects"/> for the clip (none without a clip: the given source
    /// comes back unchanged); one kept by the holder's <see cref="AudioSourcePool"/> when it has one. It starts
    /// silent at pitch 1; playing, or paused when <paramref name="isPlay"/> is off.
    /// </summary>
    public static AudioSource? CreateAudioSource(SceneObject audioObjects, AudioSource? audioSource, AudioClip? audioClip,
        AudioRolloffMode audioRolloffMode, AudioVelocityUpdateMode velocityUpdateMode, float[] audioFloats,
        AudioMixerGroup? audioMixer, bool isPlay, bool isLoop)
    {
        if (audioClip is null) return audioSource;
        var s = audioObjects.GetComponent<AudioSourcePool>()?.Take() ?? audioObjects.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = audioFloats[3];
        s.rolloffMode = audioRolloffMode;
        s.dopplerLevel = audioFloats[2];
        s.minDistance = audioFloats[0];
        s.maxDistance = audioFloats[1];
        s.volume = 0f;
        s.pitch = 1f;
        s.velocityUpdateMode = velocityUpdateMode;
        s.clip = audioClip;
        s.loop = isLoop;
        s.outputAudioMixerGroup = audioMixer;
        if (isPlay) s.Play();
        else
        {
            s.volume = 0f;
            s.Play();
            s.Pause();
        }
        return s;
    }

    /// <summary>
    /// Destroys the source (silenced first), or hands it back to its holder's <see cref="AudioSourcePool"/>, and
    /// returns nothing for the caller to keep.
    /// </summary>
    public static AudioSource? DestroySource(AudioSource? source)
    {
        if (!Exists(source)) return null;
        source!.volume = 0f;
        source.Stop();
        if (source.SceneObject.GetComponent<AudioSourcePool>() is { IsDestroyed: false } pool) pool.Return(source);
        else Component.Destroy(source);
        return null;
    }

    /// <summary>The RPM ratio the curves are read at; 0 when there is no usable limit.</summary>
    public static float BasicClipsValue(float engineCurrentRPM, float maxRPMLimit) =>
        maxRPMLimit > 0f && float.IsFinite(engineCurrentRPM) ? engineCurrentRPM / maxRPMLimit : 0f;

    /// <summary>Whether the listener is within <paramref name="maxDistance"/> of the object; without a listener the flag keeps its value.</summary>
    public static bool AudioDistanceOptimiser(bool isAudible, AudioListener? audioListener, SceneObject measureFrom, float maxDistance)
    {
        if (audioListener is null || audioListener.IsDestroyed) return isAudible;
        return (audioListener.Transform.Position - measureFrom.Transform.Position).Length() < maxDistance;
    }

    public static void AudioValueControll(float[] audioFloats, float minDistance, float maxDistance, float dopplerLevel, float spatialBlend)
    {
        audioFloats[0] = minDistance;
        audioFloats[1] = maxDistance;
        audioFloats[2] = dopplerLevel;
        audioFloats[3] = spatialBlend;
    }

    public static void DynamicSoundValues(float[] dynamicFloats, float clipsValue, float masterVol, float gasValue, float pitchMultiplier,
        float optimisationLevel, float aggressivnessMaster, float revLimiterTweaker, float revLimiterAggressTweaker)
    {
        dynamicFloats[0] = clipsValue;
        dynamicFloats[1] = masterVol;
        dynamicFloats[2] = gasValue;
        dynamicFloats[3] = pitchMultiplier;
        dynamicFloats[4] = optimisationLevel;
        dynamicFloats[5] = aggressivnessMaster;
        dynamicFloats[6] = revLimiterTweaker;
        dynamicFloats[7] = revLimiterAggressTweaker;
    }

    public static void ValveValuesControll(float[] valveFloats, float allValvesVolume, float valvesPitch, float valvesMinDistance, float valvesMaxDistance)
    {
        valveFloats[0] = allValvesVolume;
        valveFloats[1] = valvesPitch;
        valveFloats[2] = valvesMinDistance;
        valveFloats[3] = valvesMaxDistance;
    }

    private static float Eval(KeyedCurve? curve, float x) => curve is null ? 0f : curve.Evaluate(x);

    /// <summary>
    /// The optimiser's decision for a looping layer (given its loudness e and audibility), after its law.
    /// True when the caller must create the source.
    /// </summary>
    private static bool Lifecycle(ref AudioSource? source, bool existed, OptimiseAudioSources mode, bool audible, float e, float theta)
    {
        switch (mode)
        {
            case OptimiseAudioSources.Destroy:
                if (!existed) return audible && e > theta;
                if (!audible || e < theta) source = DestroySource(source);
                return false;
            case OptimiseAudioSources.PauseSlowly:
                if (!existed) return true;
                if (source!.isPlaying && (!audible || e < theta)) source.loop = false;
                else if (audible && e > theta)
                {
                    source.loop = true;
                    if (!source.isPlaying) Resume(source);
                }
                return false;
            case OptimiseAudioSources.PauseFastly:
                if (!existed) return true;
                if (source!.isPlaying && (!audible || e < theta))
                {
                    source.volume = 0f;
                    source.Pause();
                }
                else if (audible && e > theta)
                {
                    source.loop = true;
                    if (!source.isPlaying) Resume(source);
                }
                return false;
            default:
                if (!existed) return true;
                if (!source!.isPlaying)
                {
                    source.loop = true;
                    Resume(source);
                }
                return false;
        }
    }

    /// <summary>Carries on where a paused source stopped; starts a stopped one.</summary>
    private static void Resume(AudioSource source)
    {
        source.UnPause();
        if (!source.isPlaying) source.Play();
    }
}
