/*
 * Checks that a recorder attached to the audio system captures the mix as a readable WAV. One test
 * renders blocks by hand and compares the file with them sample by sample; the other lets the
 * engine's frame loop drive the mix without a device. In both, the recorder is detached, then
 * disposed, and only then is the stream rewound and decoded.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Xunit;

namespace Platform.Tests.Audio;

public class AudioRecorderTests
{
    [Fact]
    public void The_recording_holds_exactly_what_the_mixer_produced_with_a_valid_header()
    {
        using var rig = new AudioRig();
        rig.Source(Signal.Sine(440, 1f, amp: 0.5f), new Vector3(0, 0, 1), spatialBlend: 0f);
        var file = new MemoryStream();
        // The recorder must leave the stream open on Dispose, because the test reads it
        // afterwards.
        var recorder = new AudioRecorder(file, ownsStream: false);
        rig.Audio.Recorder = recorder;
        var a = rig.Audio.Render(0.25f);
        var b = rig.Audio.Render(0.25f);
        rig.Audio.Recorder = null;
        rig.Audio.Render(0.25f);   // after stopping: not recorded
        recorder.Dispose();
        Assert.Equal(0.5, recorder.Seconds, 3);

        file.Position = 0;
        var clip = WavCodec.Read(file, "recorded")!;
        Assert.Equal(2, clip.channels);
        Assert.Equal(AudioSystem.SampleRate, clip.frequency);
        // Rendered buffers are interleaved stereo, so half their length is the frame count.
        Assert.Equal(a.Length / 2 + b.Length / 2, clip.samples);
        var data = new float[clip.samples * 2];
        clip.GetData(data, 0);
        // The odd stride of 97 alternates between left and right samples.
        for (int i = 0; i < a.Length; i += 97) Assert.InRange(data[i] - a[i], -1e-4f, 1e-4f);
        for (int i = 0; i < b.Length; i += 97) Assert.InRange(data[a.Length + i] - b[i], -1e-4f, 1e-4f);
    }

    [Fact]
    public void Without_a_device_the_game_loop_records_the_mix_in_step_with_game_time()
    {
        using var engine = new Engine(new AudioSystem(new NullAudioOutput()));
        var audio = engine.GetSystem<AudioSystem>()!;
        engine.LoadScene("rec", _ =>
        {
            new SceneObject("Listener").AddComponent<AudioListener>();
            var s = new SceneObject("Tone").AddComponent<AudioSource>();
            s.clip = Signal.Sine(300, 1f, amp: 0.3f);
            s.loop = true;
            s.Play();
        });
        var file = new MemoryStream();
        var recorder = new AudioRecorder(file, ownsStream: false);
        audio.Recorder = recorder;
        // 100 frames of 0.02 s give the 2.0 s expected below.
        for (int i = 0; i < 100; i++) engine.RunFrame(0.02f);
        audio.Recorder = null;
        recorder.Dispose();
        Assert.Equal(2.0, recorder.Seconds, 2);
        file.Position = 0;
        var clip = WavCodec.Read(file, "game")!;
        var data = new float[clip.samples * 2];
        clip.GetData(data, 0);
        // The second half starts near 1 s, where the 1 s clip has played through once, so sound
        // there also depends on looping.
        Assert.True(data.Skip(data.Length / 2).Max() > 0.1f, "the tone was not recorded");
    }
}
