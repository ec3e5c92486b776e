using Platform.Assets;
using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// PCM sound data: interleaved float samples in [-1, 1], mono or stereo, at any rate.
/// Made in code or loaded from WAV or Ogg Vorbis. Shared by every source that plays it.
/// </summary>
public sealed class AudioClip : Asset
{
    private float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Frames per channel.</summary>
    public int samples => _data.Length / channels;

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int frequency { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples the mixer reads (not copied).</summary>
    internal float[] Data => _data;

    /// <summary>
    /// A clip over the given interleaved samples (taken, not copied). Channels must be 1 or 2 and the
    /// rate 1..384000 Hz; a trailing partial frame is dropped. Bad arguments log one line and give a silent clip.
    /// </summary>
    public static AudioClip Create(string name, float[] data, int channels, int rate)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2) || rate < 1 || rate > 384000)
        {
            Log.Error($"Audio clip '{name}': unsupported format ({channels} channels at {rate} Hz); using silence.");
            return new AudioClip(name, new float[1], 1, 48000);
        }
        int frames = data.Length / channels;
        if (frames * channels != data.Length) Array.Resize(ref data, frames * channels);
        if (frames == 0) data = new float[channels];
        for (int i = 0; i < data.Length; i++)
            if (!float.IsFinite(data[i])) data[i] = 0f;
        return new AudioClip(name, data, channels, rate);
    }

    /// <summary>Copies samples starting at the given frame into the buffer (interleaved); false when out of range.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(buffer.Length, _data.Length - start);
        Array.Copy(_data, start, buffer, 0, n);
        return true;
    }

    /// <summary>Overwrites samples starting at the given frame (interleaved); false when out of range.</summary>
    public bool SetData(float[] buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(buffer.Length, _data.Length - start);
        for (int i = 0; i < n; i++) _data[start + i] = float.IsFinite(buffer[i]) ? buffer[i] : 0f;
        return true;
    }

    /// <summary>Loads a WAV (8/16/24/32-bit PCM or 32/64-bit float) or Ogg Vorbis file; null and one log line on failure.</summary>
    public static AudioClip? Load(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Load(stream, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Audio clip '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a WAV or Ogg Vorbis stream, told apart by its header; null and one log line on failure.</summary>
    public static AudioClip? Load(Stream stream, string name)
    {
        try
        {
            var head = new byte[4];
            int got = stream.ReadAtLeast(head, 4, throwOnEndOfStream: false);
            if (stream.CanSeek) stream.Seek(-got, SeekOrigin.Current);
            else
            {
                var rest = new MemoryStream();
                rest.Write(head, 0, got);
                stream.CopyTo(rest);
                rest.Position = 0;
                stream = rest;
            }
            if (got == 4 && head[0] == 'R' && head[1] == 'I' && head[2] == 'F' && head[3] == 'F')
                return WavCodec.Read(stream, name);
            if (got == 4 && head[0] == 'O' && head[1] == 'g' && head[2] == 'g' && head[3] == 'S')
                return OggDecoder.Read(stream, name);
            Log.Error($"Audio clip '{name}': not a WAV or Ogg Vorbis file.");
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or NotSupportedException
                                       or EndOfStreamException or IndexOutOfRangeException or OverflowException or InvalidOperationException)
        {
            Log.Error($"Audio clip '{name}' is corrupt: {e.Message}");
            return null;
        }
    }
}
