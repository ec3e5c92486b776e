/*
 * Runs one engine voice through its life: start, enabling, the per-frame update, hand-over to
 * another voice and teardown. OnFrame computes the engine state and passes each AudioSource field
 * through a controller call that returns the source to keep. OnAfterFrame then reacts to changed
 * settings by comparing them with remembered copies, restarting or destroying sources that the
 * next OnFrame works on again. RunStartSteps must have made the holder object before OnFrame does
 * anything, and the _handedOver flag stops OnFrame while another voice speaks. The valve shots run
 * beside this in a routine of their own.
 */
using System.Collections;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using C = Tarvel.DynamicSoundController;

namespace Tarvel;

public sealed partial class Aurex
{
    /// <summary>Longest pause between two valve shots (the shot period grows without bound as the RPM falls to 0).</summary>
    public const float MaxValveWait = 0.25f;

    /// <summary>
    /// Each flag limits its warning to one log entry. The optimiser and equaliser flags are cleared
    /// when the missing piece is found again, so a second loss is logged too.
    /// </summary>
    private bool _warnedNoLimiterClip, _warnedNoValveListener, _warnedNoListenerAtStart, _warnedNoOptimiserListener;
    private bool _warnedNoEqualiserMixer, _warnedNoEqualiserListener;
    private WaitForSeconds?[]? _valveWaits;

    protected override void OnStart()
    {
        RunStartSteps();
        _startedOnce = true;
    }

    /// <summary>
    /// Can run more than once: OnStart, StartCheck, TakeOver and Standby all call it. An existing
    /// holder, wait and listener are kept, while the state values are computed afresh.
    /// </summary>
    private void RunStartSteps()
    {
        if (audioSources is null || audioSources.IsDestroyed)
        {
            audioSources = new SceneObject(HolderName, Transform);
            audioSources.Transform.Position = Transform.Position;
            audioSources.Transform.Rotation = Transform.Rotation;
        }
        spatialBlend = 1f;
        _wait ??= Wait.Seconds(0.15f);
        // The listener is searched for only when the optimiser needs it and none was assigned,
        // with the main camera's own listener preferred.
        if (optimiseAudioSources != OptimiseAudioSources.Off && audioListener is null)
        {
            audioListener = Camera.main?.GetComponent<AudioListener>() ?? FindObjectOfType<AudioListener>();
            if (audioListener is null && !_warnedNoListenerAtStart) Log.Warning(NoListenerAtStart);
            _warnedNoListenerAtStart |= audioListener is null;
        }
        clipsValue = C.BasicClipsValue(engineCurrentRPM, maxRPMLimit);
        UpdateStartRange();
        reverbZoneControll = reverbZoneSetting;
        ApplyReverbZone();
        // Remembers whether the simulated off-load is already in force, so OnAfterFrame destroys
        // the off-load layers only on the change to it.
        _offloadTypeChecker = offLoadType == OffLoadType.Simulated ? 1 : 0;
        _choosedAudioMixer = MixerFor(prefabType);
    }

    /// <summary>
    /// The player type, like any other type not named here, falls through to audioMixer.
    /// </summary>
    private AudioMixerGroup? MixerFor(PrefabType type) => type switch
    {
        PrefabType.Opponent => opponentAudioMixer,
        PrefabType.Custom => customAudioMixer,
        _ => audioMixer,
    };

    protected override void OnEnable()
    {
        // Enabling afresh cancels a hand-over, otherwise OnFrame would keep returning at once and
        // the voice would stay silent.
        _handedOver = false;
        _pausedAtHandOver.Clear();
        StartRoutine(StartCheck());
        // Brings back the reverb zone that DestroyAll removed on disabling. On the first enabling
        // the holder may not exist yet, and RunStartSteps applies the zone instead.
        if (audioSources is not null) ApplyReverbZone();
        // Starts the fade-in. OnFrame uses the value and then adds 0.3, so successive passes run
        // at 0, 0.3, 0.6, 0.9 and then 1.
        _masterVolume = 0f;
    }

    protected override void OnDisable()
    {
        DestroyAll();
        StopRoutine(_valveRoutine);
        // Cleared along with the stop, so OnFrame can start a new valve routine after the next
        // enabling.
        _valveRoutine = null;
    }

