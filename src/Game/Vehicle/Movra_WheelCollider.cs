/*
 * Turns the torque, brake and steering requests for one wheel into settings on its physics
 * collider, and turns the contact that comes back into slip, grip, skid marks and sound. Requests
 * gather in fields between steps; OnStep spends and clears them, reads the ground under the wheel,
 * smooths the slips, rebuilds both friction curves and hands them to the collider. Marks and sound
 * come last because they compare the fresh slip with the limit of the ground just found. OnFrame
 * works apart from this, reading the collider's pose and speed to place the visible model. OnStart
 * must have put the model under a pivot before the spin looks centred.
 */
using System.Numerics;
using Game.Effects;
using Game.Scene;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Vehicle;

/// <summary>
/// One wheel: applies the torques its axle and the aids accumulated, finds the ground under it and
/// sets tyre stiffness and damping from the ground table, smooths slips, shapes curves for drifting,
/// lays skid marks and places the visible wheel.
/// </summary>
[ExecutionOrder(-3)]
public sealed class Movra_WheelCollider : Movra_Component
{
    // atan(2.55 / (6 - 0.75)) and atan(2.55 / (6 + 0.75)) in degrees: inner and outer wheel of a 6 m turn.
    private const float InnerSteer = MathF.PI / 180f * 2.55f * 25.906507f;
    /// <summary>
    /// Both factors turn a steering value into degrees of wheel angle: the inner one is about 1.153
    /// and the outer about 0.921, so a steering value of 10 gives 11.5 and 9.2 degrees.
    /// </summary>
    private const float OuterSteer = MathF.PI / 180f * 2.55f * 20.695452f;

    private WheelCollider? _wheelCollider;
    /// <summary>
    /// Supplies the traction-help factor for sideways stiffness; a wheel without an axle uses 1.
    /// </summary>
    public Movra_Axle? connectedAxle;
    public WheelHit wheelHit;
    public bool isGrounded;
    public bool isSkidding;
    /// <summary>
    /// Index into the ground table's frictions. UpdateGround brings it into range before OnStep
    /// uses it, and it can carry over from the previous step.
    /// </summary>
    public int groundIndex;
    /// <summary>
    /// Sum of the drive requests since the last step; OnStep resets it to zero once it is applied,
    /// so callers must ask again every step.
    /// </summary>
    public float motorTorque;
    public float brakeTorque;
    public float steerInput;
    /// <summary>
    /// Sum of handbrake shares since the last step, which lowers sideways stiffness. Each call adds
    /// at most 1, but several calls can take the sum above 1.
    /// </summary>
    public float handbrakeInput;
    public Transform? wheelModel;
    public float width = 0.25f;
    /// <summary>
    /// Spin angle in degrees, kept within one turn so that it does not lose precision on long
    /// drives.
    /// </summary>
    private float wheelRotation;
    public float camber;
    public float caster;
    /// <summary>
    /// Metres the model is shifted along the wheel's right axis, mirrored by side, so a positive
    /// value moves both wheels of a pair inwards. The collider is not moved.
    /// </summary>
    public float offset;
    /// <summary>
    /// Smoothed mean of the absolute forward and sideways slip; compared with the ground's slip
    /// limit for skidding, marks and sound.
    /// </summary>
    public float totalSlip;
    public float wheelSlipAmountSideways;
    public float wheelSlipAmountForward;
    /// <summary>
    /// Change in contact load since the previous step, positive when the load rises.
    /// </summary>
    public float bumpForce;
    public float oldForce;
    public bool drawSkid = true;
    /// <summary>
    /// Value returned for the latest mark and passed back with the next one; -1 means there is no
    /// previous mark to continue.
    /// </summary>
    private int lastSkidmark = -1;
    private WheelFrictionCurve forwardFrictionCurve;
    private WheelFrictionCurve sidewaysFrictionCurve;
    /// <summary>
    /// The _Def curves hold the shape as captured or authored. Drift derives from them each step,
    /// so its changes do not pile up in the working curves.
    /// </summary>
    private WheelFrictionCurve forwardFrictionCurve_Def;
    private WheelFrictionCurve sidewaysFrictionCurve_Def;
    /// <summary>
    /// Set once the curves have a source, either the collider or the SetFrictionCurves methods, so
    /// that a later copy cannot overwrite authored values.
    /// </summary>
    private bool _curvesCopied;
    private float skidVolume;
    private float cutTractionESP;
    private float cutTractionTCS;
    private float cutBrakeABS;
    public bool deflated;
    public float deflatedRadiusMultiplier = 0.8f;
    public float deflatedStiffnessMultiplier = 0.5f;
    /// <summary>Cornering grip of the tyre compound: multiplies the ground's sideways stiffness (1 as built).</summary>
    public float sidewaysGrip = 1f;
    /// <summary>
    /// Radius before the first deflation; -1 means it has not been captured yet.
    /// </summary>
    private float defRadius = -1f;
    public bool driftMode;
    /// <summary>
    /// Despite the names, these four bounds limit the extremum and asymptote values of the curves
    /// in Drift, not their stiffness field.
    /// </summary>
    public const float minForwardStiffnessForDrift = 0.75f;
    public const float maxForwardStiffnessForDrift = 1.25f;
    public const float minSidewaysStiffnessForDrift = 0.45f;
    public const float maxSidewaysStiffnessForDrift = 1.0f;
    /// <summary>
    /// Drift strength carried from step to step: smoothed sideways speed squared over 50, plus a
    /// share of positive forward slip.
    /// </summary>
    private float sqrVel;
    /// <summary>
    /// Index last warned about, which keeps the same problem from filling the log every step.
    /// </summary>
    private int _reportedGround = -1;

