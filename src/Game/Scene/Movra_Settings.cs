using Platform.Assets;
using Platform.Core;
using Platform.Storage;

namespace Game.Scene;

/// <summary>
/// The vehicle kit's global options, loaded once by name from the content. Clips, templates and the
/// mixer group are written by name; the components that use them resolve the names.
/// </summary>
public sealed class Movra_Settings : Asset
{
    public const string ResourceName = "Movra_Settings";

    // Changes at run time live in memory: each engine keeps its own copy of the asset.
    private int _reportedBadIndex = int.MinValue;

    public int behaviorSelectedIndex;
    public bool overrideFPS = true;
    public bool overrideFixedTimeStep = true;
    public float fixedTimeStep = 0.02f;
    public bool overrideAutoSyncTransforms = true;
    public bool autoSyncTransforms = true;
    public float maxAngularVelocity = 6f;
    public int maxFPS = 60;
    public bool overrideBehavior = true;
    public BehaviorType[]? behaviorTypes;
    public bool useFixedWheelColliders = true;
    public bool autoReset = true;
    public bool useTelemetry;
    public bool useInputDebugger;
    public bool useNewInputSystem = true;
    public MobileController mobileController = MobileController.TouchScreen;
    public bool mobileControllerEnabled;
    public float gyroSensitivity = 2.5f;
    public bool setLayers = true;
    public string MovraLayer = "Movra_Vehicle";
    public string MovraWheelColliderLayer = "Movra_WheelCollider";
    public string MovraDetachablePartLayer = "Movra_DetachablePart";
    public bool useHeadLightsAsVertexLights;
    public bool useBrakeLightsAsVertexLights = true;
    public bool useReverseLightsAsVertexLights = true;
    public bool useIndicatorLightsAsVertexLights = true;
    public bool useOtherLightsAsVertexLights = true;

    // Templates, clips and the mixer group by name.
    public string? headLights_Low, headLights_High, brakeLights, reverseLights, indicatorLights_L, indicatorLights_R, tailLights, lightBox;
    public string? MovraMainCamera, MovraHoodCamera, MovraWheelCamera, MovraCinematicCamera, MovraFixedCamera, MovraCanvas;
    public string? MovraTelemetry;
    public string? audioMixer;
    public string? engineLowClipOn, engineLowClipOff, engineMedClipOn, engineMedClipOff, engineHighClipOn, engineHighClipOff,
        engineIdleClipOn, engineIdleClipOff, engineStartClip, reversingClip, windClip, brakeClip, wheelDeflateClip,
        wheelInflateClip, wheelFlatClip, NOSClip, turboClip;
    public string? indicatorClip, bumpClip;
    public string[]? gearClips, crashClips;
    public string? blowoutClip;
    public string[]? exhaustFlameClips;
    public string? contactParticles, scratchParticles, wheelSparkleParticles;
    public string? exhaustGas;
    public string? skidmarksManager;
    public bool foldGeneralSettings, foldBehaviorSettings, foldControllerSettings, foldUISettings, foldWheelPhysics,
        foldOptimization, foldTagsAndLayers, foldExtensions, resourcesSettings;

    /// <summary>The loaded settings, or null when the asset is missing (retried on the next access).</summary>
    public static Movra_Settings? Instance
    {
        get
        {
            var owned = Engine.Current.Owned;
            if (owned.Find<Movra_Settings>() is { } live) return live;
            var shared = AssetLibrary.Load<Movra_Settings>(ResourceName);
            if (shared is null) return null;
            var copy = JsonRecords.FromJson<Movra_Settings>(JsonRecords.ToJson(shared)) ?? shared;
            copy.Name = shared.Name;
            owned.Set(copy);
            return copy;
        }
    }

    /// <summary>Replaces the current engine's settings (tests and tools); null makes the next access load again.</summary>
    public static void SetInstance(Movra_Settings? settings) => Engine.Current.Owned.Set(settings);

    /// <summary>
    /// The preset in force: none when presets are off; an index outside the list counts as none
    /// (logged once per bad value) so a broken selection never reaches a car.
    /// </summary>
    public BehaviorType? SelectedBehaviorType
    {
        get
        {
            if (!overrideBehavior) return null;
            var list = behaviorTypes;
            if (list is null || (uint)behaviorSelectedIndex >= (uint)list.Length)
            {
                if (_reportedBadIndex != behaviorSelectedIndex)
                {
                    _reportedBadIndex = behaviorSelectedIndex;
                    Log.Warning($"Behavior index {behaviorSelectedIndex} is outside the {list?.Length ?? 0} behavior presets; no preset is applied.");
                }
                return null;
            }
            return list[behaviorSelectedIndex];
        }
    }
}
