using Platform.Audio;
using Platform.Core;

namespace MovraCity;

/// <summary>--record-audio FILE: the mix at the listener, written as WAV for the whole run.</summary>
public sealed class AudioRecording : IDisposable
{
    private readonly AudioSystem? _audio;
    private readonly AudioRecorder? _recorder;

    private AudioRecording(AudioSystem? audio, AudioRecorder? recorder)
    {
        _audio = audio;
        _recorder = recorder;
    }

    /// <summary>True when the file could not be opened (the error is printed).</summary>
    public bool Failed => _recorder is null;

    /// <summary>Starts recording into the file, or returns null when no file is asked for.</summary>
    public static AudioRecording? Start(Engine engine, string? path)
    {
        if (path is null) return null;
        var audio = engine.GetSystem<AudioSystem>();
        if (audio is null)
        {
            Console.Error.WriteLine("error: --record-audio: this run has no audio system");
            return new AudioRecording(null, null);
        }
        try
        {
            var recorder = AudioRecorder.Create(path);
            audio.Recorder = recorder;
            return new AudioRecording(audio, recorder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write audio file '{path}': {e.Message}");
            return new AudioRecording(null, null);
        }
    }

    public void Dispose()
    {
        if (_recorder is null) return;
        if (_audio is not null && ReferenceEquals(_audio.Recorder, _recorder)) _audio.Recorder = null;
        _recorder.Dispose();
        Console.WriteLine(FormattableString.Invariant($"audio recorded: {_recorder.Seconds:0.00} s"));
    }
}