    /// <summary>Whether this voice speaks for the engine: enabled and not handed over to another voice.</summary>
    public bool IsLive => IsActiveAndEnabled && !_handedOver;

    /// <summary>
    /// Takes over from another voice of the same engine (the hood-view switch) at full level in this very frame.
    /// A voice in standby resumes its paused layers, which the mixer ramps up within its first block; a voice
    /// without layers makes them now (silent in this frame, heard from the next).
    /// </summary>
    public void TakeOver()
    {
        if (!IsActiveAndEnabled) return;
        bool standby = _handedOver;
        // Must be cleared before the OnFrame calls below, which return at once while it is set;
        // the old value is kept in standby to decide whether to resume sources.
        _handedOver = false;
        // The switch can come before OnStart has run, so the holder and start values are made here
        // if needed. A later OnStart finds the holder and reuses it.
        if (!_startedOnce || audioSources is null || audioSources.IsDestroyed)
        {
            RunStartSteps();
            _startedOnce = true;
        }
        // Skips the fade-in that OnEnable prepared, since a voice that takes over has to be at
        // full level at once.
        _masterVolume = 1f;
        // resumed before the update, which would take a paused layer for a missing one
        if (standby)
            foreach (var s in _pausedAtHandOver)
                if (C.Exists(s)) s.UnPause();
        _pausedAtHandOver.Clear();
        // the first pass brings the engine state up to date (the layers' volumes follow the state of the
        // pass before), the second sets the layers from it
        OnFrame();
        OnFrame();
    }

    /// <summary>
    /// Lets go of the engine for another voice: every playing source of this voice (its layers and its
    /// companions') pauses, which the mixer ramps down within its next block, and the voice stops updating
    /// until it takes over again or is enabled afresh.
    /// </summary>
    public void HandOver()
    {
        _handedOver = true;
        _pausedAtHandOver.Clear();
        foreach (var s in GetComponentsInChildren<AudioSource>(true))
        {
            // Records only the sources that were playing, so TakeOver resumes exactly these and
            // leaves alone a source that was already silent.
            if (!s.isPlaying) continue;
            s.Pause();
            _pausedAtHandOver.Add(s);
        }
    }

    /// <summary>Makes this voice's layers and leaves them paused, so it can take over later without a gap.</summary>
    public void Standby()
    {
        if (!IsActiveAndEnabled) return;
        if (!_startedOnce || audioSources is null || audioSources.IsDestroyed)
        {
            RunStartSteps();
            _startedOnce = true;
        }
        // Set to full before the passes, so the layers are paused at their working volume and not
        // at the start of a fade.
        _masterVolume = 1f;
        // the first pass makes the layers, the second gives them their volumes; paused in the same frame, they are never heard
        OnFrame();
        OnFrame();
        HandOver();
    }

    private IEnumerator StartCheck()
    {
        // On the first enabling, one frame is enough to let OnStart run; later ones wait 0.15 s.
        // If there is still no idle source after that, the start steps run again.
        if (_wait is null || !_startedOnce) yield return null;
        else yield return _wait;
        if (!C.Exists(engineIdle)) RunStartSteps();
    }

    /// <summary>Shake range from the shake volume change: the load swings down to 1 − change.</summary>
    public void UpdateStartRange()
    {
        shakeVolumeChangeDetect = shakeVolumeChange;
        // If _endRange were 1, a change of 0.25 would give 1 - 0.75 = 0.25. The copy kept above
        // lets OnFrame call this again only when the setting has changed.
        _oscillateRange = _endRange - (1f - shakeVolumeChange);
    }

    private void ApplyReverbZone()
    {
        if (audioSources is null || audioSources.IsDestroyed) return;
        var zone = audioSources.GetComponent<AudioReverbZone>();
        if (reverbZoneSetting == AudioReverbPreset.Off)
        {
            if (zone is not null) Destroy(zone);
        }
        else
        {
            zone ??= audioSources.AddComponent<AudioReverbZone>();
            zone.reverbPreset = reverbZoneSetting;
        }
        // Records the setting just applied, so OnAfterFrame calls this method only when the preset
        // differs from it.
        reverbZoneControll = reverbZoneSetting;
    }

