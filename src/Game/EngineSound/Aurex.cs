using Platform.Audio;
using Platform.Core;
using Platform.Maths;

namespace Tarvel;

/// <summary>
/// An engine's voice from looping recordings: layers chosen and cross-faded by RPM ratio and load, a rev
/// limiter, reversing whine and beep, wind and valve shots. A host writes the engine state into the public
/// fields each frame; the layers live on a child holder and follow the rule book's laws.
/// </summary>
public sealed partial class Aurex : Component
{
    public enum DynamicAudioMixer { On = 0, Off = 1 }
    public enum GasPedalValue { Simulated = 0, NotSimulated = 1 }
    public enum PrefabType { Player = 0, Opponent = 1, Custom = 2 }
    public enum ReverseGearSFX { Off = 0, On = 1 }
    public enum ReverseBeepSFX { Off = 0, On = 1 }
    public enum AggressivnessEnum { Off = 0, On = 1 }
    public enum CurvesByVolume { ShowRawCurves = 0, ShowWithOnLoadVolume = 1, ShowWithOffLoadVolume = 2 }
    public enum OffLoadType { Prerecorded = 0, Simulated = 1 }

    public const string HolderName = "Audio Sources";
    public const string NoListenerAtStart = "Could not find the audio listener at scene start!";
    public const string NoListenerForOptimiser = "Optimise Audio Sources: Audio Listener is missing or got deleted on runtime! Can't use 'Optimise Audio Sources' feature, because your scene's Audio Listener could not be found. Try adding manually the active Audio Listener to the engine sound prefab.";
    public const string NoMixerForEqualiser = "Dynamic Audio Mixer is requiring the stock 'exterior' audio mixer that is shipped with the asset! Each 'exterior' prefab using this audiomixer by default. Please use that audio mixer, or disable 'Dynamic Audio Mixer'.";
    public const string NoListenerForEqualiser = "Dynamic Audio Mixer could not find the Audio Listener. Disable 'Dynamic Audio Mixer' or include the missing Audio Listener in the engine sound prefab.";
    public const string NoLimiterClip = "Aurex2 Warning. RPM Limiter audio clip is missing! To prevent errors Rev Limiter SFX got disabled automatically. To make this warning message disappear add the missing audio clip to the prefab, or disable Rev Limiter in the engine sound prefab before entering Play mode.";
    public const string NoListenerForValves = "Valve SFX: Audio Listener is missing or got deleted on runtime! Adding the currently active Audio Listener to the engine sound prefab is required when using the Valve SFX.";

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static KeyedCurve Linear() => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    /// <summary>A straight line between two keys, held beyond them.</summary>
    public static KeyedCurve Line(float t0, float v0, float t1, float v1)
    {
        float slope = (v1 - v0) / (t1 - t0);
        return new KeyedCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    // ---- output and mixing ----
    public float masterVolume = 1f;
    /// <summary>Fade-in factor, 0 at every enabling, rising to 1.</summary>
    private float _masterVolume;
    public AudioMixerGroup? audioMixer, opponentAudioMixer, customAudioMixer;
    private AudioMixerGroup? _choosedAudioMixer;
    public PrefabType prefabType = PrefabType.Player;
    public DynamicAudioMixer dynamicAudioMixer = DynamicAudioMixer.On;
    public float eqMedBoost = 1.0f;
    public float highFreqMin = 0.9f;
    public bool isInterior;
    public AudioReverbPreset reverbZoneSetting = AudioReverbPreset.Off;
    private AudioReverbPreset reverbZoneControll;
    public float dopplerLevel = 1f;
    public float spatialBlend = 1f;
    public float minDistance = 2f;
    public float maxDistance = 250f;
    public AudioRolloffMode audioRolloffMode = AudioRolloffMode.Logarithmic;
    public AudioVelocityUpdateMode audioVelocityUpdateMode = AudioVelocityUpdateMode.Dynamic;
    public SceneObject? audioSources;

    // ---- optimisation ----
    public OptimiseAudioSources optimiseAudioSources = OptimiseAudioSources.Off;
    public float optimisationLevel = 0.01f;
    public AudioListener? audioListener;
    public bool isAudible;
    /// <summary>Keep the sources a layer lets go for the next layer instead of destroying them (voices whose layers come and go often).</summary>
    public bool poolAudioSources;
    private AudioSourcePool? _pool;

    // ---- engine state written by the host ----
    public float engineCurrentRPM;
    public float maxRPMLimit = 7000f;
    public bool gasPedalPressing;
    public float engineLoad = 1f;
    public bool isReversing;
    public bool isShifting;
    public float carCurrentSpeed = 1f;
    public float carMaxSpeed = 250f;
    public GasPedalValue gasPedalValueSetting = GasPedalValue.Simulated;
    public float gasPedalSimSpeed = 5.5f;
    public float pitchMultiplier = 1f;
    public bool idlePitchMultiplier = true;

    // ---- layers ----
    public AudioClip? idleClip;
    public KeyedCurve idleVolCurve = Linear(), idlePitchCurve = Linear();
    public AudioClip? lowOffClip, lowOnClip, medOffClip, medOnClip, very_highOffClip, very_highOnClip;
    public AudioClip? idle_lowOffClip, idle_lowOnClip, low_medOffClip, low_medOnClip, med_highOffClip, med_highOnClip, highOffClip, highOnClip;
    public KeyedCurve lowVolCurve = Linear(), lowPitchCurve = Linear(), medVolCurve = Linear(), medPitchCurve = Linear();
    public KeyedCurve very_highVolCurve = Linear(), very_highPitchCurve = Linear();
    public KeyedCurve idle_lowVolCurve = Linear(), idle_lowPitchCurve = Linear(), low_medVolCurve = Linear(), low_medPitchCurve = Linear();
    public KeyedCurve med_highVolCurve = Linear(), med_highPitchCurve = Linear(), highVolCurve = Linear(), highPitchCurve = Linear();
    private AudioSource? engineIdle, lowOff, lowOn, medOff, medOn, very_highOff, very_highOn;
    private AudioSource? idle_lowOff, idle_lowOn, low_medOff, low_medOn, med_highOff, med_highOn, highOff, highOn;
    public SoundLevels soundLevels = SoundLevels.Three;
    public KeyedCurve onLoadVolumeByRPM = Line(0f, 0.6f, 0.6f, 1f);
    public KeyedCurve offLoadVolumeByRPM = Line(0f, 0.4f, 0.6f, 1f);
    public OffLoadType offLoadType = OffLoadType.Prerecorded;
    private int _offloadTypeChecker;

    // ---- rev limiter ----
    public AudioClip? maxRPMClip;
    public KeyedCurve maxRPMVolCurve = Linear();
    public bool useRPMLimit = true;
    public AudioSource? maxRPM;
    /// <summary>
    /// How long after a gear change the limiter voice stays out (s): the gearbox shuts the throttle for the shift,
    /// so revs that flare while the clutch is open and settle as it bites again are the engine running free, not
    /// the limiter cutting in.
    /// </summary>
    public float limiterHoldAfterShift = 0.25f;

    /// <summary>How fast the limiter voice gives way to a shift and comes back after it (s).</summary>
    public const float LimiterGateTime = 0.03f;

    private float _sinceShift = float.PositiveInfinity, _limiterGate = 1f;

    /// <summary>How much of the limiter voice may play: 0 through a shift and its hold, 1 otherwise.</summary>
    public float LimiterGate => _limiterGate;

    public float revLimiterTweaker = 3f;
    public float revLimiterAggressTweaker = 2f;

    // ---- aggressiveness ----
    public AggressivnessEnum enableAggressivness = AggressivnessEnum.Off;
    public AudioClip? aggressivnessOnClip, aggressivnessOffClip;
    public KeyedCurve aggressivnessVolCurve = Linear(), aggressivnessPitchCurve = Linear();
    public float aggressivnessMaster = 1f;
    private AudioSource? aggressivnessOn, aggressivnessOff;

    // ---- reversing ----
    public bool enableReverseGear = true;
    public AudioClip? reversingClip;
    public KeyedCurve reversingVolCurve = Linear(), reversingPitchCurve = Linear();
    private AudioSource? reversing;
    public bool enableReverseBeep;
    public AudioClip? reversingBeepClip;
    public float reverseBeepMaster = 1f;
    private AudioSource? reversingBeep;
    public int reverseClipID = 1, reverseBeepClipID = 1;
    private int _reverseClipID = 1, _reverseBeepClipID = 1;

    // ---- wind ----
    public WindNoiseEnum windNoiseEnabled = WindNoiseEnum.Off;
    public AudioClip? windNoiseClip;
    public KeyedCurve volumeCurveWind = Linear(), pitchCurveWind = Linear();
    public float windMasterVolume = 1f, windMinDistance = 1f, windMaxDistance = 300f;
    public SceneObject? windPosition;
    public AudioMixerGroup? windMixer;
    public int windClipID = 1;
    private int _windClipID = 1;
    private AudioSource? windNoise;

    // ---- valves ----
    public EngineValve enableValves = EngineValve.Off;
    public List<AudioClip> valveClips = [];
    public float allValvesVolume = 0.25f;
    public KeyedCurve valvesRPMVolume = Linear();
    public float valveSpeed = 0.0015f;
    public SceneObject? valvePosition;
    public float valvesMinDistance = 1f, valvesMaxDistance = 50f, valvesPitch = 1f;
    private AudioSource? valveShot;
    private Routine? _valveRoutine;

    // ---- engine shake ----
    public EngineShake engineShakeSetting = EngineShake.Off;
    public ShakeRateType shakeRateSetting = ShakeRateType.Fix;
    public ShakeLengthType shakeLengthSetting = ShakeLengthType.Fix;
    public float shakeRate = 50f, shakeVolumeChange = 0.35f, randomChance = 0.5f, shakeLength = 1f;
    public float shakeCarMinSpeed, shakeCarMinRPM;
    private float _endRange = 1f, shakeVolumeChangeDetect, _oscillateRange;

    private float clipsValue;
    public readonly float[] audioFloats = new float[4];
    private readonly float[] dynamicFloats = new float[8];
    private readonly float[] valveFloats = new float[5];
    private WaitForSeconds? _wait;
    private bool _startedOnce;
    /// <summary>Set when another voice took over; cleared at the next enabling.</summary>
    private bool _handedOver;
    private readonly List<AudioSource> _pausedAtHandOver = [];

    /// <summary>This engine sound's own rule-book state (press, shake, equaliser, wind).</summary>
    public readonly DynamicSoundState soundState = new();

    // ---- kept for the authoring tools ----
    public string prefabName = "";
    public string parentFolder = "Aurex";
    public bool customReverseClip, customReverseBeepClip, customWindClip;
    public ReverseGearSFX reverseGearSFX;
    public ReverseBeepSFX reverseBeepSFX;
    public bool showCurvesVolumeRPM, showCurvesOffVolumeRPM;
    public CurvesByVolume curvesByVolume;

    /// <summary>The RPM ratio the curves were last read at.</summary>
    public float ClipsValue => clipsValue;

    /// <summary>The master gain handed to the layers this frame.</summary>
    public float EffectiveMasterVolume => dynamicFloats[1];

    /// <summary>The mixer group the layers play through.</summary>
    public AudioMixerGroup? ChosenMixer => _choosedAudioMixer;

    public AudioSource? EngineIdleSource => engineIdle;
    public AudioSource? ReversingSource => reversing;
    public AudioSource? ReversingBeepSource => reversingBeep;
    public AudioSource? WindSource => windNoise;
    public AudioSource? ValveSource => valveShot;

    /// <summary>The on- or off-load source of a band ("low", "med", "very_high", "idle_low", "low_med", "med_high", "high"), or of "aggressivness".</summary>
    public AudioSource? BandSource(string band, bool onLoad) => band switch
    {
        "low" => onLoad ? lowOn : lowOff,
        "med" => onLoad ? medOn : medOff,
        "very_high" => onLoad ? very_highOn : very_highOff,
        "idle_low" => onLoad ? idle_lowOn : idle_lowOff,
        "low_med" => onLoad ? low_medOn : low_medOff,
        "med_high" => onLoad ? med_highOn : med_highOff,
        "high" => onLoad ? highOn : highOff,
        "aggressivness" => onLoad ? aggressivnessOn : aggressivnessOff,
        _ => null,
    };

    /// <summary>Every live source of this engine sound, for checks and tools.</summary>
    public int LiveSourceCount()
    {
        int n = 0;
        foreach (var s in AllSources()) if (DynamicSoundController.Exists(s)) n++;
        return n;
    }

    private IEnumerable<AudioSource?> AllSources() =>
    [
        engineIdle, lowOn, lowOff, medOn, medOff, highOn, highOff, idle_lowOn, idle_lowOff, low_medOn, low_medOff,
        med_highOn, med_highOff, very_highOn, very_highOff, aggressivnessOn, aggressivnessOff, valveShot, windNoise, maxRPM,
        reversing, reversingBeep,
    ];
}
