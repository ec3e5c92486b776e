/*
 * Covers how AudioSystem gets along with its output: none at all, one that refuses to open, and
 * one that pulls samples from a second thread. Each test wraps an output in an AudioSystem, hands
 * that to an Engine, makes the engine current before loading a scene, and then drives time with
 * RunFrame. ThreadedOutput plays the device: it reads the stream in a loop and keeps the loudest
 * sample, which the test inspects after the engine is disposed.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class OutputTests
{
    /// <summary>A device that pulls the stream on its own thread, like the real one.</summary>
    private sealed class ThreadedOutput(bool opens) : IAudioOutput
    {
        /// <summary>
        /// Stays null when Start returns false, which is why Stop uses a null-conditional Join.
        /// </summary>
        private Thread? _thread;
        /// <summary>
        /// Cleared by the stopping thread and polled by the pull loop; volatile makes the loop see
        /// the change.
        /// </summary>
        private volatile bool _run;
        public float Peak;

        public string Description => "test device";

        public bool Start(IAudioStream stream, int sampleRate)
        {
            if (!opens) return false;
            // Set before the thread starts, otherwise the loop could see false and end at once.
            _run = true;
            _thread = new Thread(() =>
            {
                // Holds 512 stereo frames, about 10.7 ms of sound, so with a 1 ms sleep the device
                // may pull faster than real time.
                var buf = new float[1024];
                while (_run)
                {
                    stream.Read(buf);
                    foreach (var v in buf) Peak = Math.Max(Peak, Math.Abs(v));
                    Thread.Sleep(1);
                }
            });
            _thread.Start();
            return true;
        }

        public void Stop()
        {
            // The flag must drop before Join, or Join would wait forever. A second call is
            // harmless because joining a finished thread returns at once.
            _run = false;
            _thread?.Join();
        }

        public void Dispose() => Stop();
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_says_so_once_and_time_still_passes()
    {
        using var log = Log.Capture();
        var audio = new AudioSystem(new NullAudioOutput());
        using var engine = new Engine(audio);
        engine.MakeCurrent();
        AudioSource s = null!;
        engine.LoadScene("silent", _ =>
        {
            new SceneObject("L").AddComponent<AudioListener>();
            s = new SceneObject("S").AddComponent<AudioSource>();
            s.clip = Signal.Sine(300, 0.5f);
            s.Play();
        });
        // 20 frames of 0.02 s make 0.4 s, still inside the 0.5 s clip; the next 20 reach 0.8 s,
        // past its end.
        for (int i = 0; i < 20; i++) engine.RunFrame(0.02f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.3f, 0.45f);
        for (int i = 0; i < 20; i++) engine.RunFrame(0.02f);
        Assert.False(s.isPlaying);
        Assert.Single(log.Entries, e => e.Message.Contains("runs silent"));
        Assert.False(audio.IsDeviceRunning);
        Assert.Equal(0f, Signal.Peak(audio.Render(0.1f))); // offline rendering is refused while clocked by the game
    }

    [Fact]
    public void A_device_pulls_the_mix_on_its_own_thread()
    {
        var device = new ThreadedOutput(true);
        var audio = new AudioSystem(device);
        using (var engine = new Engine(audio))
        {
            engine.MakeCurrent();
            AudioSource s = null!;
            engine.LoadScene("device", _ =>
            {
                new SceneObject("L").AddComponent<AudioListener>();
                s = new SceneObject("S").AddComponent<AudioSource>();
                s.clip = Signal.Sine(300, 0.2f, amp: 0.5f);
                s.Play();
            });
            Assert.True(audio.IsDeviceRunning);
            // The wall-clock limit turns a clip that never ends into a failed assertion instead of
            // a hang.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (s.isPlaying && DateTime.UtcNow < until)
            {
                engine.RunFrame(0.01f);
                Thread.Sleep(5);
            }
            Assert.False(s.isPlaying);
            // The 0.2 s clip is 9600 frames, so the device must have pulled at least that many
            // before the source can finish.
            Assert.True(audio.FramesRendered >= 0.2f * 48000);
        }
        Assert.InRange(device.Peak, 0.45f, 0.55f);
    }

    [Fact]
    public void A_device_that_does_not_open_leaves_the_game_silent()
    {
        using var log = Log.Capture();
        var audio = new AudioSystem(new ThreadedOutput(false));
        using var engine = new Engine(audio);
        engine.MakeCurrent();
        engine.LoadScene("nodevice", _ => new SceneObject("L").AddComponent<AudioListener>());
        engine.RunFrame(0.02f);
        Assert.False(audio.IsDeviceRunning);
        Assert.Contains(log.Entries, e => e.Message.Contains("no audio device could be opened (test device)"));
    }
}
