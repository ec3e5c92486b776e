/*
 * Applies suspension, camber, headlight and smoke settings to the car and mirrors them in a record
 * shared with the loadout. Initialize has to run first: it captures the authored car into a
 * default record, adopts the loadout's record and applies it. The setters then follow one path:
 * check the value, change the car, write the record through Data and end in Done. While Apply
 * runs, Done only updates the loadout; otherwise it also saves when auto-save is on. Restore sends
 * the default record through the same setters.
 */
using Game.Effects;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;
using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>
/// The tuning settings: suspension distances, springs, dampers and target positions, cambers, and
/// the headlight and wheel-smoke colours. Each setter applies to the car, keeps the value in the
/// loadout's record and, with auto-save on, stores it.
/// </summary>
public sealed class Movra_VehicleUpgrade_CustomizationManager : Movra_UpgradeComponent
{
    /// <summary>
    /// Once Initialize has found a loadout, this is the loadout's own object, so a setter's write
    /// is visible there at once.
    /// </summary>
    public Movra_CustomizationData? customizationData = new();
    public Movra_CustomizationData? customizationDataDefault = new();

    // while the authored or stored record is being applied, setters do not store after each value
    private bool _applying;

    public override void Initialize()
    {
        customizationData ??= new Movra_CustomizationData();
        customizationDataDefault ??= new Movra_CustomizationData();
        // The flag lets this capture run once, before a stored value reaches the car; a second
        // Initialize would otherwise take tuned values for the authored ones.
        if (!customizationDataDefault.initialized)
        {
            Capture(customizationDataDefault);
            customizationDataDefault.initialized = true;
        }
        var loadout = Loadout;
        if (loadout == null) return;
        loadout.customizationData ??= new Movra_CustomizationData();
        customizationData = loadout.customizationData;
        // A record that was never filled is seeded from the car, so the Apply below works from the
        // car's present values and not from the record's field defaults.
        if (!customizationData.initialized)
        {
            Capture(customizationData);
            customizationData.initialized = true;
        }
        // The setters write into customizationData while Apply reads its argument, so the argument
        // is a copy.
        Apply(customizationData.Clone());
    }

    /// <summary>Back to the car as authored; nothing is stored (the customizer has just forgotten the stored loadout).</summary>
    public override void Restore()
    {
        if (customizationDataDefault == null) return;
        var loadout = Loadout;
        customizationData = loadout?.customizationData ?? new Movra_CustomizationData();
        // The setters also write the authored values into the record picked above, so that record
        // follows the car back.
        Apply(customizationDataDefault.Clone(), store: false);
        // Comes after Apply, so a fresh record is captured from the restored car; the flag then
        // keeps the next Initialize from capturing again.
        if (!customizationData.initialized)
        {
            Capture(customizationData);
            customizationData.initialized = true;
        }
    }

    /// <summary>
    /// Sends the fields through the public setters, so stored values meet the same checks and
    /// limits as live ones. A setter whose axle or component is missing returns early and the rest
    /// still run.
    /// </summary>
    private void Apply(Movra_CustomizationData d, bool store = false)
    {
        // With store false, up to twelve setters run without a save each. The finally clears the
        // flag even when a setter throws; left set, it would keep later changes from being saved.
        _applying = !store;
        try
        {
            SetHeadlightsColor(d.headlightColor);
            // a colour never captured (no wheel particles) would turn the smoke black
            if (d.wheelSmokeColor.a > 0f) SetSmokeColor(d.wheelSmokeColor);
            SetFrontCambers(d.cambersFront);
            SetRearCambers(d.cambersRear);
            SetFrontSuspensionsTargetPos(d.suspensionTargetFront);
            SetRearSuspensionsTargetPos(d.suspensionTargetRear);
            SetFrontSuspensionsDistances(d.suspensionDistanceFront);
            SetRearSuspensionsDistances(d.suspensionDistanceRear);
            SetFrontSuspensionsSpringForce(d.suspensionSpringForceFront);
            SetRearSuspensionsSpringForce(d.suspensionSpringForceRear);
            SetFrontSuspensionsSpringDamper(d.suspensionDamperFront);
            SetRearSuspensionsSpringDamper(d.suspensionDamperRear);
        }
        finally { _applying = false; }
    }

