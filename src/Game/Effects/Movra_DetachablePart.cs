using System.Collections;
using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Effects;

/// <summary>
/// A body part (bonnet, boot, door, bumper, spoiler) held to the car by a configurable joint: it
/// rides locked with the car, hangs loose on its joint below one strength and falls off below another.
/// While locked the part rides as a piece of the car in its hierarchy, with its body, collider and
/// joint switched off (the car's own colliders cover it, and a body nested under the moving car would
/// lag behind it). Once loose it leaves the hierarchy on its own body and collider, held by the joint
/// with its configured freedom.
/// </summary>
public sealed class Movra_DetachablePart : Movra_Component
{
    public enum DetachablePartType { Hood = 0, Trunk = 1, Door = 2, Bumper_F = 3, Bumper_R = 4, Other = 5 }

    private ConfigurableJoint? joint;
    public Movra_Joint jointProperties = new();
    private Rigidbody? rigid;
    public Transform? COM;
    public Collider? partCollider;
    public DetachablePartType partType = DetachablePartType.Hood;
    public bool lockAtStart = true;
    public float strength = 100f;
    public float orgStrength = 100f;
    public bool isDetachable = true;
    private bool broken;
    public int loosePoint = 50;
    public int detachPoint;
    public float deactiveAfterSeconds = 5f;
    public Vector3 addTorqueAfterLoose;

    private bool _loose;
    private Routine? _hide;
    private Platform.Rendering.MeshRenderer[]? _drawn;

    public ConfigurableJoint? Joint
    {
        get
        {
            if (joint == null) joint = GetComponent<ConfigurableJoint>();
            return joint != null ? joint : null;
        }
    }

    public bool Broken => broken;

    /// <summary>True while the part hangs on its joint (strength at or below the loose point, not yet off).</summary>
    public bool Loose => _loose;

    public Rigidbody? Rigid => rigid != null ? rigid : null;

    /// <summary>The part's world box: its collider's while it has one in use, else what it draws.</summary>
    public Platform.Maths.Bounds PartBounds
    {
        get
        {
            if (partCollider != null && partCollider.Enabled && partCollider.IsActiveAndEnabled) return partCollider.bounds;
            var drawn = _drawn ??= GetComponentsInChildren<Platform.Rendering.MeshRenderer>(true);
            if (drawn.Length == 0) return partCollider != null ? partCollider.bounds : new Platform.Maths.Bounds(Transform.Position, Vector3.Zero);
            var b = drawn[0].bounds;
            for (int i = 1; i < drawn.Length; i++) b.Encapsulate(drawn[i].bounds);
            return b;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        rigid = GetComponent<Rigidbody>();
        orgStrength = strength;
        if (partCollider == null) partCollider = GetComponentInChildren<Collider>(true);
        if (COM != null && rigid != null) rigid.centerOfMass = Transform.InverseTransformPoint(COM.Position);
        var j = Joint;
        if (j == null)
        {
            Log.Warning("Configurable Joint not found for " + SceneObject.Name + "!");
            Enabled = false;
            return;
        }
        jointProperties.GetProperties(j);
        if (lockAtStart) Movra_Joint.LockPart(j);
        Carry(true);
    }

    protected override void OnStart()
    {
        // the part never collides with the car it belongs to
        var world = SceneObject.Scene.Engine?.GetSystem<PhysicsWorld>();
        var car = CarController;
        if (world == null || car == null || partCollider == null) return;
        foreach (var c in car.GetComponentsInChildren<Collider>(true))
            if (c != partCollider && c.attachedRigidbody != rigid) world.IgnoreCollision(partCollider, c);
    }

    /// <summary>Lowers the strength by an impulse and loosens or drops the part at its thresholds.</summary>
    public void OnCollision(float impulse)
    {
        if (!Enabled || broken) return;
        strength = MathF.Max(0f, strength - impulse * 5f);
        CheckJoint();
    }

    private void CheckJoint()
    {
        if (broken) return;
        var j = Joint;
        if (isDetachable && strength <= detachPoint)
        {
            if (j == null) return;
            broken = true;
            Release();
            Destroy(j);
            joint = null;
            Transform.SetParent(null, true);
            _hide = StartRoutine(HideLater());
        }
        else if (strength <= loosePoint && j != null)
        {
            jointProperties.SetMotions(j);
            Release();
        }
    }

    // the part leaves the car's hierarchy and moves on its own body from the car's velocity
    private void Release()
    {
        if (_loose) return;
        _loose = true;
        var carBody = CarController?.Rigid;
        var pointVelocity = carBody != null ? carBody.GetPointVelocity(Transform.Position) : Vector3.Zero;
        Transform.SetParent(null, true);
        Carry(false);
        if (rigid != null) rigid.velocity = pointVelocity;
    }

    // carried: no body, collider or joint of its own; free: all three
    private void Carry(bool carried)
    {
        if (rigid != null) rigid.Enabled = !carried;
        if (partCollider != null) partCollider.Enabled = !carried;
        var j = Joint;
        if (j != null) j.Enabled = !carried;
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(deactiveAfterSeconds);
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (broken || strength > loosePoint || rigid == null || addTorqueAfterLoose.LengthSquared() < 1e-10f) return;
        float z = Transform.InverseTransformDirection(rigid.velocity).Z;
        rigid.AddRelativeTorque(addTorqueAfterLoose * z);
    }

    /// <summary>Puts the part back in place, locked, with its start strength.</summary>
    public void OnRepair()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (_hide is not null) { _hide.Stop(); _hide = null; }
        broken = false;
        strength = orgStrength;
        var j = Joint;
        if (j == null)
        {
            j = AddComponent<ConfigurableJoint>();
            joint = j;
        }
        jointProperties.SetProperties(j);
        Movra_Joint.LockPart(j);
        _loose = false;
        Carry(true);
    }

    /// <summary>Authoring: a centre-of-mass marker, a joint to the car's body and the part's collider.</summary>
    public void SetUp(Rigidbody carBody)
    {
        if (COM == null)
        {
            var com = new SceneObject("COM", Transform);
            com.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            COM = com.Transform;
        }
        var j = GetComponent<ConfigurableJoint>() ?? AddComponent<ConfigurableJoint>();
        j.connectedBody = carBody;
        joint = j;
        if (partCollider == null) partCollider = GetComponentInChildren<Collider>(true);
    }
}
