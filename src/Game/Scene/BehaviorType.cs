/*
 * Holds one handling preset as plain data, with defaults that a new preset starts from. The
 * settings asset keeps the presets in a list, and its selected index decides which one is in
 * force. Nothing here validates or applies the values.
 */
using Game.Vehicle;
using Platform.Maths;

namespace Game.Scene;

/// <summary>A named set of handling values copied into every car that does not opt out.</summary>
public sealed class BehaviorType
{
    /// <summary>
    /// Selection goes by position in the settings list, so renaming a preset is harmless there,
    /// while reordering the list changes what a stored index picks.
    /// </summary>
    public string behaviorName = "New Behavior";
    public bool ABS = true;
    public bool ESP = true;
    public bool TCS = true;
    public bool steeringHelper = true;
    public bool tractionHelper = true;
    public bool turnHelper = true;
    /// <summary>
    /// This switch and driftMode start off, unlike the ones above, so a preset has to ask for them.
    /// </summary>
    public bool angularDragHelper;
    public bool driftMode;

    /// <summary>Steering factor (multiplies the steering input) by absolute speed in km/h; shared, not copied.</summary>
    public KeyedCurve steeringCurve = new(
        new Keyframe(0f, 1f), new Keyframe(50f, 0.5f), new Keyframe(100f, 0.275f),
        new Keyframe(150f, 0.15f), new Keyframe(200f, 0.125f));

    public float steeringSensitivity = 1f;
    public bool counterSteering = true;
    public bool limitSteering = true;
    public Movra_Differential.DifferentialType differentialType = Movra_Differential.DifferentialType.Open;
    /// <summary>
    /// In the pairs from here to the gear shifting delays, the defaults keep each Minimum below its
    /// Maximum; keep that order when tuning.
    /// </summary>
    public float counterSteeringMinimum = 0.5f;
    public float counterSteeringMaximum = 1f;
    public float steeringSpeedMinimum = 0.5f;
    public float steeringSpeedMaximum = 1f;
    public float steeringHelperStrengthMinimum = 0.1f;
    public float steeringHelperStrengthMaximum = 1f;
    public float tractionHelperStrengthMinimum = 0.1f;
    public float tractionHelperStrengthMaximum = 1f;
    public float turnHelperStrengthMinimum = 0.1f;
    public float turnHelperStrengthMaximum = 1f;
    public float angularDrag = 0.1f;
    public float angularDragHelperMinimum = 0.1f;
    public float angularDragHelperMaximum = 1f;
    public float antiRollMinimum = 1000f;
    public float gearShiftingThreshold = 0.8f;
    public float gearShiftingDelayMinimum = 0.15f;
    public float gearShiftingDelayMaximum = 0.5f;

    /// <summary>
    /// In all four sets the extremum slip lies below the asymptote slip and its value above the
    /// asymptote's: sideways _R goes from 1.05 at slip 0.4 down to 0.8 at 0.5.
    /// </summary>
    public float forwardExtremumSlip_F = 0.4f, forwardExtremumValue_F = 1f, forwardAsymptoteSlip_F = 0.8f, forwardAsymptoteValue_F = 0.5f;
    public float forwardExtremumSlip_R = 0.4f, forwardExtremumValue_R = 0.95f, forwardAsymptoteSlip_R = 0.75f, forwardAsymptoteValue_R = 0.5f;
    public float sidewaysExtremumSlip_F = 0.4f, sidewaysExtremumValue_F = 1f, sidewaysAsymptoteSlip_F = 0.5f, sidewaysAsymptoteValue_F = 0.75f;
    public float sidewaysExtremumSlip_R = 0.4f, sidewaysExtremumValue_R = 1.05f, sidewaysAsymptoteSlip_R = 0.5f, sidewaysAsymptoteValue_R = 0.8f;
}
