using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Core;

namespace Benchmarks.Audio;

/// <summary>
/// Mixing cost of one second of audio at 48 kHz stereo: 64 playing 3D voices, each with a low-pass and a
/// high-pass filter, moving (Doppler), routed through an equalised group, inside one reverb zone.
/// Real time is 1 s per operation; the goal is at least 50 times faster (under 20 ms) with nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private Engine _engine = null!;
    private AudioSystem _audio = null!;
    private readonly float[] _second = new float[AudioSystem.SampleRate * 2];
    private readonly List<AudioSource> _sources = [];

    [Params(64)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        _audio = new AudioSystem();
        _engine = new Engine(_audio);
        _engine.MakeCurrent();
        var mixer = new AudioMixer("bench");
        var group = mixer.CreateGroup("Engine");
        group.lowGain = 1.2f;
        group.highGain = 0.8f;
        _engine.LoadScene("bench", _ =>
        {
            new SceneObject("Listener").AddComponent<AudioListener>();
            var zone = new SceneObject("Zone").AddComponent<AudioReverbZone>();
            zone.reverbPreset = AudioReverbPreset.StoneCorridor;
            zone.minDistance = 100f;
            zone.maxDistance = 200f;
            for (int i = 0; i < Voices; i++)
            {
                var data = new float[48000 + i * 37];
                for (int k = 0; k < data.Length; k++) data[k] = MathF.Sin(k * (0.01f + i * 0.001f)) * 0.2f;
                var o = new SceneObject("Voice" + i);
                o.Transform.Position = new Vector3(MathF.Cos(i) * 20f, 0, MathF.Sin(i) * 20f);
                var s = o.AddComponent<AudioSource>();
                s.clip = AudioClip.Create("v" + i, data, 1, i % 2 == 0 ? 48000 : 44100);
                s.loop = true;
                s.spatialBlend = 1f;
                s.pitch = 0.8f + (i % 7) * 0.1f;
                s.outputAudioMixerGroup = group;
                o.AddComponent<AudioLowPassFilter>().cutoffFrequency = 3000f + i * 50f;
                o.AddComponent<AudioHighPassFilter>().cutoffFrequency = 80f + i;
                s.Play();
                _sources.Add(s);
            }
        });
        for (int f = 0; f < 3; f++) Frame(f);
    }

    private void Frame(int f)
    {
        for (int i = 0; i < _sources.Count; i++)
            _sources[i].Transform.Position += new Vector3(0.3f, 0, 0.1f * (f % 3 - 1));
        _engine.RunFrame(1f / 60f);
    }

    /// <summary>One second of audio mixed in 60 frame-sized pieces, each after a game frame moved every voice.</summary>
    [Benchmark]
    public void MixOneSecond()
    {
        int chunk = AudioSystem.SampleRate / 60 * 2;
        for (int f = 0; f < 60; f++)
        {
            Frame(f);
            _audio.Render(_second.AsSpan(f * chunk, chunk));
        }
    }

    /// <summary>The mixer alone, as the device thread runs it: one second without game frames.</summary>
    [Benchmark]
    public void MixerThreadOneSecond() => _audio.Stream.Read(_second);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