    /// <summary>Destroys every source of this engine sound (and its reverb zone); the next frame brings back what is needed.</summary>
    public void DestroyAll()
    {
        engineIdle = C.DestroySource(engineIdle);
        lowOn = C.DestroySource(lowOn); lowOff = C.DestroySource(lowOff);
        medOn = C.DestroySource(medOn); medOff = C.DestroySource(medOff);
        highOn = C.DestroySource(highOn); highOff = C.DestroySource(highOff);
        idle_lowOn = C.DestroySource(idle_lowOn); idle_lowOff = C.DestroySource(idle_lowOff);
        low_medOn = C.DestroySource(low_medOn); low_medOff = C.DestroySource(low_medOff);
        med_highOn = C.DestroySource(med_highOn); med_highOff = C.DestroySource(med_highOff);
        very_highOn = C.DestroySource(very_highOn); very_highOff = C.DestroySource(very_highOff);
        aggressivnessOn = C.DestroySource(aggressivnessOn); aggressivnessOff = C.DestroySource(aggressivnessOff);
        valveShot = C.DestroySource(valveShot);
        windNoise = C.DestroySource(windNoise);
        if (useRPMLimit) maxRPM = C.DestroySource(maxRPM);
        if (enableReverseGear) reversing = C.DestroySource(reversing);
        if (enableReverseBeep) reversingBeep = C.DestroySource(reversingBeep);
        if (audioSources is not null && !audioSources.IsDestroyed && audioSources.GetComponent<AudioReverbZone>() is { } zone) Destroy(zone);
    }

