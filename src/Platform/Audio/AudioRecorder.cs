using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Records the mixed output as a 16-bit stereo WAV stream. The mixer hands it each buffer it
/// produces (on whatever thread mixes); the game thread writes what has gathered to the stream, and
/// disposing finishes the file's header. Safe against a reader on another thread.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    private readonly Stream _out;
    private readonly bool _ownsStream;
    private readonly int _rate;
    private readonly object _lock = new();
    private byte[] _pending = new byte[1 << 16];
    private int _pendingCount;
    private byte[] _writing = new byte[1 << 16];
    private long _dataBytes;
    private bool _closed;

    public AudioRecorder(Stream output, int sampleRate = AudioSystem.SampleRate, bool ownsStream = true)
    {
        _out = output;
        _ownsStream = ownsStream;
        _rate = sampleRate;
        Span<byte> header = stackalloc byte[44];
        WriteHeader(header, 0);
        _out.Write(header);
    }

    public static AudioRecorder Create(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds
    {
        get { lock (_lock) return (_dataBytes + _pendingCount) / 4.0 / _rate; }
    }

    /// <summary>Mixer side: takes a buffer of interleaved stereo samples in [-1, 1].</summary>
    public void Add(ReadOnlySpan<float> interleavedStereo)
    {
        lock (_lock)
        {
            if (_closed) return;
            int bytes = interleavedStereo.Length * 2;
            if (_pendingCount + bytes > _pending.Length) Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _pendingCount + bytes));
            var s = _pending.AsSpan(_pendingCount, bytes);
            for (int i = 0; i < interleavedStereo.Length; i++)
            {
                float v = interleavedStereo[i];
                v = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                BinaryPrimitives.WriteInt16LittleEndian(s[(i * 2)..], (short)MathF.Round(v * 32767f));
            }
            _pendingCount += bytes;
        }
    }

    /// <summary>Game side: writes what the mixer has handed over.</summary>
    public void Flush()
    {
        int count;
        lock (_lock)
        {
            if (_closed || _pendingCount == 0) return;
            (_pending, _writing) = (_writing, _pending);
            count = _pendingCount;
            _pendingCount = 0;
            if (_pending.Length < _writing.Length) _pending = new byte[_writing.Length];
        }
        _out.Write(_writing, 0, count);
        _dataBytes += count;
    }

    public void Dispose()
    {
        if (_closed) return;
        Flush();
        lock (_lock) _closed = true;
        if (_out.CanSeek)
        {
            Span<byte> header = stackalloc byte[44];
            WriteHeader(header, _dataBytes);
            _out.Seek(0, SeekOrigin.Begin);
            _out.Write(header);
            _out.Seek(0, SeekOrigin.End);
        }
        _out.Flush();
        if (_ownsStream) _out.Dispose();
    }

    private void WriteHeader(Span<byte> s, long dataBytes)
    {
        int data = (int)Math.Min(dataBytes, int.MaxValue - 64);
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], _rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], _rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
    }
}
