using Platform.Audio;

namespace Content.Sounds;

/// <summary>One engine's shared output for the engine sounds of cars the player does not drive.</summary>
public sealed class TrafficEngineMixer
{
    // heard through the game's engine volume
    public readonly AudioMixer Mixer = new("TrafficEngines") { outputAudioMixerGroup = Game.Shell.GameAudio.Current.Engine };
    public readonly AudioMixerGroup Group;

    public TrafficEngineMixer() => Group = Mixer.CreateGroup("Engines");
}
