using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Population.People;

/// <summary>
/// A cyclist or self-balancing rider on a lane of a cyclist path: a rigid body pushed towards its
/// target, looking ahead with one ray and stopping by the traffic cars' rules. At the far end of an
/// open lane it hands itself back to the lane's spawn point.
/// </summary>
public sealed class BcycleGyroController : UnitBase, ITrafficRider, IPathUser
{
    public const float RayLength = 20f;
    /// <summary>Following distance behind a traffic car.</summary>
    public const float CarDistance = 15f;
    /// <summary>Stopping distance before a crossing.</summary>
    public const float CrossingDistance = 10f;
    public const float FallHeight = -20f;
    /// <summary>A crossing entered more than this long after it closed to riders was ridden on red.</summary>
    public const float RedGrace = 2f;

    public IFigureAnimator? anim;
    public Rigidbody? rigBody;
    public BoxCollider? bc;
    public MovePath? movePath;
    public Vector3 fwdVector;
    public float curMoveSpeed;
    public float startSpeed;
    public float moveSpeed;
    public float increaseSpeed, decreaseSpeed;
    public float speedRotation;
    public bool insideSemaphore;
    public bool tempStop;
    public bool _overrideDefaultAnimationMultiplier;
    public float _customAnimationMultiplier = 1f;

    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private PeopleStats? _stats;
    private PeopleCrossings? _crossings;
    private SemaphorePeople? _seenCrossing;
    private bool _onSeenCrossing;
    internal int _statsIndex = -1;
    private bool _gone;
    private int _volumes;
    private float _lastCarContact = float.NegativeInfinity;

    public float CustomAnimationMultiplier { get => _customAnimationMultiplier; set => _customAnimationMultiplier = value; }
    public float SPEED_ROTATION { get => speedRotation; set => speedRotation = value; }
    public bool OverrideDefaultAnimationMultiplier { get => _overrideDefaultAnimationMultiplier; set => _overrideDefaultAnimationMultiplier = value; }

    public bool TempStop => tempStop;
    public Rigidbody? Body => rigBody;
    /// <summary>Set by each volume the rider enters, cleared by each it leaves: inside while any holds it.</summary>
    public bool INSIDE
    {
        get => insideSemaphore;
        set
        {
            _volumes = value ? _volumes + 1 : Math.Max(0, _volumes - 1);
            insideSemaphore = _volumes > 0;
        }
    }

    public bool AtRedLight => Reason == StopReason.RedLight;

    /// <summary>What the look-ahead last found in the way.</summary>
    public StopReason Reason { get; private set; }

    public void InitFromPath(WalkPath path, SceneRandom random)
    {
        if (path is not BcycleGyroPath p) return;
        moveSpeed = p.moveSpeed + random.Range(-0.15f * p.moveSpeed, 0.15f * p.moveSpeed);
        increaseSpeed = p.increaseSpeed;
        decreaseSpeed = p.decreaseSpeed;
        speedRotation = p.speedRotation;
        _overrideDefaultAnimationMultiplier = p._overrideDefaultAnimationMultiplier;
        _customAnimationMultiplier = p._customAnimationMultiplier;
    }

    protected override void OnCreate()
    {
        anim = GetComponentInChildren<IFigureAnimator>();
        rigBody = GetComponent<Rigidbody>();
        movePath = GetComponent<MovePath>();
    }

    protected override void OnStart()
    {
        movePath ??= GetComponent<MovePath>();
        startSpeed = moveSpeed;
        bc = GetComponentInChildren<BoxCollider>();
        // two wheels do not balance by themselves: the rider stays upright
        if (rigBody is not null) rigBody.constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        PlaceRay();
        _stats = SceneObject.Scene.Owned.Get<PeopleStats>();
        _crossings = SceneObject.Scene.Owned.Get<PeopleCrossings>();
        _stats.Add(this);
    }

    protected override void OnDestroyed() => _stats?.Remove(this);

    protected override void OnFrame()
    {
        if (_gone || movePath?.walkPath is null) return;
        float dt = Time.DeltaTime;
        if (Transform.Position.Y < FallHeight)
        {
            _stats?.CyclistFell();
            Leave(respawn: true);
            return;
        }
        GetPath(dt);
        if (_gone) return;
        Move(dt);
        PushRay();
        PlaceRay();
        NoteCrossingEntry();
        if (anim is not null) anim.Speed = _overrideDefaultAnimationMultiplier ? _customAnimationMultiplier * curMoveSpeed : curMoveSpeed * 1.2f;
    }

