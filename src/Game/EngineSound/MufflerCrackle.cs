using System.Collections;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using C = Tarvel.DynamicSoundController;

namespace Tarvel;

/// <summary>
/// What the two exhaust-crackle components share: the engine state they read from the parent engine sound,
/// the packed values, the press → lift-off cycle (<see cref="oneShotController"/> 0 idle, 1 pressed, 2 lifted:
/// a crackle may fire) and the end of a crackle after <see cref="playTime"/>.
/// </summary>
public abstract class MufflerCrackle : Component
{
    public Aurex? aurex;
    public float masterVolume = 1f;
    public AudioMixerGroup? audioMixer;
    protected AudioMixerGroup? _audioMixer;
    public float pitchMultiplier = 1f;
    public float playTime = 2.0f;
    protected float playTime_;
    protected WaitForSeconds? _playtime;
    public float minDistance = 2f, maxDistance = 250f;
    public AudioSource? crackleSound;
    public KeyedCurve crackleVolCurve = Aurex.Linear();
    public float clipsValue;
    public int oneShotController;
    public bool isGasPedalPressing;
    public readonly float[] audioFloats = new float[4];
    public readonly float[] dynamicFloats = new float[8];

    /// <summary>This crackle's own gate.</summary>
    public readonly DynamicSoundState gate = new();

    protected override void OnEnable()
    {
        aurex = Transform.Parent?.SceneObject.GetComponent<Aurex>();
        if (aurex is not null && audioMixer is null) audioMixer = aurex.audioMixer;
        _audioMixer = audioMixer;
        playTime_ = playTime;
        _playtime = Wait.Seconds(playTime);
        oneShotController = 0;
    }

    protected override void OnDisable() => crackleSound = C.DestroySource(crackleSound);

    /// <summary>Packs this frame's values and reads the RPM ratio; false when there is no engine sound.</summary>
    protected bool Pack()
    {
        if (aurex is null) return false;
        C.AudioValueControll(audioFloats, minDistance, maxDistance, aurex.dopplerLevel, aurex.spatialBlend);
        C.DynamicSoundValues(dynamicFloats, clipsValue, masterVolume, aurex.engineLoad, pitchMultiplier, aurex.optimisationLevel, 1f, 1f, 1f);
        clipsValue = C.BasicClipsValue(aurex.engineCurrentRPM, aurex.maxRPMLimit);
        return true;
    }

    /// <summary>Press → 1; lift-off after a press → 2 (a press while a crackle is pending leaves 2).</summary>
    protected void Cycle()
    {
        if (!isGasPedalPressing && oneShotController == 1) oneShotController = 2;
        else if (isGasPedalPressing && oneShotController != 2) oneShotController = 1;
    }

    protected void RefreshPlayTime()
    {
        if (playTime == playTime_) return;
        playTime_ = playTime;
        _playtime = Wait.Seconds(playTime);
    }

    protected IEnumerator CrackleEnd()
    {
        yield return _playtime;
        oneShotController = 0;
        OnCrackleEnded();
        if (!C.Exists(crackleSound)) yield break;
        if (aurex?.optimiseAudioSources == OptimiseAudioSources.Destroy) crackleSound = C.DestroySource(crackleSound);
        else crackleSound!.Pause();
    }

    protected virtual void OnCrackleEnded() { }
}
