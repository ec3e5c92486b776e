using Platform.Audio;

namespace Content.Sounds;

/// <summary>One engine's shared output for the engine sounds of cars the player does not drive.</summary>
public sealed class TrafficEngineMixer
{
    public readonly AudioMixer Mixer = new("TrafficEngines");
    public readonly AudioMixerGroup Group;

    public TrafficEngineMixer() => Group = Mixer.CreateGroup("Engines");
}
