using System.Buffers.Binary;
using System.Diagnostics;
using Platform.Core;

namespace Game.Replay;

/// <summary>
/// Appends a recording to its file while it runs: samples go into one preallocated block, and the
/// block is written and flushed at least every <see cref="FlushSeconds"/> of wall time (or when full),
/// so a process that dies loses at most that much. A write that fails logs one line and stops the
/// file; the recording in memory goes on.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    /// <summary>Longest wall time between flushes.</summary>
    public const double FlushSeconds = 0.5;

    private readonly byte[] _block = new byte[ReplayFormat.MaxBlockBytes];
    private readonly long _flushTicks = (long)(Stopwatch.Frequency * FlushSeconds);
    private FileStream? _stream;
    private int _count;
    private long _lastFlush;

    private ReplayWriter(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
        _lastFlush = Stopwatch.GetTimestamp();
    }

    public string Path { get; }

    /// <summary>Samples written so far (flushed or waiting in the block).</summary>
    public long Samples { get; private set; }

    public bool Failed { get; private set; }

    /// <summary>Opens the file and writes its header; null with one logged line when it cannot.</summary>
    /// <param name="overwrite">replace an existing file (a path the user named); otherwise never touch one</param>
    public static ReplayWriter? Create(string path, ReplayHeader header, bool overwrite)
    {
        try
        {
            var stream = new FileStream(path, overwrite ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1);
            var writer = new ReplayWriter(stream, path);
            Span<byte> head = stackalloc byte[ReplayFormat.MaxHeaderBytes];
            int n = ReplayFormat.WriteHeader(head, header);
            stream.Write(head[..n]);
            stream.Flush();
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot write replay file '{Platform.Storage.Echo.Short(path)}': {e.Message}");
            return null;
        }
    }

    /// <summary>Adds one step; writes the block when it is full or due. No allocation.</summary>
    public void Append(in VehicleInput input, in VehicleTransform pose, in VehicleVelocity velocity)
    {
        if (_stream is null) return;
        ReplayFormat.WriteSample(_block.AsSpan(2 + _count * ReplayFormat.SampleBytes), input, pose, velocity);
        _count++;
        Samples++;
        if (_count == ReplayFormat.MaxBlockSamples || Stopwatch.GetTimestamp() - _lastFlush >= _flushTicks) Flush();
    }

    /// <summary>Writes the waiting samples as one block and hands them to the system.</summary>
    public void Flush()
    {
        _lastFlush = Stopwatch.GetTimestamp();
        if (_stream is null || _count == 0) return;
        BinaryPrimitives.WriteUInt16LittleEndian(_block, (ushort)_count);
        int length = 2 + _count * ReplayFormat.SampleBytes;
        BinaryPrimitives.WriteUInt32LittleEndian(_block.AsSpan(length), Crc32.Compute(_block.AsSpan(0, length)));
        _count = 0;
        try
        {
            // one write per block: a process killed in between leaves whole blocks only
            _stream.Write(_block, 0, length + 4);
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Replay file '{Platform.Storage.Echo.Short(Path)}' stopped: {e.Message}");
            Failed = true;
            Close();
        }
    }

    public void Dispose()
    {
        Flush();
        Close();
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }
}