    /// <summary>
    /// The car's values into the record. The target is kept as the setters take it (1 − the spring's
    /// target position), so applying the record gives the car its authored target back.
    /// </summary>
    private void Capture(Movra_CustomizationData r)
    {
        // Fields whose axle, wheel, light or emitter is missing keep the value the record already
        // had.
        var car = CarController;
        if (car == null) return;
        // The left wheel stands for the whole axle; the setters later give its values to both
        // wheels.
        if (car.FrontAxle?.leftWheelCollider is { } fl && fl.WheelCollider is { } f)
        {
            r.cambersFront = fl.camber;
            r.suspensionTargetFront = 1f - f.suspensionSpring.targetPosition;
            r.suspensionDistanceFront = f.suspensionDistance;
            r.suspensionSpringForceFront = f.suspensionSpring.spring;
            r.suspensionDamperFront = f.suspensionSpring.damper;
        }
        if (car.RearAxle?.leftWheelCollider is { } rl && rl.WheelCollider is { } b)
        {
            r.cambersRear = rl.camber;
            r.suspensionTargetRear = 1f - b.suspensionSpring.targetPosition;
            r.suspensionDistanceRear = b.suspensionDistance;
            r.suspensionSpringForceRear = b.suspensionSpring.spring;
            r.suspensionDamperRear = b.suspensionSpring.damper;
        }
        if (car.Lights is { } lights && lights.Headlights is { Length: > 0 } heads && heads[0] != null)
            r.headlightColor = heads[0].GetLightColor();
        // Each set with a live emitter overwrites the colour, so the last such set decides.
        if (car.Particles is { wheelParticles: { Length: > 0 } sets })
            foreach (var set in sets)
                // a ground without particles leaves an empty slot: the first emitter there is the car's smoke
                if (set?.allWheelParticles?.Find(e => e != null) is { } first) r.wheelSmokeColor = first.startColor;
    }

    public void SetHeadlightsColor(Color c)
    {
        if (CarController?.Lights is not { } lights) return;
        c = Checked(c, "headlight");
        // Only low and high beams take the colour, and the record takes it even when no lamp
        // matches.
        foreach (var l in lights.lights)
            if (l != null && l.lightType is Movra_Light.LightType.Headlight_LowBeam or Movra_Light.LightType.Headlight_HighBeam) l.SetLightColor(c);
        Data.headlightColor = c;
        Done();
    }

    public void SetSmokeColor(Color c)
    {
        if (CarController?.Particles is not { } particles) return;
        c = Checked(c, "wheel smoke");
        bool any = false;
        foreach (var set in particles.wheelParticles)
        {
            if (set?.allWheelParticles == null) continue;
            foreach (var e in set.allWheelParticles)
            {
                if (e == null) continue;
                // Opacity is fixed at 0.35 whatever alpha the caller gives.
                e.startColor = new Color(c.r, c.g, c.b, 0.35f);
                any = true;
            }
        }
        // With an emitter present the record holds what the emitters got, so a given alpha of 0
        // becomes 0.35 and passes the alpha test in Apply. With none, the caller's alpha is kept,
        // and 0 makes Apply skip the colour.
        Data.wheelSmokeColor = any ? new Color(c.r, c.g, c.b, 0.35f) : c;
        Done();
    }

    public void SetFrontCambers(float angle) => Camber(CarController?.FrontAxle, angle, front: true);
    public void SetRearCambers(float angle) => Camber(CarController?.RearAxle, angle, front: false);

    private void Camber(Movra_Axle? axle, float angle, bool front)
    {
        // A missing axle or a non-finite angle leaves both car and record untouched.
        if (axle == null || !Finite(ref angle, "camber")) return;
        if (axle.leftWheelCollider != null) axle.leftWheelCollider.camber = angle;
        if (axle.rightWheelCollider != null) axle.rightWheelCollider.camber = angle;
        if (front) Data.cambersFront = angle; else Data.cambersRear = angle;
        Done();
    }

    public void SetFrontSuspensionsTargetPos(float value) => Target(CarController?.FrontAxle, value, front: true);
    public void SetRearSuspensionsTargetPos(float value) => Target(CarController?.RearAxle, value, front: false);

    public void SetAllSuspensionsTargetPos(float value)
    {
        // Each axle present records for itself, so with auto-save on this call can store twice.
        SetFrontSuspensionsTargetPos(value);
        SetRearSuspensionsTargetPos(value);
    }