    private void GetPath(float dt)
    {
        var mp = movePath!;
        var pos = Transform.Position;
        var target = mp.finishPos + new Vector3(mp.randXFinish, 0f, mp.randZFinish);
        float h = new Vector2(target.X - pos.X, target.Z - pos.Z).Length();
        var look = target;
        bool lookAhead = mp.loop || (mp.targetPoint >= 1 && mp.targetPoint < mp.targetPointsTotal);
        if (h < 2f && lookAhead)
        {
            var a = mp.LookAheadPoint();
            look = new Vector3(a.X, pos.Y, a.Z);
        }
        float yawRate = 0f;
        if (!VectorMath.Equal(look, pos) && rigBody is not null)
        {
            var to = new Vector3(look.X - pos.X, 0f, look.Z - pos.Z);
            if (to.LengthSquared() > 1e-10f)
            {
                var cur = rigBody.rotation;
                var mix = VectorMath.Lerp(cur, VectorMath.LookRotation(to), dt * speedRotation);
                var want = Quaternion.Normalize(new Quaternion(cur.X, mix.Y, cur.Z, mix.W));
                // the body turns by the lerp's share over the coming steps, so the transform is left to the step
                // and a frame's turns do not force the world to resync before every look-ahead
                if (dt > 0f) yawRate = YawBetween(cur, want) / dt;
            }
        }
        if (rigBody is not null) rigBody.angularVelocity = new Vector3(0f, yawRate, 0f);
        if (h > mp._walkPointThreshold)
        {
            if (dt <= 0f || rigBody is null) return;
            var v = rigBody.velocity;
            var u = VectorMath.NormalizeOrZero(new Vector3(mp.finishPos.X - pos.X, v.Y, mp.finishPos.Z - pos.Z));
            rigBody.velocity = new Vector3(u.X * curMoveSpeed, v.Y, u.Z * curMoveSpeed);
            return;
        }
        if (!mp.Advance())
        {
            _stats?.CyclistArrived();
            Leave(respawn: true);
        }
    }

    /// <summary>Signed turn about the vertical from one heading to another, in radians.</summary>
    public static float YawBetween(Quaternion from, Quaternion to)
    {
        var a = Vector3.Transform(Vector3.UnitZ, from);
        var b = Vector3.Transform(Vector3.UnitZ, to);
        float d = MathF.Atan2(b.X, b.Z) - MathF.Atan2(a.X, a.Z);
        while (d > MathF.PI) d -= 2f * MathF.PI;
        while (d < -MathF.PI) d += 2f * MathF.PI;
        return d;
    }

    private void Move(float dt)
    {
        if (!tempStop) curMoveSpeed = Mathx.Lerp(curMoveSpeed, moveSpeed, Math.Clamp(dt * increaseSpeed, 0f, 1f));
        else
        {
            curMoveSpeed = Mathx.Lerp(curMoveSpeed, 0f, Math.Clamp(dt * decreaseSpeed, 0f, 1f));
            if (curMoveSpeed < 0.15f) curMoveSpeed = 0f;
        }
        if (rigBody is null) return;
        var vel = rigBody.velocity;
        float speed = vel.Length();
        if (speed > curMoveSpeed && speed > 0f) rigBody.velocity = vel * (curMoveSpeed / speed);
    }

