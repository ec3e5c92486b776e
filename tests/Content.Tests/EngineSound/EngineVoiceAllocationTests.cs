/*
 * Measures what engine voices allocate per frame once they are warm. `Street` builds a scene of
 * traffic voices and moves them past a listener; its `Frame` sets their inputs, runs the engine
 * and renders the audio. Each test first runs enough frames to create what the voices need and
 * only then hands its frame method to `SteadyAllocations.Measure`. The pooled street and the
 * player's voice must come out at zero, and the street without a pool must not.
 */
using System.Numerics;
using Content.Sounds;
using Platform.Audio;
using Platform.Core;
using Platform.Tests;
using Tarvel;

namespace Content.Tests.EngineSound;

/// <summary>
/// What engine voices allocate once warm: traffic voices driving past the listener, in and out of earshot while
/// their engines rev through the bands, and the player's voice with every effect on.
/// </summary>
public class EngineVoiceAllocationTests
{
    /// <summary>
    /// A cycle of 300 frames is 5 s at 60 frames a second. Twenty voices spread over it follow each
    /// other 15 frames apart.
    /// </summary>
    private const int Voices = 20, Cycle = 300;

    private sealed class Street : IDisposable
    {
        public readonly Engine Engine;
        public readonly AudioSystem Audio = new();
        public readonly List<Aurex> Cars = [];
        /// <summary>
        /// Holds one frame of sound, two floats per sample pair, and is used again each frame so
        /// that the harness adds no allocation of its own.
        /// </summary>
        public readonly float[] Chunk = new float[AudioSystem.SampleRate / 60 * 2];
        private int _frame;

        public Street(bool pool)
        {
            Engine = new Engine(Audio);
            Engine.MakeCurrent();
            var group = new TrafficEngineMixer().Group;
            string[] cars = [.. EngineSoundSet.Cars, .. EngineSoundSet.TrafficOnly];
            Engine.LoadScene("traffic-voices", _ =>
            {
                var listener = new SceneObject("Listener").AddComponent<AudioListener>();
                for (int i = 0; i < Voices; i++)
                {
                    var car = new SceneObject("Traffic" + i);
                    var a = EngineSoundTemplates.Build(car.Transform, cars[i % cars.Length], EngineSoundTemplates.Kind.Traffic, null, group)!;
                    a.audioListener = listener;
                    a.poolAudioSources = pool;
                    Cars.Add(a);
                }
            });
        }

        /// <summary>One frame: each car 2 m further along a 300 m street through the listener, its RPM on a ramp from idle to the limit.</summary>
        public void Frame()
        {
            _frame++;
            for (int i = 0; i < Cars.Count; i++)
            {
                var a = Cars[i];
                // The car's place in the cycle, shifted by 15 frames per car: in frame 1, car 3 is
                // at 1 + 45 = 46. The remainder sends a car that reaches the end back to the
                // start.
                int k = (_frame + i * Cycle / Voices) % Cycle;
                // x runs from -300 to 298 in steps of 2 and crosses 0 at k = 150. The parent is
                // moved because the voice was built beneath the car's transform.
                a.Transform.Parent!.Position = new Vector3(-300f + 2f * k, 0f, 6f + i);
                a.engineCurrentRPM = 800f + (a.maxRPMLimit - 800f) * k / Cycle;
                // The pedal changes over every 40 frames, so the on-load and off-load sounds both
                // come into use along the way.
                a.gasPedalPressing = (k / 40) % 2 == 0;
                a.carCurrentSpeed = 60f;
            }
            Engine.RunFrame(1f / 60f);
            Audio.Render(Chunk);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Voices_coming_and_going_reuse_their_sources_and_allocate_nothing()
    {
        using var street = new Street(pool: true);
        int fewest = int.MaxValue, most = 0;
        double loudest = 0;
        // Three full cycles take each car through each position and speed before anything is
        // measured, so the pools have been filled by then.
        for (int f = 0; f < 3 * Cycle; f++)
        {
            street.Frame();
            int live = street.Cars.Sum(a => a.LiveSourceCount());
            fewest = Math.Min(fewest, live);
            most = Math.Max(most, live);
            loudest = Math.Max(loudest, Spectrum.Rms(street.Chunk));
        }
        // A silent street would allocate nothing either, so the zero below counts only if sound
        // was rendered.
        Assert.True(loudest > 0.01, $"the street is silent ({loudest:0.0000})");
        // the layers really come and go: far cars have none, near ones a few
        Assert.True(fewest < most && most <= Voices * 4, $"live layers between {fewest} and {most}");
        long bytes = SteadyAllocations.Measure(street.Frame, framesPerWindow: Cycle / 2);
        Assert.Equal(0, bytes);
        // Each source a car owns must be either playing or waiting in its pool, so none is lost or
        // left behind on the way.
        foreach (var a in street.Cars)
            Assert.Equal(a.audioSources!.GetComponents<AudioSource>().Length,
                a.LiveSourceCount() + a.audioSources.GetComponent<AudioSourcePool>()!.Count);
    }

    /// <summary>
    /// The counterpart to the test above: it shows that this traffic does cause allocations and
    /// that the measurement sees them, so the zero there is the pool's doing.
    /// </summary>
    [Fact]
    public void Without_the_pool_the_same_street_allocates_as_layers_come_and_go()
    {
        using var street = new Street(pool: false);
        for (int f = 0; f < 3 * Cycle; f++) street.Frame();
        Assert.True(SteadyAllocations.Measure(street.Frame, framesPerWindow: Cycle / 2) > 0);
    }

    [Fact]
    public void The_player_voice_with_valves_and_wind_allocates_nothing_at_high_rpm()
    {
        var audio = new AudioSystem();
        using var engine = new Engine(audio);
        engine.MakeCurrent();
        Aurex player = null!;
        engine.LoadScene("player-voice", _ =>
        {
            var listener = new SceneObject("Listener").AddComponent<AudioListener>();
            listener.Transform.Position = new Vector3(4f, 1.2f, 1f);
            player = EngineSoundTemplates.Build(new SceneObject("Car").Transform, "TurboCoupe", EngineSoundTemplates.Kind.Exterior, EngineSoundMixer.Create())!;
            player.audioListener = listener;
        });
        // With the valves off, the test would pass without touching the part it is meant to cover.
        Assert.Equal(EngineValve.On, player.enableValves);
        var chunk = new float[AudioSystem.SampleRate / 60 * 2];
        int frame = 0;
        void Frame()
        {
            // pulling hard between 70 and 95 % of the limit: a valve shot about every frame
            float u = (frame++ % 240) / 240f;
            player.engineCurrentRPM = player.maxRPMLimit * (0.7f + 0.25f * u);
            player.gasPedalPressing = true;
            player.carCurrentSpeed = 100f + 60f * u;
            engine.RunFrame(1f / 60f);
            audio.Render(chunk);
        }
        // Ten seconds, or two and a half climbs of 240 frames, for the voice to create its
        // sources. The check that follows confirms the valve source is among them before measuring
        // starts.
        for (int i = 0; i < 600; i++) Frame();
        Assert.True(player.ValveSource is not null);
        Assert.Equal(0, SteadyAllocations.Measure(Frame, framesPerWindow: 120));
    }
}