    protected override void OnFrame()
    {
        // Leaves early both in standby and before the start steps have made the holder, so the
        // code below can rely on a live holder.
        if (_handedOver || audioSources is null || audioSources.IsDestroyed) return;
        var holder = audioSources;
        // The pool is looked up again when it was destroyed or sits on a different holder than the
        // current one, as happens after the holder is remade.
        if (poolAudioSources && (_pool is null || _pool.IsDestroyed || !ReferenceEquals(_pool.SceneObject, holder)))
            _pool = holder.GetComponent<AudioSourcePool>() ?? holder.AddComponent<AudioSourcePool>();
        var mixer = _choosedAudioMixer;
        C.AudioValueControll(audioFloats, minDistance, maxDistance, dopplerLevel, spatialBlend);
        // Runs before clipsValue and engineLoad are updated below, so the layers of this pass use
        // the state of the previous one. That is why TakeOver and Standby call OnFrame twice. The
        // fade level multiplies the master volume here and so reaches every layer that reads these
        // values.
        C.DynamicSoundValues(dynamicFloats, clipsValue, masterVolume * _masterVolume, engineLoad, pitchMultiplier, optimisationLevel,
            aggressivnessMaster, revLimiterTweaker, revLimiterAggressTweaker);
        C.ValveValuesControll(valveFloats, allValvesVolume, valvesPitch, valvesMinDistance, valvesMaxDistance);

        // Starts the valve routine only when no shot source exists and no routine is running,
        // which keeps two routines from firing side by side. The routine ends itself, and this
        // test starts it again on a later frame.
        if (enableValves == EngineValve.On && !C.Exists(valveShot) && valveClips.Count > 0 && _valveRoutine is not { IsRunning: true })
            _valveRoutine = StartRoutine(ValvesWait());

        // Without pedal simulation only clipsValue is derived here, from the RPM, and engineLoad
        // keeps the value it was given. With simulation both come from DynamicEngineLoad, which
        // also takes their previous values as input.
        if (gasPedalValueSetting == GasPedalValue.NotSimulated) clipsValue = C.BasicClipsValue(engineCurrentRPM, maxRPMLimit);
        else
        {
            if (shakeVolumeChange != shakeVolumeChangeDetect) UpdateStartRange();
            (clipsValue, engineLoad) = C.DynamicEngineLoad(soundState, engineShakeSetting, shakeLengthSetting, shakeRateSetting, gasPedalPressing,
                engineLoad, maxRPMLimit, engineCurrentRPM, clipsValue, gasPedalSimSpeed, carCurrentSpeed, shakeVolumeChange, shakeCarMinSpeed,
                shakeCarMinRPM, shakeLength, shakeRate, _oscillateRange, randomChance, Time.DeltaTime, Time.ElapsedPrecise);
        }

        var rolloff = audioRolloffMode;
        var velocity = audioVelocityUpdateMode;
        var opt = optimiseAudioSources;
        // The idle layer is updated at each sound level; with SoundLevels.One it is the only RPM
        // band.
        engineIdle = C.DynamicSoundUnloaded(holder, maxRPM, engineIdle, idleClip, rolloff, velocity, audioFloats, mixer, idleVolCurve, idlePitchCurve,
            offLoadVolumeByRPM, onLoadVolumeByRPM, dynamicFloats, opt, isAudible, false, idlePitchMultiplier);

        if (soundLevels != SoundLevels.One)
        {
            Band(ref lowOn, ref lowOff, lowOnClip, lowOffClip, lowVolCurve, lowPitchCurve, false);
            Band(ref medOn, ref medOff, medOnClip, medOffClip, medVolCurve, medPitchCurve, false);
            Band(ref very_highOn, ref very_highOff, very_highOnClip, very_highOffClip, very_highVolCurve, very_highPitchCurve, false);
            // Three bands run at the levels above One, and Seven adds four more. With separate
            // off-load clips that is up to 14 band sources beside the idle layer.
            if (soundLevels == SoundLevels.Seven)
            {
                Band(ref idle_lowOn, ref idle_lowOff, idle_lowOnClip, idle_lowOffClip, idle_lowVolCurve, idle_lowPitchCurve, false);
                Band(ref low_medOn, ref low_medOff, low_medOnClip, low_medOffClip, low_medVolCurve, low_medPitchCurve, false);
                Band(ref med_highOn, ref med_highOff, med_highOnClip, med_highOffClip, med_highVolCurve, med_highPitchCurve, false);
                Band(ref highOn, ref highOff, highOnClip, highOffClip, highVolCurve, highPitchCurve, false);
            }
        }

        float dt = Time.DeltaTime;
        // The clock stays at 0 during a shift and counts from its end, so the limiter is held shut
        // during the shift and for limiterHoldAfterShift seconds after it.
        _sinceShift = isShifting ? 0f : _sinceShift + dt;
        float gate = _sinceShift < limiterHoldAfterShift ? 0f : 1f;
        // Moves the gate part of the way to its target each frame, which avoids a hard cut. With
        // dt at half of LimiterGateTime it goes from 0 to 0.5 and then 0.75; the cap at 1 keeps a
        // long frame from overshooting.
        _limiterGate += (gate - _limiterGate) * Math.Min(1f, dt / LimiterGateTime);
        maxRPM = C.DynamicSoundMax(holder, maxRPM, maxRPMClip, rolloff, velocity, audioFloats, mixer, maxRPMVolCurve, very_highPitchCurve,
            onLoadVolumeByRPM, dynamicFloats, opt, isAudible, soundLevels, useRPMLimit, _limiterGate);

        reversing = C.DynamicSoundReverseGear(holder, reversing, reversingClip, rolloff, velocity, audioFloats, mixer, reversingVolCurve,
            reversingPitchCurve, dynamicFloats, opt, isAudible, enableReverseGear, isReversing, carCurrentSpeed);
        reversingBeep = C.DynamicSoundReverseBeep(holder, reversingBeep, reversingBeepClip, rolloff, velocity, audioFloats, reverseBeepMaster,
            mixer, opt, isAudible, enableReverseBeep, isReversing);

        if (enableAggressivness == AggressivnessEnum.On)
            Band(ref aggressivnessOn, ref aggressivnessOff, aggressivnessOnClip, aggressivnessOffClip, aggressivnessVolCurve, aggressivnessPitchCurve, true);
        else
        {
            aggressivnessOn = C.DestroySource(aggressivnessOn);
            aggressivnessOff = C.DestroySource(aggressivnessOff);
        }

        windNoise = C.WindNoise(soundState, windPosition, holder, windNoise, windNoiseClip, volumeCurveWind, pitchCurveWind, windNoiseEnabled,
            rolloff, velocity, windMixer, mixer, opt, audioListener, dynamicFloats, windMasterVolume, windMinDistance, windMaxDistance,
            audioFloats, carCurrentSpeed, carMaxSpeed);

        // fade in over a few frames after enabling, up to the master volume itself
        _masterVolume = _masterVolume < 1f ? Math.Min(1f, _masterVolume + 0.3f) : 1f;
    }