    private AudioSource? skidAudioSource;
    private AudioClip? skidClip;
    /// <summary>
    /// Sound name last looked up, stored even when no clip was found so the lookup is not repeated
    /// every step.
    /// </summary>
    private string? _skidClipName;

    public WheelCollider? WheelCollider
    {
        get
        {
            // Looked up on first use and cached, so callers may use the property before OnStart
            // has run.
            if (_wheelCollider == null) _wheelCollider = GetComponent<WheelCollider>();
            return _wheelCollider != null ? _wheelCollider : null;
        }
    }

    public int LastSkidmark => lastSkidmark;

    /// <summary>Forward slip of this step's contact (0 in the air): what the fast aids act on.</summary>
    public float ContactSlipForward => isGrounded ? wheelHit.forwardSlip : 0f;

    /// <summary>
    /// The largest drive or brake torque (N·m) the tyre can pass to the ground under its present load:
    /// radius × load × the forward curve's peak with this ground's stiffness. 0 in the air.
    /// </summary>
    public float GripTorque
    {
        get
        {
            var physical = WheelCollider;
            if (!isGrounded || physical == null) return 0f;
            // The stiffness in this curve is the one set by the last OnStep; after new curves are
            // authored it is 0, and so is the result, until the next step. Example: radius 0.35,
            // load 4000 N, peak 1 and stiffness 1 give 1400 N·m.
            var c = forwardFrictionCurve;
            return physical.radius * MathF.Max(wheelHit.force, 0f) * MathF.Max(c.extremumValue, c.asymptoteValue) * c.stiffness;
        }
    }
    public WheelFrictionCurve ForwardCurve => forwardFrictionCurve;
    public WheelFrictionCurve SidewaysCurve => sidewaysFrictionCurve;
    public AudioSource? SkidAudioSource => skidAudioSource;

    /// <summary>
    /// Gates the requests. OnStep returns early for a disabled collider without clearing the sums,
    /// so torque accepted then would build up and be released at once on enabling.
    /// </summary>
    private bool PhysicalEnabled => WheelCollider is { } w && w.Enabled;

    protected override void OnCreate()
    {
        // The collider is added when missing, so a wheel object can be authored without one.
        if (GetComponent<WheelCollider>() == null) AddComponent<WheelCollider>();
        base.OnCreate();
        if (!Enabled) return;
        if (wheelModel == null)
        {
            Log.Error("Wheel model is not selected for " + SceneObject.Name + ". Disabling this wheelcollider.");
            Enabled = false;
        }
    }

