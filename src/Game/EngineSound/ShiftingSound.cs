/*
 * Watches the parent engine sound each frame and, while it reports a shift, plays the clip from
 * NextClip on an audio source that is created at the first need and then reused. The playOnce flag
 * links the frame code to ShiftRoutine: it is raised when a sound starts and lowered once playTime
 * has passed, and no new sound starts while it is up. Losing the engine sound or earshot ends the
 * sound early by destroying or pausing the source.
 */
using System.Collections;
using Platform.Audio;
using Platform.Core;
using C = Tarvel.DynamicSoundController;

namespace Tarvel;

/// <summary>
/// A one-shot gear-change sound on a child of an engine sound: one per shift, cut after <see cref="playTime"/>.
/// </summary>
public class ShiftingSound : Component
{
    public Aurex? aurex;
    public float masterVolume = 1f;
    public AudioMixerGroup? audioMixer;
    private AudioMixerGroup? _audioMixer;
    public float minDistance = 1f, maxDistance = 50f;
    public AudioClip? shiftingSoundClip;
    public AudioSource? shiftingSound;
    public int playOnce;
    public float playTime = 0.4f;
    private float playTime_;
    private WaitForSeconds? _playtime;

    /// <summary>The clip of the next shift.</summary>
    protected virtual AudioClip? NextClip() => shiftingSoundClip;

    protected override void OnEnable()
    {
        // Only the direct parent is searched; without an Aurex there, OnFrame does nothing.
        aurex = Transform.Parent?.SceneObject.GetComponent<Aurex>();
        if (aurex is not null && audioMixer is null) audioMixer = aurex.audioMixer;
        _audioMixer = audioMixer;
        playTime_ = playTime;
        _playtime = Wait.Seconds(playTime);
        playOnce = 0;
    }

    protected override void OnDisable() => shiftingSound = C.DestroySource(shiftingSound);

    /// <summary>
    /// Whether the engine sound is in earshot. An engine sound that does not optimise never measures its
    /// listener distance, so it counts as audible.
    /// </summary>
    internal static bool Audible(Aurex a) => a.optimiseAudioSources == OptimiseAudioSources.Off || a.isAudible;

    protected override void OnFrame()
    {
        if (aurex is null) return;
        if (!aurex.IsLive)
        {
            shiftingSound = C.DestroySource(shiftingSound);
            return;
        }
        if (!Audible(aurex))
        {
            playOnce = 0;
            Silence();
            return;
        }
        // The wait object is cached, so a changed playTime needs a new one; a routine already
        // waiting keeps the old length.
        if (playTime != playTime_)
        {
            playTime_ = playTime;
            _playtime = Wait.Seconds(playTime);
        }
        if (!aurex.isShifting || playOnce != 0) return;
        var clip = NextClip();
        // Returning before playOnce is set lets the next frame try again.
        if (clip is null) return;
        if (!C.Exists(shiftingSound))
        {
            var s = AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.rolloffMode = aurex.audioRolloffMode;
            s.minDistance = minDistance;
            s.maxDistance = maxDistance;
            s.spatialBlend = aurex.spatialBlend;
            s.dopplerLevel = aurex.dopplerLevel;
            s.volume = masterVolume;
            s.velocityUpdateMode = aurex.audioVelocityUpdateMode;
            if (_audioMixer is not null) s.outputAudioMixerGroup = _audioMixer;
            s.clip = clip;
            s.pitch = 1f;
            s.loop = false;
            shiftingSound = s;
        }
        else
        {
            // A reused source gets only volume and clip; distances, mixer and blend stay as they
            // were at creation.
            shiftingSound!.volume = masterVolume;
            shiftingSound.clip = clip;
        }
        shiftingSound.Play();
        StartRoutine(ShiftRoutine());
        playOnce = 1;
    }

    private void Silence()
    {
        if (!C.Exists(shiftingSound)) return;
        // In Destroy mode the source goes and the next shift builds a new one; otherwise it is
        // kept paused for reuse.
        if (aurex?.optimiseAudioSources == OptimiseAudioSources.Destroy) shiftingSound = C.DestroySource(shiftingSound);
        else shiftingSound!.Pause();
    }

    private IEnumerator ShiftRoutine()
    {
        yield return _playtime;
        Silence();
        playOnce = 0;
    }
}
