namespace EndToEnd.Tests.Audio;

/// <summary>A test that needs a PulseAudio server; skipped, with the reason, when none can be started here.</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        if (PulseAudioServer.WhyUnavailable is { } why) Skip = "PulseAudio cannot be started: " + why;
    }
}
