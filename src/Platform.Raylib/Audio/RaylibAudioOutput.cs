using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Core;
using Raylib_cs;

namespace Platform.Raylib.Audio;

/// <summary>
/// Plays the mixer through a raylib audio stream: 48 kHz stereo float, filled from a native callback on the
/// device's thread. Only one can be open at a time (the device is process-wide). Probing for a device
/// prints nothing of its own: without a sound card the audio system's one line says the game runs silent.
/// </summary>
public sealed unsafe partial class RaylibAudioOutput : IAudioOutput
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
        QuietDeviceProbe();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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

    // the sound library reports every card and plugin it fails to open straight to stderr; its
    // handler is process-wide, so it is replaced once with one that drops the lines
    private static void QuietDeviceProbe()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetSoundLibraryErrorHandler(&DropSoundLibraryError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetSoundLibraryErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropSoundLibraryError(nint file, int line, nint function, int error, nint format) { }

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