    /// <summary>
    /// Updates one RPM band and writes the sources back through the ref parameters. With separate
    /// clips, the on and off layers share both curves and differ in clip and in volume by RPM.
    /// </summary>
    private void Band(ref AudioSource? on, ref AudioSource? off, AudioClip? onClip, AudioClip? offClip, KeyedCurve vol, KeyedCurve pitch, bool aggressive)
    {
        var holder = audioSources!;
        if (offLoadType == OffLoadType.Simulated)
        {
            // The simulated off-load needs one source for both states, made from the on-load clip.
            // The off source isn't touched here; OnAfterFrame destroys it when this mode is
            // switched on.
            on = C.DynamicSoundUnloaded(holder, maxRPM, on, onClip, audioRolloffMode, audioVelocityUpdateMode, audioFloats, _choosedAudioMixer,
                vol, pitch, offLoadVolumeByRPM, onLoadVolumeByRPM, dynamicFloats, optimiseAudioSources, isAudible, aggressive, true);
            return;
        }
        on = C.DynamicSound(holder, on, maxRPM, onClip, audioRolloffMode, audioVelocityUpdateMode, audioFloats, _choosedAudioMixer, vol, pitch,
            onLoadVolumeByRPM, dynamicFloats, optimiseAudioSources, isAudible, true, aggressive);
        off = C.DynamicSound(holder, off, maxRPM, offClip, audioRolloffMode, audioVelocityUpdateMode, audioFloats, _choosedAudioMixer, vol, pitch,
            offLoadVolumeByRPM, dynamicFloats, optimiseAudioSources, isAudible, false, aggressive);
    }

    protected override void OnAfterFrame()
    {
        if (optimiseAudioSources != OptimiseAudioSources.Off && audioSources is not null)
        {
            if (audioListener is not null && !audioListener.IsDestroyed)
            {
                // Computed after this frame's layers were updated, so the new value takes effect
                // in the next OnFrame. The previous value is passed in as well.
                isAudible = C.AudioDistanceOptimiser(isAudible, audioListener, audioSources, maxDistance);
                _warnedNoOptimiserListener = false;
            }
            else
            {
                // once per loss of the listener, not every frame
                if (!_warnedNoOptimiserListener) Log.Warning(NoListenerForOptimiser);
                _warnedNoOptimiserListener = true;
            }
        }

        // A changed clip ID is the signal to swap the clip on a source that already exists. While
        // the feature is off the IDs are not compared, so a change made then is picked up once it
        // is on again.
        if (windNoiseEnabled == WindNoiseEnum.On && windClipID != _windClipID)
        {
            Restart(windNoise, windNoiseClip);
            _windClipID = windClipID;
        }
        if (enableReverseGear && reverseClipID != _reverseClipID)
        {
            Restart(reversing, reversingClip);
            _reverseClipID = reverseClipID;
        }
        if (enableReverseBeep && reverseBeepClipID != _reverseBeepClipID)
        {
            Restart(reversingBeep, reversingBeepClip);
            _reverseBeepClipID = reverseBeepClipID;
        }

        if (dynamicAudioMixer == DynamicAudioMixer.On && prefabType == PrefabType.Player)
        {
            // each missing piece is said once, not every frame, until it turns up again
            if (audioMixer is null)
            {
                if (!_warnedNoEqualiserMixer) Log.Warning(NoMixerForEqualiser);
                _warnedNoEqualiserMixer = true;
            }
            else if (!isInterior)
            {
                // Inside the car the equaliser is left as it is: neither updated nor reset. The
                // reset happens only when the feature is off or the voice is not the player's.
                _warnedNoEqualiserMixer = false;
                if (audioListener is null || audioListener.IsDestroyed)
                {
                    if (!_warnedNoEqualiserListener) Log.Warning(NoListenerForEqualiser);
                    _warnedNoEqualiserListener = true;
                }
                else
                {
                    _warnedNoEqualiserListener = false;
                    C.DynamicSoundMixing(soundState, engineCurrentRPM, true, eqMedBoost, highFreqMin, audioListener, audioMixer, SceneObject);
                }
            }
        }
        else if (audioMixer is not null) C.ResetDynamicSoundMixing(audioMixer);

        if (reverbZoneSetting != reverbZoneControll) ApplyReverbZone();

        // Acts once per change to the simulated mode, because the checker goes to 1 here and
        // returns to 0 only after the mode is left.
        if (_offloadTypeChecker == 0 && offLoadType == OffLoadType.Simulated)
        {
            lowOff = C.DestroySource(lowOff); medOff = C.DestroySource(medOff); highOff = C.DestroySource(highOff);
            idle_lowOff = C.DestroySource(idle_lowOff); low_medOff = C.DestroySource(low_medOff);
            med_highOff = C.DestroySource(med_highOff); very_highOff = C.DestroySource(very_highOff);
            aggressivnessOff = C.DestroySource(aggressivnessOff);
            _offloadTypeChecker = 1;
        }
        if (offLoadType != OffLoadType.Simulated) _offloadTypeChecker = 0;

        if (prefabType == PrefabType.Player) C.OffLoadSimulator(dynamicFloats, audioMixer, offLoadVolumeByRPM, onLoadVolumeByRPM);

        var current = MixerFor(prefabType);
        if (!ReferenceEquals(current, _choosedAudioMixer))
        {
            // The new group is stored before the sources are destroyed, so the next OnFrame hands
            // it to the layers it makes.
            _choosedAudioMixer = current;
            DestroyAll();
        }

        if (maxRPMClip is null && useRPMLimit)
        {
            // Turns the setting itself off, so a limiter clip assigned later has no effect until
            // useRPMLimit is set again.
            useRPMLimit = false;
            if (!_warnedNoLimiterClip) Log.Warning(NoLimiterClip);
            _warnedNoLimiterClip = true;
        }
    }

