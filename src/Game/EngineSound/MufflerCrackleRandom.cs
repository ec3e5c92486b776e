/*
 * Each frame packs the engine state through the base class, passes it to the shared controller,
 * which hands back the audio source to use, then advances the press and lift-off cycle. A source
 * that comes back with loop set is the signal for a crackle: a routine waits out the start delay,
 * plays a random clip and starts the base class's closing routine. At the rev limiter a clip is
 * played straight from the frame code, with no delay and no skip.
 */
using System.Collections;
using Platform.Audio;
using Platform.Core;
using C = Tarvel.DynamicSoundController;

namespace Tarvel;

/// <summary>
/// Exhaust crackles after a lift-off (and at the rev limiter), from a random clip, after a start delay, with
/// an optional random skip of about one crackle in four.
/// </summary>
public sealed class MufflerCrackleRandom : MufflerCrackle
{
    public bool playDuringShifting = true;
    public bool playWithRevLimiter = true;
    public float startDelay = 0.5f;
    private float startDelay_;
    private float _startDelay;
    public bool isDelayRandom;
    public float minDelayValue = 0.25f, maxDelayValue = 1.0f;
    public bool randomlyNotPlaying;
    public bool waitForRandomNotPlay;
    public int isGoingToPlay;
    public List<AudioClip> crackleClip = [];
    public bool isShifting;
    private Routine? _pending;

    protected override void OnEnable()
    {
        base.OnEnable();
        startDelay_ = startDelay;
        _startDelay = startDelay;
        waitForRandomNotPlay = false;
    }

    /// <summary>
    /// An empty list gives null, on which both callers play nothing.
    /// </summary>
    private AudioClip? RandomClip() => crackleClip.Count == 0 ? null : crackleClip[Rng.Range(0, crackleClip.Count)];

    protected override void OnFrame()
    {
        if (!Pack()) return;
        var a = aurex!;
        // With playDuringShifting off, a shift counts as pedal pressed, so the lift during a gear
        // change is not read as a lift-off; isShifting still holds the previous frame's value
        // here.
        isGasPedalPressing = !playDuringShifting && isShifting || a.gasPedalPressing;
        isShifting = a.isShifting;
        if (!a.IsLive) crackleSound = C.DestroySource(crackleSound);
        else crackleSound = C.MufflerCrackleRandom(gate, SceneObject, crackleSound, crackleClip, a.audioRolloffMode, a.audioVelocityUpdateMode,
            _audioMixer, crackleVolCurve, a.optimiseAudioSources, dynamicFloats, audioFloats, playDuringShifting, isGasPedalPressing,
            isShifting, a.isAudible, oneShotController);
        Cycle();
        RefreshPlayTime();
        // A random delay is drawn again each frame; the routine uses the value current when it
        // starts waiting.
        if (startDelay != startDelay_ || isDelayRandom)
        {
            startDelay_ = startDelay;
            _startDelay = isDelayRandom ? Rng.Range(minDelayValue, maxDelayValue) : startDelay;
        }
        if (C.Exists(crackleSound) && crackleSound!.loop)
        {
            // one pending crackle at a time: the gate re-arms every frame of the start delay
            if (_pending is not { IsRunning: true }) _pending = StartRoutine(DelayedCrackle());
            crackleSound.loop = false;
        }
        if (playWithRevLimiter && C.Exists(a.maxRPM) && a.maxRPMVolCurve.Evaluate(clipsValue) > 0.9f)
        {
            oneShotController = 2;
            if (C.Exists(crackleSound) && !crackleSound!.isPlaying && RandomClip() is { } clip)
            {
                crackleSound.clip = clip;
                crackleSound.pitch = pitchMultiplier;
                crackleSound.volume = crackleVolCurve.Evaluate(clipsValue) * masterVolume;
                crackleSound.Play();
            }
        }
    }

    private IEnumerator DelayedCrackle()
    {
        yield return Wait.Seconds(_startDelay);
        if (oneShotController != 0 && C.Exists(crackleSound) && !crackleSound!.isPlaying)
        {
            bool skip = false;
            if (randomlyNotPlaying)
            {
                // One draw from 0 to 3 is kept until OnCrackleEnded clears the flag; 0 skips the
                // crackle.
                if (!waitForRandomNotPlay)
                {
                    isGoingToPlay = Rng.Range(0, 4);
                    waitForRandomNotPlay = true;
                }
                skip = isGoingToPlay == 0;
            }
            if (!skip && RandomClip() is { } clip)
            {
                crackleSound.clip = clip;
                crackleSound.Play();
            }
        }
        // Runs after a skip too, so the cycle returns to 0 and the next draw is allowed.
        StartRoutine(CrackleEnd());
    }

    protected override void OnCrackleEnded() => waitForRandomNotPlay = false;
}
