using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>A car's tuning values as stored with its loadout.</summary>
public sealed class Movra_CustomizationData
{
    /// <summary>The record holds real values (taken from the car or set by the player).</summary>
    public bool initialized;
    public float suspensionDistanceFront;
    public float suspensionDistanceRear;
    public float suspensionSpringForceFront;
    public float suspensionSpringForceRear;
    public float suspensionDamperFront;
    public float suspensionDamperRear;
    public float suspensionTargetFront;
    public float suspensionTargetRear;
    public float cambersFront;
    public float cambersRear;
    public float gearShiftingThreshold;
    public float clutchThreshold;
    public bool counterSteering;
    public bool steeringLimiter;
    public bool ABS;
    public bool ESP;
    public bool TCS;
    public bool SH;
    public bool NOS;
    public bool revLimiter;
    public bool automaticTransmission;
    public Color headlightColor;
    public Color wheelSmokeColor;

    public Movra_CustomizationData Clone() => (Movra_CustomizationData)MemberwiseClone();
}
