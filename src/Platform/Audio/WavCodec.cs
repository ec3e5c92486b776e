/*
 * Turns WAV bytes into float clips and float samples back into WAV bytes. Read walks the chunks in
 * stream order, remembers the format chunk, and on the data chunk checks the layout, then passes
 * each kept sample to Decode. Layouts it rejects go through Fail, which logs the reason and yields
 * null. The stream overload of Write builds header and samples in one buffer; the path overload
 * opens a file and hands over to it.
 */
using System.Buffers.Binary;
using Platform.Core;

namespace Platform.Audio;

/// <summary>RIFF WAVE reading (PCM 8/16/24/32, float 32/64, extensible) and 16-bit PCM writing.</summary>
public static class WavCodec
{
    /// <summary>
    /// Counted in frames, not time: 86,400,000 is 30 minutes at 48 kHz but 15 at 96 kHz.
    /// </summary>
    private const int MaxFrames = 48000 * 60 * 30;

    /// <summary>Reads a WAV stream into a clip; null and one log line when the data is not usable.</summary>
    public static AudioClip? Read(Stream stream, string name)
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        if (new string(r.ReadChars(4)) != "RIFF") return Fail(name, "missing RIFF header");
        r.ReadUInt32();
        if (new string(r.ReadChars(4)) != "WAVE") return Fail(name, "missing WAVE tag");
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (true)
        {
            var idBytes = r.ReadBytes(4);
            if (idBytes.Length < 4) return Fail(name, "no data chunk");
            string id = System.Text.Encoding.ASCII.GetString(idBytes);
            uint size = r.ReadUInt32();
            if (id == "fmt ")
            {
                if (size < 16 || size > 1024) return Fail(name, "bad format chunk");
                var fmt = r.ReadBytes((int)size);
                if (fmt.Length < size) return Fail(name, "truncated format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // In the extensible format the real code is the first two bytes of the sub-format
                // GUID at offset 24, so the chunk must hold at least 26 bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                // Chunks are padded to even length and the size leaves the pad out; without this
                // the next chunk id would start one byte early.
                if ((size & 1) == 1) r.ReadByte();
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) return Fail(name, "data before format");
                if (channels is < 1 or > 8 || rate is < 1 or > 384000) return Fail(name, $"unsupported layout ({channels} channels, {rate} Hz)");
                int bytesPer = bits / 8;
                bool ok = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits is 32 or 64);
                if (!ok) return Fail(name, $"unsupported sample format {format}/{bits} bits");
                // The checks above keep the divisor above zero. A partial last frame is dropped:
                // 10 bytes of 16-bit stereo give 10 / 4 = 2 frames.
                long frames = size / (uint)(bytesPer * channels);
                if (frames > MaxFrames) return Fail(name, "too long");
                var raw = r.ReadBytes((int)(frames * bytesPer * channels));
                // Recounted from the bytes that arrived, so data cut short gives a shorter clip.
                frames = raw.Length / (bytesPer * channels);
                // Channels past the second are dropped, not mixed in.
                int outCh = Math.Min(channels, 2);
                var data = new float[frames * outCh];
                for (long f = 0; f < frames; f++)
                    for (int c = 0; c < outCh; c++)
                    {
                        // Steps by the source channel count: with 6 channels of 16 bits, frame 1,
                        // channel 1 starts at (6 + 1) * 2 = 14.
                        int o = (int)((f * channels + c) * bytesPer);
                        data[f * outCh + c] = Decode(raw.AsSpan(o, bytesPer), format, bits);
                    }
                return AudioClip.Create(name, data, outCh, rate);
            }
            else
            {
                long skip = size + (size & 1);
                if (stream.CanSeek) stream.Seek(skip, SeekOrigin.Current);
                else r.ReadBytes((int)Math.Min(skip, int.MaxValue));
            }
        }
    }

    /// <summary>
    /// Integers are divided by half their range, giving -1 up to about 1; 8-bit is unsigned around
    /// 128, so 0 gives -1. The 24-bit shifts copy the sign bit down: FF FF FF becomes -1, not
    /// 16777215. Floats pass unscaled.
    /// </summary>
    private static float Decode(ReadOnlySpan<byte> b, int format, int bits)
    {
        if (format == 3) return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(b) : (float)BinaryPrimitives.ReadDoubleLittleEndian(b);
        return bits switch
        {
            8 => (b[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }

    private static AudioClip? Fail(string name, string why)
    {
        Log.Error($"Audio clip '{name}' is not a usable WAV file: {why}.");
        return null;
    }

    /// <summary>Writes interleaved samples as 16-bit PCM WAV (clamped to [-1, 1]).</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        // Drops an incomplete last frame: 5 stereo samples give 2 frames, 8 data bytes.
        int frames = interleaved.Length / channels;
        int dataBytes = frames * channels * 2;
        var buf = new byte[44 + dataBytes];
        var s = buf.AsSpan();
        "RIFF"u8.CopyTo(s);
        // This size leaves out the tag and the size field itself: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < frames * channels; i++)
        {
            float v = Math.Clamp(interleaved[i], -1f, 1f);
            // Scaling by 32767 keeps 1 within a short; Read brings it back as 32767 / 32768.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        stream.Write(buf);
    }

    /// <summary>Writes a clip to a WAV file.</summary>
    public static void Write(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        Write(f, clip.Data, clip.channels, clip.frequency);
    }
}
