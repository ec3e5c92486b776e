using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

/// <summary>An engine with an offline audio system, a listener at the origin looking along +z, and helpers to place sources.</summary>
internal sealed class AudioRig : IDisposable
{
    public readonly AudioSystem Audio = new();
    public readonly Engine Engine;
    public SceneObject Listener = null!;
    private readonly LogCapture _log;

    public AudioRig(Action<Scene>? build = null)
    {
        _log = Log.Capture();
        Engine = new Engine(Audio);
        Engine.MakeCurrent();
        Engine.LoadScene("audio-test", s =>
        {
            Listener = new SceneObject("Listener");
            Listener.AddComponent<AudioListener>();
            build?.Invoke(s);
        });
    }

    public LogCapture LogLines => _log;

    public AudioSource Source(AudioClip clip, Vector3 position, float spatialBlend = 1f, bool loop = true, bool play = true, string name = "Source")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.spatialBlend = spatialBlend;
        s.dopplerLevel = 0f;
        if (play) s.Play();
        return s;
    }

    /// <summary>Runs one frame of the given length and mixes the same length of audio.</summary>
    public float[] Frame(float seconds)
    {
        Engine.RunFrame(seconds);
        return Audio.Render(seconds);
    }

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
    }
}
