using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Population;

/// <summary>
/// Lets a traffic car tow a trailer: created from a template behind it, jointed to its body and
/// counted as the car. While the car runs its simplified lane following the trailer is carried
/// kinematically behind the hitch (its axle trailing the hitch point), and it is shown or hidden
/// with the car.
/// </summary>
// after the car's controller: the trailer follows the pose the car has just been given
[ExecutionOrder(-90)]
public sealed class AddTrailer : Component
{
    public SceneObject? trailerPrefab;
    public Vector3 trailerInitPosition;
    public SceneObject? trailer;
    public WheelCollider[]? wc;

    /// <summary>How far the trailer reaches behind the car's rear bumper; a car spawned at a lane's start moves up by this much.</summary>
    public float tailLength;

    private bool _raised;
    private Rigidbody? _trailerBody;
    private Rigidbody? _carBody;
    private CarAIController? _ai;
    private readonly List<WheelCollider> _trailerWheels = [];
    private readonly List<MeshRenderer> _trailerRenderers = [];
    private readonly List<Collider> _carColliders = [];
    private readonly List<Collider> _trailerColliders = [];
    private CarWheels? _trailerTyres;
    // the hitch in the car's frame and in the trailer's, and the middle of the trailer's axle in its frame
    private Vector3 _carHitch, _trailerHitch, _axle;
    private Vector3 _lagOffset;
    private bool _carried;
    private bool _drawn = true;

    /// <summary>Whether the trailer is being carried behind the car without its own physics (the car runs simplified).</summary>
    public bool Carried => _carried;

    public void Init()
    {
        if (trailer == null)
        {
            if (trailerPrefab == null) return;
            var t = Transform;
            trailer = SceneObject.Scene.Pool.Take(trailerPrefab, t.TransformPoint(trailerInitPosition), t.Rotation, t.Parent);
        }
        var body = GetComponent<Rigidbody>();
        _carBody = body;
        var joint = trailer.GetComponent<ConfigurableJoint>();
        trailer.Transform.Rotation = Transform.Rotation;
        if (joint != null && body != null)
        {
            // the car's half of the hitch is where the trailer's half lies now, before the trailer is lifted
            _trailerHitch = joint.anchor;
            _carHitch = Transform.InverseTransformPoint(trailer.Transform.TransformPoint(joint.anchor));
            joint.connectedBody = body;
            joint.connectedAnchor = _carHitch;
        }
        _carColliders.Clear();
        _trailerColliders.Clear();
        SceneObject.GetComponentsInChildren(_carColliders);
        trailer.GetComponentsInChildren(_trailerColliders);
        foreach (var a in _carColliders)
            foreach (var b in _trailerColliders)
                Physics.IgnoreCollision(a, b);
        var link = trailer.GetComponent<ParentOfTrailer>() ?? trailer.AddComponent<ParentOfTrailer>();
        link.PAR = SceneObject;
        trailer.Tag = SceneObject.Tag;
        trailer.Layer = SceneObject.Layer;

        _trailerBody = trailer.GetComponent<Rigidbody>();
        _trailerTyres = trailer.GetComponent<CarWheels>();
        trailer.GetComponentsInChildren(_trailerWheels);
        _axle = Vector3.Zero;
        foreach (var w in _trailerWheels) _axle += trailer.Transform.InverseTransformPoint(w.Transform.Position);
        if (_trailerWheels.Count > 0) _axle /= _trailerWheels.Count;
        _trailerRenderers.Clear();
        trailer.GetComponentsInChildren(_trailerRenderers);
    }

    protected override void OnStart()
    {
        Init();
        _ai = GetComponent<CarAIController>();
        if (trailer != null && !_raised)
        {
            trailer.Transform.Position += new Vector3(0, 0.3f, 0);
            _raised = true;
        }
    }

    protected override void OnStep()
    {
        if (trailer == null || _trailerBody == null) return;
        bool simplified = _ai is not null && _ai.Simplified;
        if (simplified != _carried) SetCarried(simplified);
        if (_carried) Follow();
    }

    protected override void OnFrame()
    {
        if (trailer == null) return;
        // shown with the car: the car hides its own meshes beyond the drawing distance
        bool drawn = _ai is null || _ai.Drawn;
        if (drawn == _drawn) return;
        _drawn = drawn;
        foreach (var r in _trailerRenderers) r.enabled = drawn;
    }

    private void SetCarried(bool carried)
    {
        var body = _trailerBody!;
        _carried = carried;
        if (carried)
        {
            // taken up from where it is: the way it hung back on its joint is let out over a few steps, not at once
            Place(out var pos, out _, 0f);
            _lagOffset = body.position - pos;
            if (_lagOffset.LengthSquared() > 1f) _lagOffset = Vector3.Zero;
            body.isKinematic = true;
            foreach (var w in _trailerWheels) w.enabled = false;
        }
        else
        {
            // back on its own wheels exactly at the hitch, rolling with the car
            Place(out var pos, out var rot, 0f);
            body.position = pos;
            body.rotation = rot;
            foreach (var w in _trailerWheels) w.enabled = true;
            body.isKinematic = false;
            float speed = _carBody?.velocity.Length() ?? 0f;
            body.velocity = VectorMath.Rotate(rot, Vector3.UnitZ) * speed;
            body.angularVelocity = Vector3.Zero;
        }
        if (_trailerTyres is not null) _trailerTyres.Frozen = carried;
    }

    private void Follow()
    {
        // the car is moved by this step too: the hitch goes where the car's motion takes it
        Place(out var pos, out var rot, Time.DeltaTime);
        _lagOffset *= 0.85f;
        _trailerBody!.MovePosition(pos + _lagOffset);
        _trailerBody.MoveRotation(rot);
    }

    /// <summary>The trailer's pose with its hitch on the car's (<paramref name="ahead"/> seconds on) and its axle trailing behind it on the ground.</summary>
    private void Place(out Vector3 position, out Quaternion rotation, float ahead)
    {
        var t = trailer!.Transform;
        var hitch = Transform.TransformPoint(_carHitch);
        if (ahead > 0f && _carBody is not null) hitch += _carBody.GetPointVelocity(hitch) * ahead;
        var axle = t.TransformPoint(_axle);
        var along = hitch - axle;
        along.Y = 0f;
        var fwd = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Transform.Forward;
        rotation = VectorMath.LookRotation(fwd);
        position = hitch - VectorMath.Rotate(rotation, _trailerHitch);
    }

    protected override void OnDestroyed()
    {
        if (trailer == null) return;
        // the pair may meet again in other lives: the car's and the trailer's colliders collide again
        foreach (var a in _carColliders)
            foreach (var b in _trailerColliders)
                Physics.IgnoreCollision(a, b, false);
        // the trailer goes back with its car (a car taken from the pool takes a trailer of its own)
        SceneObject.Scene.Pool.Return(trailer);
    }
}
