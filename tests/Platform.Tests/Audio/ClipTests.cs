/*
 * Covers how clips are decoded from WAV and Ogg Vorbis streams, and how damaged input and bad
 * arguments are handled. Inputs are written by the codec, assembled byte by byte or taken from a
 * Base64 fixture, then passed to AudioClip.Load. Failing loads must return null and report through
 * the log, which the tests capture before the call.
 */
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class ClipTests
{
    // 0.25 s of a 440 Hz sine at half scale, mono, 22050 Hz, Ogg Vorbis
    private const string OggTone = OggFixture.Base64;

    [Fact]
    public void Wav_round_trip_keeps_format_and_samples()
    {
        var clip = Signal.Sine(440, 0.1f, 22050, 0.5f);
        var ms = new MemoryStream();
        WavCodec.Write(ms, clip.Data, 1, 22050);
        // Writing leaves the position at the end, so without the rewind the loader would find no
        // data.
        ms.Position = 0;
        var back = AudioClip.Load(ms, "rt")!;
        Assert.Equal(1, back.channels);
        Assert.Equal(22050, back.frequency);
        Assert.Equal(clip.samples, back.samples);
        Assert.Equal(0.1f, back.length, 3);
        for (int i = 0; i < clip.samples; i++) Assert.InRange(back.Data[i] - clip.Data[i], -1e-4f, 1e-4f);
    }

    [Theory]
    [InlineData(1, 24)]
    [InlineData(3, 32)]
    [InlineData(1, 8)]
    public void Wav_sample_formats_decode(int format, int bits)
    {
        // The file is built by hand because the layout has to vary: format 1 is integer PCM and 3
        // is IEEE float, both in stereo at 8000 Hz.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int bytes = bits / 8, frames = 4;
        w.Write("RIFF"u8); w.Write(36 + frames * 2 * bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)2); w.Write(8000); w.Write(8000 * 2 * bytes); w.Write((short)(2 * bytes)); w.Write((short)bits);
        // The chunk declares 3 bytes but occupies 4. A reader that ignores the pad byte would look
        // for the data chunk one byte too early.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // an odd chunk to skip (padded)
        w.Write("data"u8); w.Write(frames * 2 * bytes);
        for (int i = 0; i < frames * 2; i++)
        {
            // Even indexes are left and odd are right, so different values expose swapped
            // channels. As 24-bit, 0.5 becomes 4194304, stored low byte first; 8-bit is unsigned
            // around 128, giving 192 and 96.
            float v = i % 2 == 0 ? 0.5f : -0.25f;
            if (format == 3) w.Write(v);
            else if (bits == 24) { int q = (int)(v * 8388608); w.Write((byte)q); w.Write((byte)(q >> 8)); w.Write((byte)(q >> 16)); }
            else w.Write((byte)(v * 128 + 128));
        }
        ms.Position = 0;
        var clip = AudioClip.Load(ms, "f")!;
        Assert.Equal(2, clip.channels);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(0.5f, clip.Data[0], 2);
        Assert.Equal(-0.25f, clip.Data[1], 2);
    }

    [Fact]
    public void Ogg_vorbis_decodes()
    {
        var clip = AudioClip.Load(new MemoryStream(Convert.FromBase64String(OggTone)), "tone")!;
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.24f, 0.26f);
        // Vorbis is lossy, so pitch and peak are checked within ranges rather than sample by
        // sample.
        Assert.InRange(Signal.DominantFrequency(clip.Data, 100, 2000, 22050), 437f, 443f);
        Assert.InRange(Signal.Peak(clip.Data), 0.4f, 0.6f);
    }

    /// <summary>
    /// The cases are an empty stream, a RIFF/WAVE header with no chunks, an Ogg page cut short and
    /// bytes with no known signature.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 1, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Corrupt_files_give_no_clip_and_one_line(byte[] bytes)
    {
        using var log = Log.Capture();
        Assert.Null(AudioClip.Load(new MemoryStream(bytes), "bad"));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Truncated_ogg_and_missing_files_are_handled()
    {
        var bytes = Convert.FromBase64String(OggTone);
        using var log = Log.Capture();
        var half = AudioClip.Load(new MemoryStream(bytes, 0, bytes.Length / 2), "half");
        // Either outcome is accepted for half a file, but a clip may not exceed the full 0.25 s:
        // 22050 / 4 + 1 is 5513, so at most 5512 samples.
        Assert.True(half is null || half.samples < 22050 / 4 + 1);
        Assert.Null(AudioClip.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "x.wav")));
        Assert.Contains(log.Entries, e => e.Message.Contains("could not be read"));
    }

    [Fact]
    public void Create_checks_its_arguments()
    {
        using var log = Log.Capture();
        // Two values cannot fill a three-channel frame; the result falls back to mono with one log
        // entry, counted before later calls can add more.
        var bad = AudioClip.Create("x", [1f, 2f], 3, 48000);
        Assert.Equal(1, bad.channels);
        Assert.Single(log.Entries);
        // Three values in two channels make one whole frame, and the leftover value is dropped.
        var odd = AudioClip.Create("y", [0.1f, 0.2f, float.NaN], 2, 48000);
        Assert.Equal(1, odd.samples);
        var clean = AudioClip.Create("z", [float.NaN, 0.5f], 1, 48000);
        Assert.Equal(0f, clean.Data[0]);
        var buf = new float[2];
        Assert.True(clean.GetData(buf, 0));
        // Offset 5 lies beyond the two-sample clip, so the read reports failure.
        Assert.False(clean.GetData(buf, 5));
    }
}
