namespace Platform.Audio;

/// <summary>The silent device for headless runs: nothing pulls, the audio system clocks the mixer by game time.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public string Description => "silent output";

    public bool Start(IAudioStream stream, int sampleRate) => false;

    public void Stop() { }

    public void Dispose() { }
}