    protected override void OnStart()
    {
        var physical = WheelCollider;
        var car = CarController;
        if (physical == null) return;
        // With the setting on, wheel mass follows the car: a 1500 kg body gives wheels of 100 kg.
        if (Movra_Settings.Instance?.useFixedWheelColliders == true && car?.Rigid is { } body)
            physical.mass = body.mass / 15f;
        // Does nothing if curves were authored before the start.
        CopyCurves(physical);
        if (car != null)
            skidAudioSource = Movra_AudioSource.NewAudioSource(car.SceneObject, "Skid Sound AudioSource", 5f, 50f, 0f, null, true, true, false);
        if (wheelModel != null)
        {
            var pivot = new SceneObject("Pivot_" + wheelModel.SceneObject.Name);
            // The pivot sits at the centre of what is drawn, so the wheel spins about its hub.
            var drawn = wheelModel.SceneObject.GetComponentsInChildren<Platform.Rendering.MeshRenderer>(true);
            // Fallback for a model that draws nothing: the pivot then sits at the model's own
            // position.
            var centre = wheelModel.Position;
            if (drawn.Length > 0)
            {
                var box = drawn[0].bounds;
                for (int i = 1; i < drawn.Length; i++) box.Encapsulate(drawn[i].bounds);
                centre = box.center;
            }
            // The pivot takes its pose before anything is parented to it, and both SetParent calls
            // keep world poses, so the model does not jump.
            pivot.Transform.SetPositionAndRotation(centre, Transform.Rotation);
            pivot.Transform.SetParent(wheelModel.Parent, true);
            wheelModel.SetParent(pivot.Transform, true);
            // From here on the field refers to the pivot, so OnFrame turns the pivot and the drawn
            // model follows about its centre.
            wheelModel = pivot.Transform;
        }
    }

    private void CopyCurves(WheelCollider physical)
    {
        if (_curvesCopied) return;
        _curvesCopied = true;
        forwardFrictionCurve = forwardFrictionCurve_Def = physical.forwardFriction;
        sidewaysFrictionCurve = sidewaysFrictionCurve_Def = physical.sidewaysFriction;
    }

    public void AddMotorTorque(float torque)
    {
        if (PhysicalEnabled) motorTorque += torque;
    }

    public void AddBrakeTorque(float torque)
    {
        if (PhysicalEnabled) brakeTorque += torque;
    }

    public void AddHandbrakeTorque(float torque)
    {
        if (!PhysicalEnabled) return;
        brakeTorque += torque;
        // 1000 N·m counts as a full pull: 400 N·m adds 0.4, which OnStep turns into a loss of 8%
        // sideways stiffness.
        handbrakeInput += Mathx.Clamp01(torque / 1000f);
    }

    public void ApplySteering(float steering)
    {
        var physical = WheelCollider;
        if (physical == null || !physical.Enabled) return;
        if (steering == 0f)
        {
            physical.steerAngle = 0f;
            return;
        }
        // The side comes from the local X position, with a centred wheel counted as right.
        // Positive steering makes the right wheel the inner one, which must turn more sharply
        // because it follows the tighter circle.
        bool right = Transform.LocalPosition.X >= 0f;
        bool inside = steering > 0f ? right : !right;
        physical.steerAngle = steering * (inside ? InnerSteer : OuterSteer);
    }

    public void CutTractionESP(float _cutTraction)
    {
        // The cuts are assigned, not summed as torques are: the last call before a step wins, and
        // OnStep clears it.
        if (PhysicalEnabled) cutTractionESP = _cutTraction;
    }

    public void CutTractionTCS(float _cutTraction)
    {
        if (PhysicalEnabled) cutTractionTCS = _cutTraction;
    }

    public void CutBrakeABS(float _cutBrake)
    {
        if (PhysicalEnabled) cutBrakeABS = _cutBrake;
    }

