using Platform.Audio;
using Platform.Core;

namespace Game.Shell;

/// <summary>
/// The game's top mixer: every engine voice plays into its "Engine" group, everything else (crashes,
/// skids, horns, effects) into "Effects"; the two settings' volumes are those groups' volumes.
/// Made per engine on first use, when it also becomes the audio system's default output.
/// </summary>
public sealed class GameAudio
{
    public AudioMixer Mixer { get; } = new("Game");
    public AudioMixerGroup Engine { get; }
    public AudioMixerGroup Effects { get; }

    private GameAudio()
    {
        Engine = Mixer.CreateGroup("Engine");
        Effects = Mixer.CreateGroup("Effects");
    }

    /// <summary>The current engine's game mixer.</summary>
    public static GameAudio Current => Of(Platform.Core.Engine.Current);

    /// <summary>An engine's game mixer.</summary>
    public static GameAudio Of(Platform.Core.Engine engine) => engine.Owned.GetOrAdd(() => Create(engine));

    private static GameAudio Create(Platform.Core.Engine engine)
    {
        var audio = new GameAudio();
        if (engine.GetSystem<AudioSystem>() is { } system && system.DefaultOutput is null) system.DefaultOutput = audio.Effects;
        return audio;
    }
}
