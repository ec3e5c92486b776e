using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Core;
using Raylib_cs;

namespace Platform.Raylib.Audio;

/// <summary>
/// Plays the mixer through a raylib audio stream: 48 kHz stereo float, filled from a native callback on the
/// device's thread. Only one can be open at a time (the device is process-wide).
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 1024;

    private static IAudioStream? _active;
    private AudioStream _stream;
    private bool _open;

    public string Description => "raylib audio stream";

    public bool Start(IAudioStream stream, int sampleRate)
    {
        if (_open) return true;
        if (Volatile.Read(ref _active) is not null)
        {
            Log.Warning("Audio: the audio device is already in use by another output.");
            return false;
        }
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return false;
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            return false;
        }
        Volatile.Write(ref _active, stream);
        Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        var source = Volatile.Read(ref _active);
        if (source is null)
        {
            span.Clear();
            return;
        }
        try
        {
            source.Read(span);
        }
        catch (Exception)
        {
            // an exception must never cross into native code; the block is silent instead
            span.Clear();
            return;
        }
        for (int i = 0; i < span.Length; i++)
        {
            float v = span[i];
            span[i] = v > 1f ? 1f : v < -1f ? -1f : float.IsNaN(v) ? 0f : v;
        }
    }

    public void Stop()
    {
        if (!_open) return;
        _open = false;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Volatile.Write(ref _active, null);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    public void Dispose() => Stop();
}