    // stiffness 0: the ground table sets it again every step
    private static WheelFrictionCurve AuthoredCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue) => new()
    {
        extremumSlip = extremumSlip,
        extremumValue = extremumValue,
        asymptoteSlip = asymptoteSlip,
        asymptoteValue = asymptoteValue,
        stiffness = 0f,
    };

    public void SetFrictionCurvesForward(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var curve = AuthoredCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        // Blocks CopyCurves, which would otherwise replace this curve in OnStart or the next step.
        _curvesCopied = true;
        forwardFrictionCurve = forwardFrictionCurve_Def = curve;
        // With CopyCurves blocked, the other curve has to be fetched here. An extremum slip of 0
        // marks it as not yet captured, so a sideways curve authored earlier is kept.
        if (WheelCollider is { } physical && sidewaysFrictionCurve_Def.extremumSlip == 0f)
            sidewaysFrictionCurve = sidewaysFrictionCurve_Def = physical.sidewaysFriction;
    }

    public void SetFrictionCurvesSideways(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var curve = AuthoredCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        _curvesCopied = true;
        sidewaysFrictionCurve = sidewaysFrictionCurve_Def = curve;
        // Mirror of the forward case: the collider's forward curve is taken only if none has been
        // captured or authored yet.
        if (WheelCollider is { } physical && forwardFrictionCurve_Def.extremumSlip == 0f)
            forwardFrictionCurve = forwardFrictionCurve_Def = physical.forwardFriction;
    }

    public void Deflate()
    {
        var physical = WheelCollider;
        // A second call on a flat tyre does nothing, so the kick and the car's notification happen
        // once per puncture.
        if (physical == null || !physical.Enabled || deflated) return;
        deflated = true;
        // Captured only once, so repeated punctures shrink the same base radius: 0.35 m becomes
        // 0.28 m at the default multiplier.
        if (defRadius == -1f) defRadius = physical.radius;
        physical.radius = deflatedRadiusMultiplier * defRadius;
        var car = CarController;
        // A random sideways kick at the wheel, up to 25 in either direction; in acceleration mode
        // it does not depend on the car's mass.
        car?.Rigid?.AddForceAtPosition(Transform.Right * Rng.Range(-1f, 1f) * 25f, Transform.Position, ForceMode.Acceleration);
        car?.OnWheelDeflated();
    }

    public void Inflate()
    {
        var physical = WheelCollider;
        if (physical == null || !physical.Enabled || !deflated) return;
        deflated = false;
        // Puts back the stored radius instead of dividing by the multiplier, which may have been
        // changed since the deflation.
        if (defRadius != -1f) physical.radius = defRadius;
        CarController?.OnWheelInflated();
    }

    /// <summary>Authoring aid: moves the wheel to its model and sizes it.</summary>
    public void AlignWheel()
    {
        var physical = WheelCollider;
        if (physical == null || !physical.Enabled || wheelModel == null) return;
        // Raised by half the suspension travel so the model's place falls in the middle of the
        // travel.
        Transform.Position = wheelModel.Position + Transform.Up * (physical.suspensionDistance / 2f);
        var drawn = wheelModel.SceneObject.GetComponentsInChildren<Platform.Rendering.MeshRenderer>(true);
        if (drawn.Length == 0) return;
        var box = drawn[0].bounds;
        for (int i = 1; i < drawn.Length; i++) box.Encapsulate(drawn[i].bounds);
        // The largest half-extent is taken as the radius, whichever way the model's axes point.
        // With nothing drawn the method has already returned, having moved the wheel but not
        // resized it.
        physical.radius = MathF.Max(box.extents.X, MathF.Max(box.extents.Y, box.extents.Z));
    }

    public override void Reload()
    {
        // Clears what was gathered from driving, including requests not yet applied. Deflation,
        // its radius and the friction curves stay as they are.
        wheelRotation = oldForce = motorTorque = brakeTorque = steerInput = handbrakeInput = 0f;
        totalSlip = wheelSlipAmountForward = wheelSlipAmountSideways = bumpForce = skidVolume = 0f;
        cutTractionESP = cutTractionTCS = cutBrakeABS = 0f;
        lastSkidmark = -1;
    }

    protected override void OnFrame()
    {
        var model = wheelModel;
        var physical = WheelCollider;
        if (model == null || physical == null) return;
        // The model is hidden while the collider is disabled, and shown again once it is enabled.
        if (model.SceneObject.ActiveSelf != physical.Enabled) model.SceneObject.SetActive(physical.Enabled);
        if (!physical.Enabled) return;
        physical.GetWorldPose(out var p, out _);
        // One rpm is 6 degrees per second, so 600 rpm over a 0.02 s frame adds 72 degrees.
        wheelRotation = Mathx.Repeat(wheelRotation + physical.rpm * 6f * Time.DeltaTime, 360f);
        // Read from right to left: the wheel spins about its axle, then steers about its up axis,
        // then takes the car's orientation. Swapping spin and steering would make the steering
        // axis roll with the wheel.
        var rot = Transform.Rotation
                  * Quaternion.CreateFromAxisAngle(Vector3.UnitY, physical.steerAngle * MathF.PI / 180f)
                  * Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelRotation * MathF.PI / 180f);
        bool left = Transform.LocalPosition.X < 0f;
        p += Transform.Right * (left ? offset : -offset);
        float side = left ? -1f : 1f;
        // Multiplied on the left because the axes are world directions; the sign flips by side so
        // a pair leans symmetrically.
        if (camber != 0f) rot = VectorMath.AngleAxis(side * camber, Transform.Forward) * rot;
        if (caster != 0f) rot = VectorMath.AngleAxis(side * caster, Transform.Right) * rot;
        model.SetPositionAndRotation(p, rot);
    }

    protected override void OnStep()
    {
        var physical = WheelCollider;
        var car = CarController;
        if (physical == null || !physical.Enabled || car == null) return;
        // Covers a collider that was not available when OnStart ran.
        if (!_curvesCopied) CopyCurves(physical);
        float dt = Time.FixedDeltaTime;

        float m = motorTorque;
        // Uses the sideways slip smoothed up to the previous step, as this step's contact is read
        // further down. A request of 400 with cut 0.5 and slip -0.2 leaves 400 - 40 = 360.
        float t = cutTractionESP != 0f ? MathF.Max(m - MathF.Max(m * cutTractionESP * MathF.Abs(wheelSlipAmountSideways), 0f), 0f) : m;
        if (cutTractionTCS != 0f)
        {
            // traction control hands over the share to cut, already sized to the tyre's grip
            float c = Mathx.Clamp01(cutTractionTCS);
            // Works on what the stability cut left. The rolling direction picks the branch, and
            // each stops at zero so a cut cannot reverse the drive: at negative rpm, -400 with a
            // cut of 0.25 becomes -300.
            t = physical.rpm >= 0f ? MathF.Max(t - MathF.Max(t * c, 0f), 0f) : MathF.Min(t + MathF.Max(-t * c, 0f), 0f);
        }
        // The sign of the original request has the last word: requests from -1 upwards may only
        // give forward torque, and lower ones only reverse.
        physical.motorTorque = m >= -1f ? MathF.Max(t, 0f) : MathF.Min(t, 0f);
        cutTractionESP = cutTractionTCS = motorTorque = 0f;

        float b = brakeTorque;
        // A share of the summed brake and handbrake torque is released: 1000 with a cut of 0.3
        // leaves 700. The floor at zero covers cuts above 1.
        if (cutBrakeABS != 0f) b = MathF.Max(b - MathF.Max(b * cutBrakeABS, 0f), 0f);
        physical.brakeTorque = MathF.Max(b, 0f);
        cutBrakeABS = brakeTorque = 0f;

        var table = Movra_GroundMaterials.Instance;
        // Must run before the table is indexed and the slips are blended, since it refreshes
        // groundIndex, isGrounded and wheelHit.
        UpdateGround(physical, table);
        var g = table.frictions[groundIndex];

        // Blend factor for the slips: a 0.02 s step moves them 20% of the way to the new reading.
        // The clamp prevents overshoot on steps longer than 0.1 s.
        float k = Mathx.Clamp01(10f * dt);
        if (isGrounded)
        {
            wheelSlipAmountForward = Mathx.Lerp(wheelSlipAmountForward, wheelHit.forwardSlip, k);
            wheelSlipAmountSideways = Mathx.Lerp(wheelSlipAmountSideways, wheelHit.sidewaysSlip, k);
            totalSlip = Mathx.Lerp(totalSlip, (MathF.Abs(wheelHit.forwardSlip) + MathF.Abs(wheelHit.sidewaysSlip)) * 0.5f, k);
        }
        else
        {
            // In the air the slips fade out instead of dropping to zero, so effects that read them
            // do not cut off abruptly.
            wheelSlipAmountForward = Mathx.Lerp(wheelSlipAmountForward, 0f, k);
            wheelSlipAmountSideways = Mathx.Lerp(wheelSlipAmountSideways, 0f, k);
            totalSlip = Mathx.Lerp(totalSlip, 0f, k);
        }
        isSkidding = totalSlip >= g.slip;

        // Stiffness is assigned afresh from the table each step, which is why the deflation
        // multipliers below do not compound.
        forwardFrictionCurve.stiffness = g.forwardStiffness;
        float helped = connectedAxle != null ? connectedAxle.tractionHelpedSidewaysStiffness : 1f;
        sidewaysFrictionCurve.stiffness = g.sidewaysStiffness * sidewaysGrip * (1f - handbrakeInput / 5f) * helped;
        // Cleared only after the sideways stiffness has used it.
        handbrakeInput = 0f;
        if (deflated)
        {
            forwardFrictionCurve.stiffness *= deflatedStiffnessMultiplier;
            sidewaysFrictionCurve.stiffness *= deflatedStiffnessMultiplier;
        }
        if (driftMode) Drift(car, dt);
        // The collider gets the curves here, after ground, deflation and drift have all had their
        // effect; later changes would wait for the next step.
        physical.forwardFriction = forwardFrictionCurve;
        physical.sidewaysFriction = sidewaysFrictionCurve;
        physical.wheelDampingRate = g.damp;

        var body = car.Rigid;
        Vector3 velocity = body != null ? body.velocity : Vector3.Zero;
        if (drawSkid) Skid(g, velocity);
        SkidSound(g, velocity);
    }

    private void UpdateGround(WheelCollider physical, Movra_GroundMaterials table)
    {
        isGrounded = physical.GetGroundHit(out var hit);
        if (isGrounded) wheelHit = hit;
        else
        {
            // The last contact is kept in the air (the anti-roll bar reads where the wheel last stood);
            // only what the contact carried this step goes.
            wheelHit.force = 0f;
            wheelHit.forwardSlip = 0f;
            wheelHit.sidewaysSlip = 0f;
        }
        // Without a usable contact the ground falls back to entry 0.
        if (!isGrounded || VectorMath.Equal(wheelHit.point, Vector3.Zero) || wheelHit.collider == null)
        {
            groundIndex = 0;
            return;
        }
        var material = wheelHit.collider.material;
        var frictions = table.frictions;
        bool matched = false;
        for (int i = 0; i < frictions.Length; i++)
        {
            var entry = frictions[i].groundMaterial?.Value;
            // Materials are matched by identity, not by content. The null test keeps an entry
            // without a material from matching a collider that has none. The loop does not stop at
            // a match, so the last matching entry wins.
            if (entry is not null && ReferenceEquals(material, entry))
            {
                groundIndex = i;
                matched = true;
            }
        }
        if (matched) return;

        var manager = Movra_SceneManager.Instance;
        // Terrain data may not be ready yet; until it is, an unmatched surface counts as entry 0.
        if (!manager.terrainsInitialized || manager.terrains is null)
        {
            groundIndex = 0;
            return;
        }
        var terrainFrictions = table.terrainFrictions;
        for (int j = 0; j < terrainFrictions.Length; j++)
        {
            var tf = terrainFrictions[j];
            var tfMaterial = tf.groundMaterial?.Value;
            if (tfMaterial is null || !ReferenceEquals(tfMaterial, material)) continue;
            Terrains? record = null;
            foreach (var r in manager.terrains)
                if (r is not null && ReferenceEquals(r.terrainCollider, tfMaterial)) { record = r; break; }
            // A terrain record with missing parts is skipped, leaving groundIndex as it was.
            if (record?.terrain == null || record.mTerrainData is null || record.mSplatmapData is null) continue;
            var data = record.mTerrainData;
            var origin = record.terrain.GetPosition();
            var p = Transform.Position;
            // Scales the offset from the terrain's corner to a splat map cell: 250 m into a 1000 m
            // terrain with a 512 cell map gives cell 128. The map is indexed Z first, then X.
            int xs = (int)((p.X - origin.X) / data.size.X * record.alphamapWidth);
            int zs = (int)((p.Z - origin.Z) / data.size.Z * record.alphamapHeight);
            var map = record.mSplatmapData;
            // Off the splat map the terrain has no layer here: keep the previous ground.
            if (zs < 0 || xs < 0 || zs >= map.GetLength(0) || xs >= map.GetLength(1)) continue;
            // Bounded by both the recorded texture count and the array itself, so a mismatch
            // cannot read past the end.
            int layers = Math.Min((int)record.mNumTextures, map.GetLength(2));
            int layer = groundIndex;
            // The highest-numbered layer with any weight is chosen, whatever its share: weights
            // 0.9, 0 and 0.1 give layer 2.
            for (int l = 0; l < layers; l++)
                if (map[zs, xs, l] > 0f) layer = l;
            // Translates the terrain's layer number to a ground table index. The unsigned
            // comparison rejects negative values along with those past the end.
            if ((uint)layer < (uint)tf.splatmapIndexes.Length) groundIndex = tf.splatmapIndexes[layer].index;
            else ReportGround(layer, "terrain layer without a ground mapping");
        }
        // The mapped index comes from data, and OnStep indexes the table with it straight
        // afterwards, so it is checked here.
        if ((uint)groundIndex >= (uint)frictions.Length)
        {
            ReportGround(groundIndex, "ground index outside the ground table");
            groundIndex = 0;
        }
    }

    private void ReportGround(int index, string what)
    {
        // Only the latest index is remembered, so two bad indexes taking turns would each be
        // logged again.
        if (_reportedGround == index) return;
        _reportedGround = index;
        Log.Warning($"Wheel '{SceneObject.Name}': {what} ({index}); using the fallback ground.");
    }

    private void Drift(Movra_CarController car, float dt)
    {
        var body = car.Rigid;
        if (body == null) return;
        var v = Transform.InverseTransformDirection(body.velocity);
        // At a steady 5 m/s sideways the value approaches 25 / 50 = 0.5, closing 10% of the gap in
        // a 0.02 s step.
        sqrVel = Mathx.Lerp(sqrVel, v.X * v.X / 50f, Mathx.Clamp01(5f * dt));
        // Added on top each step, so wheelspin builds the value up until the smoothing above
        // balances it.
        if (wheelHit.forwardSlip > 0f) sqrVel += MathF.Abs(wheelHit.forwardSlip) * 0.5f;
        if (Transform.LocalPosition.Z < 0f)
        {
            // Behind the car's origin the peak falls while the sliding value rises: with both at 1
            // and a strength of 0.2 they become 0.8 and 1.2.
            forwardFrictionCurve.extremumValue = Mathx.Clamp(forwardFrictionCurve_Def.extremumValue - sqrVel, minForwardStiffnessForDrift, maxForwardStiffnessForDrift);
            forwardFrictionCurve.asymptoteValue = Mathx.Clamp(forwardFrictionCurve_Def.asymptoteValue + sqrVel, minForwardStiffnessForDrift, maxForwardStiffnessForDrift);
        }
        else
        {
            // Ahead of the origin both values fall at twice the rate, to a floor of 0.375: the
            // same case gives 0.6 for each.
            forwardFrictionCurve.extremumValue = Mathx.Clamp(forwardFrictionCurve_Def.extremumValue - 2f * sqrVel, minForwardStiffnessForDrift / 2f, maxForwardStiffnessForDrift);
            forwardFrictionCurve.asymptoteValue = Mathx.Clamp(forwardFrictionCurve_Def.asymptoteValue - 2f * sqrVel, minForwardStiffnessForDrift / 2f, maxForwardStiffnessForDrift);
        }
        sidewaysFrictionCurve.extremumValue = Mathx.Clamp(sidewaysFrictionCurve_Def.extremumValue - sqrVel, minSidewaysStiffnessForDrift, maxSidewaysStiffnessForDrift);
        sidewaysFrictionCurve.asymptoteValue = Mathx.Clamp(sidewaysFrictionCurve_Def.asymptoteValue - sqrVel, minSidewaysStiffnessForDrift, maxSidewaysStiffnessForDrift);
    }

    private void Skid(Movra_GroundMaterials.GroundMaterialFrictions g, Vector3 velocity)
    {
        if (totalSlip <= g.slip || velocity.Length() <= 0.1f || !isGrounded ||
            VectorMath.Equal(wheelHit.normal, Vector3.Zero) || VectorMath.Equal(wheelHit.point, Vector3.Zero))
        {
            // Ends the current strip, so the next skid does not continue from this one.
            lastSkidmark = -1;
            return;
        }
        var q = wheelHit.point + velocity * Time.DeltaTime;
        // Only a degenerate position is refused; marks near the world axes are as valid as any other.
        if (VectorMath.Equal(q, Vector3.Zero))
        {
            lastSkidmark = -1;
            return;
        }
        // Strength is the slip above the ground's limit, and the returned value is kept for the
        // next step's mark.
        lastSkidmark = Movra_SkidmarksManager.Instance.AddSkidMark(q, wheelHit.normal, totalSlip - g.slip, width, lastSkidmark, groundIndex);
    }

    /// <summary>Where this wheel starts a skid loop: the car's wheels spread evenly over the clip.</summary>
    private int SkidLoopStart(AudioClip? clip)
    {
        var wheels = CarController?.AllWheelColliders;
        if (clip is null || wheels is null || wheels.Length == 0) return 0;
        // A wheel missing from the list gives -1, which is treated as the first wheel.
        int index = Math.Max(0, Array.IndexOf(wheels, this));
        // The third of four wheels starts a 44100 sample clip at 22050. The long product avoids
        // overflow on long clips.
        return (int)((long)clip.samples * index / wheels.Length);
    }

    private void SkidSound(Movra_GroundMaterials.GroundMaterialFrictions g, Vector3 velocity)
    {
        var source = skidAudioSource;
        if (source != null)
        {
            if (totalSlip <= g.slip)
            {
                source.volume = 0f;
                source.pitch = 1f;
                if (source.volume <= 0.05f && source.isPlaying) source.Stop();
            }
            else
            {
                // Clips are registered by name by the sound bank; until one exists the skid stays silent.
                if (!ReferenceEquals(_skidClipName, g.groundSound))
                {
                    _skidClipName = g.groundSound;
                    // Looked up only when the name changes; an empty or unknown name gives no
                    // clip.
                    skidClip = !string.IsNullOrEmpty(g.groundSound) && Platform.Assets.AssetLibrary.Exists(g.groundSound)
                        ? Platform.Assets.AssetLibrary.Load<AudioClip>(g.groundSound)
                        : null;
                }
                skidVolume = g.volume;
                // Assigned before the start position is worked out, because that depends on the
                // clip's length.
                if (source.clip != skidClip) source.clip = skidClip;
                if (!source.isPlaying)
                {
                    // each tyre starts the loop at its own place: four playing it in step would add up to four times its peak
                    source.timeSamples = SkidLoopStart(source.clip);
                    source.Play();
                }
                if (velocity.Length() > 0.1f)
                {
                    // Loudness follows the slip above the limit: volume 0.8 with an excess of 0.35
                    // gives 0.28, and the pitch drops to 0.944.
                    source.volume = skidVolume * Mathx.Clamp01(totalSlip - g.slip);
                    source.pitch = 1f - 0.2f * Mathx.Clamp01(source.volume);
                }
                else
                {
                    // With the car almost still the loop is muted but keeps playing, so it resumes
                    // without a restart.
                    source.volume = 0f;
                    source.pitch = 1f;
                }
            }
        }
        // Runs even without an audio source. The load is zero in the air, so landing with 3000 N
        // reports a bump of 3000; oldForce must be updated after the subtraction.
        bumpForce = wheelHit.force - oldForce;
        oldForce = wheelHit.force;
    }
}