    private static void Restart(AudioSource? source, AudioClip? clip)
    {
        // A source that doesn't exist yet needs no restart, as OnFrame passes the current clip
        // whenever it updates the layer.
        if (!C.Exists(source)) return;
        source!.Stop();
        source.clip = clip;
        source.Play();
    }

    /// <summary>The wait of one valve pass, to the millisecond; made once per length (a pass can come every frame at high RPM).</summary>
    private WaitForSeconds ValveWait(float seconds)
    {
        // One slot per millisecond from 0 to 250, so 251 in all; slot 0 stays empty because the
        // index is at least 1.
        _valveWaits ??= new WaitForSeconds?[(int)(MaxValveWait * 1000f) + 1];
        // Rounding lets close periods share one wait object: 0.0124 s and 0.0118 s both use slot
        // 12.
        int ms = Math.Clamp((int)MathF.Round(seconds * 1000f), 1, _valveWaits.Length - 1);
        return _valveWaits[ms] ??= Wait.Seconds(ms / 1000f);
    }

    /// <summary>The valve routine: one shot per pass, at a period that shortens with the RPM. One runs at a time.</summary>
    public IEnumerator ValvesWait()
    {
        while (true)
        {
            float rpm = Math.Max(0f, engineCurrentRPM);
            // When the product of RPM and valveSpeed is 10, the wait is 0.1 / 10 + 0.001 = 0.011
            // s. A product of 0.1 would give 1.001 s and is cut to MaxValveWait on the next line;
            // a product of 0 skips the division.
            float wait = rpm * valveSpeed > 0f ? 0.1f / (rpm * valveSpeed) + 0.001f : MaxValveWait;
            yield return ValveWait(Math.Min(wait, MaxValveWait));
            if (audioListener is null || audioListener.IsDestroyed)
            {
                if (!_warnedNoValveListener) Log.Warning(NoListenerForValves);
                _warnedNoValveListener = true;
            }
            else valveShot = C.ValvesSFX(valvePosition, audioSources!, valveShot, valveClips, audioRolloffMode, audioVelocityUpdateMode,
                enableValves, _choosedAudioMixer, valvesRPMVolume, audioListener, valveFloats, audioFloats, dynamicFloats);
            // Ends when the pass left no shot source or the valves were switched off. OnFrame
            // starts a new routine as soon as its conditions hold, so a missing listener only
            // delays the shots.
            if (!C.Exists(valveShot) || enableValves == EngineValve.Off) yield break;
        }
    }
}
