using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Sounds;
using Platform.Audio;
using Platform.Core;
using Tarvel;

namespace Benchmarks.Audio;

/// <summary>
/// The engine sound of the player's car (exterior voice, seven bands on and off load, limiter, wind, shift
/// and crackle) and twenty traffic voices around it, with four more looping car sounds.
/// <see cref="PlayerEngineSoundFrame"/>: the player's engine-sound logic for one frame (goal: at most 20 µs),
/// without a mixer. <see cref="MixOneSecondWithTraffic"/>: 60 game frames and the second of audio they make
/// (real time is 1 s; goal at least 50 times faster), nothing allocated in steady state.
/// <see cref="TrafficComingAndGoingOneSecond"/>: twenty traffic voices driving past the listener, in and out of
/// earshot with their layers coming and going, for 60 frames and their second of audio: nothing allocated once
/// every layer has played (the voices reuse their sources).
/// </summary>
[MemoryDiagnoser]
public class EngineSoundBenchmarks
{
    private Engine _logic = null!, _mixed = null!, _street = null!;
    private AudioSystem _audio = null!, _streetAudio = null!;
    private readonly List<Aurex> _passing = [];
    private Aurex _player = null!, _playerMixed = null!;
    private readonly List<Aurex> _traffic = [];
    private readonly float[] _second = new float[AudioSystem.SampleRate * 2];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _logic = new Engine();
        _logic.MakeCurrent();
        _logic.LoadScene("engine-sound-logic", _ =>
        {
            new SceneObject("Listener").AddComponent<AudioListener>().Transform.Position = new Vector3(4f, 1.2f, 1f);
            _player = EngineSoundTemplates.Build(new SceneObject("Car").Transform, "MuscleCar", EngineSoundTemplates.Kind.Exterior, EngineSoundMixer.Create())!;
            _player.audioListener = Component.FindObjectOfType<AudioListener>();
        });
        for (int i = 0; i < 10; i++) Drive(_logic, _player, []);

        _audio = new AudioSystem();
        _mixed = new Engine(_audio);
        _mixed.MakeCurrent();
        _mixed.LoadScene("engine-sound-mix", _ =>
        {
            new SceneObject("Listener").AddComponent<AudioListener>().Transform.Position = new Vector3(4f, 1.2f, 1f);
            var car = new SceneObject("Car");
            _playerMixed = EngineSoundTemplates.Build(car.Transform, "MuscleCar", EngineSoundTemplates.Kind.Exterior, EngineSoundMixer.Create())!;
            _playerMixed.audioListener = Component.FindObjectOfType<AudioListener>();
            foreach (var name in new[] { "skid_asphalt", "turbo_spool", "brake_squeal", "tyre_flat" })
            {
                var s = new SceneObject(name, car.Transform).AddComponent<AudioSource>();
                s.clip = SoundBank.Get(name);
                s.loop = true;
                s.spatialBlend = 1f;
                s.volume = 0.2f;
                s.Play();
            }
            var group = new TrafficEngineMixer().Group;
            string[] cars = [.. EngineSoundSet.Cars];
            for (int i = 0; i < 20; i++)
            {
                var o = new SceneObject("Traffic" + i);
                o.Transform.Position = new Vector3(MathF.Cos(i * 0.7f) * (8f + 2.5f * i), 0f, MathF.Sin(i * 0.7f) * (8f + 2.5f * i));
                var t = EngineSoundTemplates.Build(o.Transform, cars[i % cars.Length], EngineSoundTemplates.Kind.Traffic, null, group)!;
                t.audioListener = Component.FindObjectOfType<AudioListener>();
                _traffic.Add(t);
            }
        });
        for (int i = 0; i < 10; i++) { Drive(_mixed, _playerMixed, _traffic); _audio.Render(1f / 60f); }

        _streetAudio = new AudioSystem();
        _street = new Engine(_streetAudio);
        _street.MakeCurrent();
        _street.LoadScene("engine-sound-street", _ =>
        {
            var listener = new SceneObject("Listener").AddComponent<AudioListener>();
            var group = new TrafficEngineMixer().Group;
            string[] cars = [.. EngineSoundSet.Cars];
            for (int i = 0; i < 20; i++)
            {
                var t = EngineSoundTemplates.Build(new SceneObject("Passing" + i).Transform, cars[i % cars.Length], EngineSoundTemplates.Kind.Traffic, null, group)!;
                t.audioListener = listener;
                _passing.Add(t);
            }
        });
        for (int i = 0; i < 2 * StreetCycle; i++) { PassBy(); _streetAudio.Render(1f / 60f); }
    }

    private const int StreetCycle = 300;
    private int _streetFrame;

    // each car 2 m a frame along a 300 m street through the listener, its RPM on a ramp from idle to the limit
    private void PassBy()
    {
        _streetFrame++;
        for (int i = 0; i < _passing.Count; i++)
        {
            var a = _passing[i];
            int k = (_streetFrame + i * StreetCycle / _passing.Count) % StreetCycle;
            a.Transform.Parent!.Position = new Vector3(-300f + 2f * k, 0f, 6f + i);
            a.engineCurrentRPM = 800f + (a.maxRPMLimit - 800f) * k / StreetCycle;
            a.gasPedalPressing = (k / 40) % 2 == 0;
            a.carCurrentSpeed = 60f;
        }
        _street.RunFrame(1f / 60f);
    }

    private void Drive(Engine engine, Aurex player, List<Aurex> traffic)
    {
        float u = (_frame++ % 600) / 600f;
        player.engineCurrentRPM = 900f + 5000f * u;
        player.gasPedalPressing = true;
        player.carCurrentSpeed = 20f + 100f * u;
        for (int i = 0; i < traffic.Count; i++)
        {
            traffic[i].engineCurrentRPM = 1200f + 300f * i + 400f * u;
            traffic[i].gasPedalPressing = i % 3 != 0;
            traffic[i].carCurrentSpeed = 30f;
        }
        engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void PlayerEngineSoundFrame()
    {
        _logic.MakeCurrent();
        Drive(_logic, _player, []);
    }

    [Benchmark]
    public void MixOneSecondWithTraffic()
    {
        _mixed.MakeCurrent();
        int chunk = AudioSystem.SampleRate / 60 * 2;
        for (int f = 0; f < 60; f++)
        {
            Drive(_mixed, _playerMixed, _traffic);
            _audio.Render(_second.AsSpan(f * chunk, chunk));
        }
    }

    [Benchmark]
    public void TrafficComingAndGoingOneSecond()
    {
        _street.MakeCurrent();
        int chunk = AudioSystem.SampleRate / 60 * 2;
        for (int f = 0; f < 60; f++)
        {
            PassBy();
            _streetAudio.Render(_second.AsSpan(f * chunk, chunk));
        }
    }
}