    /// <summary>The look-ahead: one ray along the rider's heading from just in front of it.</summary>
    public void PushRay()
    {
        var f = Transform.Forward;
        int n = Physics.RaycastNonAlloc(fwdVector, f, _hits, RayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        SceneObject? hitObject = null;
        float d = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c is null || (rigBody is not null && ReferenceEquals(c.attachedRigidbody, rigBody))) continue;
            var o = PopulationTags.TaggedOwner(c);
            if (c.isTrigger && o.Tag != PopulationTags.PeopleSemaphore) continue;
            hitObject = o;
            d = Vector3.Distance(fwdVector, _hits[i].point);
            break;
        }
        ApplyHit(hitObject, d);
    }

    /// <summary>The stopping rule for what the look-ahead found <paramref name="d"/> ahead (nothing: clear road).</summary>
    public void ApplyHit(SceneObject? o, float d)
    {
        string tag = o?.Tag ?? "";
        if (tag == PopulationTags.Untagged && o!.GetComponentInParent<Rigidbody>() is { } rb) tag = rb.SceneObject.Tag;
        switch (tag)
        {
            case PopulationTags.Car:
                if (CarAIController.CarOwner(o!) is not { } owner) return;
                ReasonsStoppingCars.CarInView(owner, rigBody, d, startSpeed, ref moveSpeed, ref tempStop, CarDistance);
                Reason = StopReason.Car;
                return;
            case PopulationTags.Bcycle:
                ReasonsStoppingCars.BcycleGyroInView(o!.GetComponentInParent<ITrafficRider>() ?? o.GetComponentInChildren<ITrafficRider>(), rigBody, d, startSpeed, ref moveSpeed, ref tempStop);
                Reason = StopReason.Bcycle;
                return;
            case PopulationTags.PeopleSemaphore when o!.GetComponent<SemaphorePeople>() is { } s:
                if (!ReferenceEquals(s, _seenCrossing)) { _seenCrossing = s; _onSeenCrossing = false; }
                ReasonsStoppingCars.SemaphoreInView(s, d, startSpeed, insideSemaphore, ref moveSpeed, ref tempStop, CrossingDistance);
                if (d < CrossingDistance) s.RoadUserAt(tempStop && s.HOW_MANY > 0);
                Reason = s.CAR_CAN ? StopReason.Crossing : StopReason.RedLight;
                return;
            case PopulationTags.Player:
                ReasonsStoppingCars.PlayerInView(o, d, startSpeed, ref moveSpeed, ref tempStop);
                Reason = StopReason.Player;
                return;
            default:
                moveSpeed = startSpeed;
                tempStop = false;
                Reason = StopReason.None;
                return;
        }
    }

    /// <summary>
    /// The ray's origin for the next frame: half the box's length (plus a hand's breadth) ahead of the
    /// box's centre along the heading, half a metre up.
    /// </summary>
    public void PlaceRay()
    {
        var t = Transform;
        var f = t.Forward;
        float half = 0.5f;
        var centre = t.Position;
        if (bc is not null)
        {
            half = bc.size.Z * MathF.Abs(bc.Transform.LossyScale.Z) * 0.5f;
            var c = bc.Transform.TransformPoint(bc.center);
            centre = new Vector3(c.X, t.Position.Y, c.Z);
        }
        fwdVector = centre + f * (half + 0.1f) + new Vector3(0f, 0.5f, 0f);
    }

    // the statistics of red lights: riding into the crossing last seen ahead, on the way into its junction,
    // while it is closed to riders (one that leaves a junction over the crossing beyond it drives out, not in)
    private void NoteCrossingEntry()
    {
        var s = _seenCrossing;
        if (s is null || s.IsDestroyed) { _seenCrossing = null; return; }
        var c = s.GetComponent<Collider>();
        if (c is null) return;
        var p = Transform.Position;
        var b = c.bounds;
        bool on = p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
        // a rider shoved onto the crossing by a car did not ride on red
        float now = Time.Elapsed;
        if (on && !_onSeenCrossing && _crossings is not null && _crossings.ClosedFor(s, now) > RedGrace && now - _lastCarContact > 3f && HeadsInto(s)) _stats?.CyclistRanRed();
        _onSeenCrossing = on;
        if (!on && Vector3.DistanceSquared(p, s.Transform.Position) > 900f) _seenCrossing = null;
    }

    private bool HeadsInto(SemaphorePeople s)
    {
        if (s.junction is not { } j) return true;
        var to = j.Transform.Position - s.Transform.Position;
        return Vector3.Dot(Transform.Forward, new Vector3(to.X, 0f, to.Z)) > 0f;
    }

    private void Leave(bool respawn)
    {
        if (_gone) return;
        _gone = true;
        if (respawn) movePath?.RequestRespawn();
        SceneObject.Scene.Pool.Return(SceneObject);
    }

    protected override void OnContactBegin(Collision collision)
    {
        var other = collision.rigidbody;
        if (other is null) return;
        string tag = other.SceneObject.Tag;
        if (tag != PopulationTags.Car && tag != PopulationTags.Player) return;
        // one hit per episode: contacts of the same run-in within a second count once
        float now = Time.Elapsed;
        bool fresh = now - _lastCarContact > 1f;
        _lastCarContact = now;
        if (fresh && collision.relativeVelocity.LengthSquared() > 4f) _stats?.CyclistHit();
    }
}
