using Game.AI;
using Game.Camera;
using Platform.Audio;
using Platform.Rendering;
using Game.Vehicle;
using Platform.Core;

namespace Tarvel;

/// <summary>
/// Feeds a car's engine state into its engine sounds (entry 0 exterior, entry 1 interior), switches between
/// them with the hood view, and silences the car's own engine layers.
/// </summary>
public sealed class Movra_Aurex2 : Component
{
    public List<Aurex> aurex2 = [];
    public Movra_CarController? movra;
    public Movra_Camera? movraCamera;
    public SceneObject? car;
    public SceneObject? movraCarCamera;
    public float gasPedalSensity = 0.01f;

    /// <summary>Which entry is live: 0, 1, or 2 before the first pick.</summary>
    public int currentActivePrefab = 2;

    public string movraCameraName = "Movra_Camera";

    /// <summary>
    /// Where a computer-driven car's engine sound plays: such a car gets the cheaper voice (no wind or valves,
    /// quiet and far layers dropped) so the player's car keeps the full set.
    /// </summary>
    public AudioMixerGroup? opponentAudioMixer;

    protected override void OnStart()
    {
        aurex2 = [.. GetComponentsInChildren<Aurex>(true)];
        movra = Transform.Parent?.SceneObject.GetComponentInParent<Movra_CarController>(true);
        car = movra?.SceneObject;
        movraCarCamera = SceneObject.Find(movraCameraName);
        movraCamera = movraCarCamera?.GetComponent<Movra_Camera>() ?? FindObjectOfType<Movra_Camera>();
        if (movra is null) return;
        float maxRpm = movra.Engine?.maxEngineRPM ?? movra.maxEngineRPM;
        foreach (var e in aurex2)
        {
            e.carMaxSpeed = 250f;
            e.maxRPMLimit = maxRpm;
        }
        SilenceCarEngine(movra);
        FindListener();
        if (movra.GetComponentInChildren<Movra_AI>(true) is not null)
            foreach (var e in aurex2) MakeCheaper(e, opponentAudioMixer);
    }

    /// <summary>The cheaper voice of a car the player does not drive.</summary>
    public static void MakeCheaper(Aurex e, AudioMixerGroup? group)
    {
        e.prefabType = Aurex.PrefabType.Opponent;
        e.opponentAudioMixer = group;
        // only the layers loud enough to hear live (two bands at a time at most), none when far away
        e.optimiseAudioSources = OptimiseAudioSources.Destroy;
        e.poolAudioSources = true;
        e.audioListener ??= Camera.main?.GetComponent<AudioListener>() ?? FindObjectOfType<AudioListener>();
        e.windNoiseEnabled = WindNoiseEnum.Off;
        e.enableValves = EngineValve.Off;
        e.enableReverseBeep = false;
    }

    /// <summary>The engine sounds hear the scene through the camera's listener (the equaliser needs it).</summary>
    private void FindListener()
    {
        var listener = movraCamera?.GetComponentInChildren<AudioListener>() ?? Camera.main?.GetComponent<AudioListener>() ?? FindObjectOfType<AudioListener>();
        if (listener is null) return;
        foreach (var e in aurex2) e.audioListener ??= listener;
    }

    /// <summary>
    /// The car's own engine layers give way to the engine sounds, and its gearbox click to their shift sound:
    /// one shift, one sound.
    /// </summary>
    private void SilenceCarEngine(Movra_CarController car)
    {
        if (car.Audio is not { } audio) return;
        audio.DisableEngineSounds();
        audio.engineSounds = null;
        if (GetComponentInChildren<ShiftingSound>(true) is not null) audio.gearboxSound.audioClips = [];
    }

    protected override void OnFrame()
    {
        if (movra is null || currentActivePrefab == 2 || currentActivePrefab >= aurex2.Count) return;
        var e = aurex2[currentActivePrefab];
        if (e.audioListener is null && Time.FrameCount % 30 == 1) FindListener();
        Feed(e);
    }

    /// <summary>The car's engine state into one voice.</summary>
    private void Feed(Aurex e)
    {
        if (movra is null) return;
        if (e.carMaxSpeed != movra.maximumSpeed) e.carMaxSpeed = movra.maximumSpeed;
        if (!e.Enabled) return;
        if (movra.engineRunning) e.engineCurrentRPM = movra.engineRPM;
        e.carCurrentSpeed = Math.Abs(movra.speed);
        bool shifting = movra.Gearbox?.shiftingNow ?? false;
        e.isShifting = shifting;
        float a = movra.throttleInput_P, s = gasPedalSensity;
        if (a >= s) e.gasPedalPressing = !shifting;
        else if (a > -s) e.gasPedalPressing = false;
        if (movra.direction == -1)
        {
            if (a <= -s) e.gasPedalPressing = true;
            if (shifting) e.gasPedalPressing = false;
            if (e.enableReverseGear) e.isReversing = true;
        }
        else e.isReversing = false;
    }

    protected override void OnAfterFrame()
    {
        if (movra is null || aurex2.Count == 0) return;
        if (currentActivePrefab == 2)
        {
            if (aurex2.Count >= 2) ViewSwitch();
            else currentActivePrefab = 0;
        }
        else if (aurex2.Count >= 2 && aurex2[currentActivePrefab].Enabled) ViewSwitch();
        else if (aurex2.Count == 1 && movra.engineRunning && !aurex2[0].SceneObject.ActiveSelf) aurex2[0].SceneObject.SetActive(true);

        if (!movra.engineRunning)
            for (int i = 0; i < Math.Min(2, aurex2.Count); i++) aurex2[i].SceneObject.SetActive(false);
    }

    /// <summary>
    /// Hood view: the interior entry; any other view: the exterior one. The entry not heard waits in standby,
    /// its layers made and paused. At a switch the listener has already moved: the entry coming in takes over
    /// in this frame's mix and the one left pauses, the mixer ramping the two across within its first block
    /// (about 5 ms), so the engine neither drops out nor swells. A longer overlap would only let each voice be
    /// heard from the other's place, too quiet or too loud.
    /// </summary>
    private void ViewSwitch()
    {
        if (movra is null || !movra.engineRunning) return;
        bool hood = movraCamera is not null && movraCamera.cameraMode == CameraMode.FPS;
        int want = hood ? 1 : 0, other = 1 - want;
        Aurex coming = aurex2[want], leaving = aurex2[other];
        if (currentActivePrefab == want && coming.IsLive) return;
        if (currentActivePrefab == other && leaving.IsLive)
        {
            leaving.HandOver();
            if (!coming.SceneObject.ActiveSelf) coming.SceneObject.SetActive(true);
            Feed(coming);
            coming.TakeOver();
        }
        else
        {
            // the first pick, or the engine started again: this voice fades in, the other waits
            if (!coming.SceneObject.ActiveSelf) coming.SceneObject.SetActive(true);
            else if (!coming.IsLive) coming.TakeOver();
            if (!leaving.SceneObject.ActiveSelf) leaving.SceneObject.SetActive(true);
            if (leaving.IsLive)
            {
                Feed(leaving);
                leaving.Standby();
            }
        }
        currentActivePrefab = want;
    }
}
