namespace Platform.Audio;

/// <summary>An audio device that pulls the mixed stream on its own thread.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short description for the log ("raylib audio stream", "silent").</summary>
    string Description { get; }

    /// <summary>
    /// Opens the device at the given rate (stereo) and starts pulling from the stream.
    /// Returns false when no device can be opened; the caller then runs silent.
    /// </summary>
    bool Start(IAudioStream stream, int sampleRate);

    /// <summary>Stops pulling; after this returns the stream is no longer read.</summary>
    void Stop();
}
