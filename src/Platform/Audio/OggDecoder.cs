/*
 * Decodes a Vorbis stream buffer by buffer into one interleaved float list and builds an AudioClip
 * from it; the stream is left open for the caller.
 */
using Platform.Core;

namespace Platform.Audio;

/// <summary>Ogg Vorbis decoding into a clip (first two channels kept).</summary>
internal static class OggDecoder
{
    /// <summary>
    /// Counted in frames: 86,400,000 is 30 minutes at 48 kHz, but about 32.7 minutes at 44.1 kHz.
    /// </summary>
    private const long MaxFrames = 48000L * 60 * 30;

    public static AudioClip? Read(Stream stream, string name)
    {
        using var vorbis = new NVorbis.VorbisReader(stream, closeOnDispose: false);
        int channels = vorbis.Channels, rate = vorbis.SampleRate;
        if (channels < 1 || rate < 1)
        {
            Log.Error($"Audio clip '{name}': Ogg stream without audio.");
            return null;
        }
        int outCh = Math.Min(channels, 2);
        // The reported length only presizes the list; capping it keeps a huge value from
        // overflowing the int cast or reserving more than the limit allows.
        var output = new List<float>(Math.Max(0, (int)Math.Min(vorbis.TotalSamples, MaxFrames)) * outCh);
        var buf = new float[4096 * channels];
        long frames = 0;
        int n;
        while ((n = vorbis.ReadSamples(buf, 0, buf.Length)) > 0)
        {
            int fr = n / channels;
            for (int f = 0; f < fr; f++)
                for (int c = 0; c < outCh; c++) output.Add(buf[f * channels + c]);
            frames += fr;
            if (frames > MaxFrames)
            {
                Log.Error($"Audio clip '{name}': Ogg stream too long; cut at 30 minutes.");
                break;
            }
        }
        return AudioClip.Create(name, output.ToArray(), outCh, rate);
    }
}
