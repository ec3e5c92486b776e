/*
 * Polls the keyboard once per frame: the head lamps flip when L is released, while the brake lamps
 * and the horn follow S and K for as long as they are held.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;

namespace Game.Shell;

/// <summary>
/// Keyboard lamps of a demonstration car: L switches the head lamps, S holds the brake lamps on,
/// K sounds the horn.
/// </summary>
public class Lights : Component
{
    public enum States { On = 0, Off = 1 }

    public LensFlare[] flares = [];
    public Light[] lights = [];
    public LensFlare[] stopFlares = [];
    public Light[] stopLights = [];
    public AudioSource? Signal;
    /// <summary>
    /// Records the last L switch rather than reading the lamps, so starting at On makes the first
    /// release of L turn them off.
    /// </summary>
    public States currentState = States.On;

    protected override void OnStart() => SetBrake(false);

    protected override void OnFrame()
    {
        if (Platform.Input.Input.GetKeyUp(KeyCode.L))
        {
            bool on = currentState == States.Off;
            foreach (var f in flares) if (f != null) f.enabled = on;
            foreach (var l in lights) if (l != null) l.enabled = on;
            currentState = on ? States.On : States.Off;
        }
        if (Platform.Input.Input.GetKey(KeyCode.S)) SetBrake(true);
        if (Platform.Input.Input.GetKeyUp(KeyCode.S)) SetBrake(false);
        // The isPlaying test keeps a held K from restarting the sound in each frame; it starts
        // again only once it has ended.
        if (Platform.Input.Input.GetKey(KeyCode.K) && Signal is { isPlaying: false } horn) horn.Play();
    }

    private void SetBrake(bool on)
    {
        foreach (var f in stopFlares) if (f != null) f.enabled = on;
        foreach (var l in stopLights) if (l != null) l.enabled = on;
    }
}