    private void Target(Movra_Axle? axle, float value, bool front)
    {
        if (axle == null || !Finite(ref value, "suspension target")) return;
        // The caller's scale runs opposite to the spring's: 0.3 gives a targetPosition of 0.7, and
        // 1.4 is first limited to 1, giving 0. The record keeps the limited value, not the flipped
        // one.
        float t = Math.Clamp(value, 0f, 1f);
        Spring(axle, s => { s.targetPosition = 1f - t; return s; });
        if (front) Data.suspensionTargetFront = t; else Data.suspensionTargetRear = t;
        Done();
    }

    public void SetFrontSuspensionsDistances(float distance) => Distance(CarController?.FrontAxle, distance, front: true);
    public void SetRearSuspensionsDistances(float distance) => Distance(CarController?.RearAxle, distance, front: false);

    private void Distance(Movra_Axle? axle, float d, bool front)
    {
        if (axle == null || !Finite(ref d, "suspension distance")) return;
        // Zero, negative and tiny travel becomes 0.05, so 0.01 turns into 0.05 while 0.02 stays
        // 0.02.
        if (d <= 0.01f) d = 0.05f;
        foreach (var w in Wheels(axle)) w.suspensionDistance = d;
        if (front) Data.suspensionDistanceFront = d; else Data.suspensionDistanceRear = d;
        Done();
    }

    public void SetFrontSuspensionsSpringForce(float value) => Force(CarController?.FrontAxle, value, front: true);
    public void SetRearSuspensionsSpringForce(float value) => Force(CarController?.RearAxle, value, front: false);

    private void Force(Movra_Axle? axle, float f, bool front)
    {
        if (axle == null || !Finite(ref f, "spring force")) return;
        // A negative stiffness becomes 0 before it reaches the wheels and the record.
        f = MathF.Max(0f, f);
        Spring(axle, s => { s.spring = f; return s; });
        if (front) Data.suspensionSpringForceFront = f; else Data.suspensionSpringForceRear = f;
        Done();
    }

    public void SetFrontSuspensionsSpringDamper(float value) => Damper(CarController?.FrontAxle, value, front: true);
    public void SetRearSuspensionsSpringDamper(float value) => Damper(CarController?.RearAxle, value, front: false);

    private void Damper(Movra_Axle? axle, float k, bool front)
    {
        if (axle == null || !Finite(ref k, "damper")) return;
        // Limited before the lambda uses it, so both wheels and the record share one value of 0 or
        // more.
        k = MathF.Max(0f, k);
        Spring(axle, s => { s.damper = k; return s; });
        if (front) Data.suspensionDamperFront = k; else Data.suspensionDamperRear = k;
        Done();
    }

    public void Repair()
    {
        if (CarController?.Damage is { } d) d.repairNow = true;
    }

    private Movra_CustomizationData Data => customizationData ??= new Movra_CustomizationData();

    /// <summary>
    /// Yields the physics colliders left then right and skips a missing one, so an axle with one
    /// wheel still gets its change.
    /// </summary>
    private static IEnumerable<WheelCollider> Wheels(Movra_Axle axle)
    {
        if (axle.leftWheelCollider?.WheelCollider is { } l) yield return l;
        if (axle.rightWheelCollider?.WheelCollider is { } r) yield return r;
    }

    private static void Spring(Movra_Axle axle, Func<JointSpring, JointSpring> change)
    {
        // Each wheel's own spring is read, changed in one field and assigned back whole, so its
        // other spring fields keep their values.
        foreach (var w in Wheels(axle)) w.suspensionSpring = change(w.suspensionSpring);
    }

    /// <summary>
    /// Has to run before a setter's limits, because NaN slips through them: Math.Clamp and
    /// MathF.Max return NaN, and NaN &lt;= 0.01 is false.
    /// </summary>
    private static bool Finite(ref float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Log.Warning($"Customization {what} {v} is not a number; ignored.");
        return false;
    }

    private static Color Checked(Color c, string what)
    {
        if (Movra_CustomizationLoadout.IsValidColor(c)) return c;
        Log.Warning($"Customization {what} colour ({c.r}, {c.g}, {c.b}, {c.a}) is outside [0, 1]; clamped.");
        return Movra_CustomizationLoadout.Clamped(c);
    }

    // keeps the loadout pointing at this record and stores it
    private void Done()
    {
        if (_applying)
        {
            // Customizer is read directly, so a car without one does not log an error for each
            // applied value.
            Customizer?.GetLoadout().UpdateLoadout(this);
            return;
        }
        RecordAndStore();
    }
}
