/*
 * Builds child scene objects that carry one configured AudioSource, and adds filters to such a
 * source on request. Both creation overloads end in the one that takes a mixer group: it finds or
 * makes a shared holder under the owner, places a new object there, sets the source up, then plays
 * it and schedules its destruction if asked. The filter methods put their component on the
 * source's own scene object, so they come after creation.
 */
using Platform.Audio;
using Platform.Core;

namespace Game.Vehicle;

/// <summary>Makes the audio sources of a car's sound makers under the owner's "All Audio Sources" child.</summary>
public static class Movra_AudioSource
{
    public const string HolderName = "All Audio Sources";

    public static AudioSource NewAudioSource(SceneObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished) =>
        NewAudioSource(null, go, audioName, minDistance, maxDistance, volume, audioClip, loop, playNow, destroyAfterFinished);

    public static AudioSource NewAudioSource(AudioMixerGroup? audioMixer, SceneObject go, string audioName, float minDistance, float maxDistance,
        float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        // The holder is looked up by name, so later sources of the same owner share the one made
        // by the first call.
        var holder = go.Transform.Find(HolderName);
        if (holder == null)
        {
            var h = new SceneObject(HolderName, go.Transform);
            h.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            holder = h.Transform;
        }
        var o = new SceneObject(audioName, holder);
        // The world pose is taken from the owner after parenting, so the sound starts at the owner
        // even if the holder has been moved.
        o.Transform.SetPositionAndRotation(go.Transform.Position, go.Transform.Rotation);
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        if (audioMixer is not null) source.outputAudioMixerGroup = audioMixer;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.volume = volume;
        source.clip = audioClip;
        source.loop = loop;
        source.dopplerLevel = 0.5f;
        source.ignoreListenerPause = false;
        source.ignoreListenerVolume = false;
        // Two zero distances mean a flat sound without position, such as a cabin sound; 5 and 50
        // give a blend of 1, fully positional.
        source.spatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;
        if (playNow) source.Play();
        // The delay is the clip's length counted from this call, whether or not the source plays
        // or loops. Without a clip the object is destroyed at once, so the caller must not keep
        // the returned source.
        if (destroyAfterFinished)
        {
            if (audioClip is not null) SceneObject.Destroy(o, audioClip.length);
            else SceneObject.Destroy(o);
        }
        return source;
    }

    public static void NewHighPassFilter(AudioSource? source, float frequency, float level)
    {
        if (source == null) return;
        var f = source.SceneObject.AddComponent<AudioHighPassFilter>();
        f.cutoffFrequency = frequency;
        f.highpassResonanceQ = level;
    }

    public static void NewLowPassFilter(AudioSource? source, float frequency)
    {
        if (source == null) return;
        source.SceneObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = frequency;
    }
}
