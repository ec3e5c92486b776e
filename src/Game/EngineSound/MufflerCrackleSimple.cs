/*
 * Each frame packs the engine state, gets the source to use from the shared controller and
 * advances the press and lift-off cycle; a source returned with loop set is the signal to play its
 * clip and start the timed ending.
 */
using Platform.Audio;
using C = Tarvel.DynamicSoundController;

namespace Tarvel;

/// <summary>Exhaust crackle after a lift-off from one clip, at once: no start delay, no limiter crackle, no random skip.</summary>
public sealed class MufflerCrackleSimple : MufflerCrackle
{
    public AudioClip? crackleClip;

    protected override void OnFrame()
    {
        if (!Pack()) return;
        var a = aurex!;
        isGasPedalPressing = a.gasPedalPressing;
        if (!a.IsLive) crackleSound = C.DestroySource(crackleSound);
        else crackleSound = C.MufflerCrackleSimple(gate, SceneObject, crackleSound, crackleClip, a.audioRolloffMode, a.audioVelocityUpdateMode,
            _audioMixer, crackleVolCurve, a.optimiseAudioSources, dynamicFloats, audioFloats, isGasPedalPressing, a.isAudible, oneShotController);
        Cycle();
        RefreshPlayTime();
        if (C.Exists(crackleSound) && crackleSound!.loop)
        {
            StartRoutine(CrackleEnd());
            // Cleared so the clip plays once and the signal is used up.
            crackleSound.loop = false;
            crackleSound.Play();
        }
    }
}
