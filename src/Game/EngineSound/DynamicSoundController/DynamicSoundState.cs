using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Tarvel;

/// <summary>
/// The rule book's working state: throttle-press and shake state, the last equaliser values, the wind's
/// placement and the crackle gate. Each engine sound (and each crackle) owns one, so two cars never share a
/// press or a gate.
/// </summary>
public sealed class DynamicSoundState
{
    /// <summary>RPM ratio produced during a shake.</summary>
    public float clipsValue2 = 1f;

    /// <summary>0 pedal released, 1 pressed, 2 random shake length drawn for this press.</summary>
    public float randomShakeOnce;

    /// <summary>Length budget of the current shake.</summary>
    public float shakeLengthInternal = 1f;

    /// <summary>Length used so far in the current press.</summary>
    public float lenght;

    /// <summary>1 released, 2 just pressed, 3 pressed without shake, 4 pressed with shake allowed.</summary>
    public int gasJustPressed = 1;

    /// <summary>The draw that decides whether this press shakes (random shake).</summary>
    public float randomShakingValue;

    /// <summary>Listener position in the engine object's frame.</summary>
    public Vector3 difference;

    public float highFreq = 1f, lowFreq = 1f, medFreq = 1f;

    /// <summary>Last listener distance.</summary>
    public float distance;

    /// <summary>The wind source's distances, Doppler level and blend.</summary>
    public readonly float[] windAudioFloats = new float[4];

    public bool isWindAudible;
    public SceneObject? _windPosition;
    public AudioMixerGroup? _windMixer;

    /// <summary>Muffler crackle gate.</summary>
    public bool canBePlayed;
}
