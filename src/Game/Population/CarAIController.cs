using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// Drives a traffic car along its lane: picks targets from its <see cref="MovePath"/>, steers the
/// front wheels at them, looks ahead with three rays for cars, riders, pedestrians, the player's
/// car and crossings, and from what it sees sets its cruise speed and whether to stop
/// (<see cref="ReasonsStoppingCars"/>). Its speed is held by capping the body's velocity.
/// Far from the player it can run a simplified lane following without wheels: a kinematic body
/// moved along the same line at the same speed, switched back with the speed it has.
/// </summary>
// before the wheels move their tyres: the look-ahead rays then share one transform sync of the physics world
[ExecutionOrder(-100)]
public sealed class CarAIController : Component
{
    public const float RayLength = 20f;
    public const float OverturnTime = 3f;
    /// <summary>Below this height a car has fallen through the world.</summary>
    public const float FallHeight = -20f;
    /// <summary>A car out of sight that has not moved for this long (not at a red light) is taken off and replaced at its lane's start.</summary>
    public const float StuckTime = 45f;
    /// <summary>On the simplified lane following a car looks ahead on one frame in this many and holds what it saw in between.</summary>
    public const int FarLookAheadInterval = 3;

    public Rigidbody? rigbody;
    public BoxCollider? bc;
    public MovePath? movePath;
    public CarMove? carMove;
    public Vector3 fwdVector, LRVector;
    public float startSpeed;
    public float curMoveSpeed;
    public float angleBetweenPoint;
    public float targetSteerAngle;
    public float upTurnTimer;
    public bool moveBrake;
    public bool isACar, isABike;
    public bool tempStop;
    public bool insideSemaphore;
    public bool hasTrailer;
    public float moveSpeed;
    public float speedIncrease, speedDecrease;
    public float distanceToCar, distanceToSemaphore;
    public float maxAngleToMoveBreak = 8f;

    /// <summary>Counters of the population this car belongs to (none outside a city).</summary>
    public TrafficStats? stats;

    private readonly List<WheelCollider> _wheels = [];
    private readonly List<BoxCollider> _boxes = [];
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private CarWheels? _carWheels;
    private bool _simplified;
    private bool _started;
    private bool _gone;
    private int _volumes;
    private int _lookSlot;
    internal int _statsIndex = -1;

    public float MOVE_SPEED { get => moveSpeed; set => moveSpeed = value; }
    public float INCREASE { get => speedIncrease; set => speedIncrease = value; }
    public float DECREASE { get => speedDecrease; set => speedDecrease = value; }
    public float START_SPEED => startSpeed;
    public float TO_CAR { get => distanceToCar; set => distanceToCar = value; }
    public float TO_SEMAPHORE { get => distanceToSemaphore; set => distanceToSemaphore = value; }
    public float MaxAngle { get => maxAngleToMoveBreak; set => maxAngleToMoveBreak = value; }
    public bool INSIDE { get => insideSemaphore; set => insideSemaphore = value; }
    public bool TEMP_STOP => tempStop;

    public Rigidbody? Body => rigbody;

    /// <summary>What the look-ahead last found in the way (or <see cref="StopReason.Turn"/> for a sharp turn ahead).</summary>
    public StopReason Reason { get; private set; }

    /// <summary>Seconds the car has stood still (below half a metre per second).</summary>
    public float StoppedFor { get; private set; }

    /// <summary>Whether the camera sees the car (set by its population every frame; true when nobody tells).</summary>
    public bool InSight { get; set; } = true;

    /// <summary>Whether the car runs the simplified lane following (no wheels, kinematic body).</summary>
    public bool Simplified => _simplified;

    protected override void OnCreate()
    {
        rigbody = GetComponent<Rigidbody>();
        movePath = GetComponent<MovePath>();
        carMove = GetComponent<CarMove>();
        _carWheels = GetComponent<CarWheels>();
    }

    protected override void OnStart()
    {
        movePath ??= GetComponent<MovePath>();
        startSpeed = moveSpeed;
        SceneObject.GetComponentsInChildren(_wheels);
        isABike = _wheels.Count < 3;
        isACar = !isABike;
        _boxes.Clear();
        SceneObject.GetComponentsInChildren(_boxes);
        int pick = isABike ? 1 : 0;
        bc = _boxes.Count > pick ? _boxes[pick] : _boxes.Count > 0 ? _boxes[0] : null;
        hasTrailer = GetComponent<AddTrailer>() is not null;
        _started = true;
        if (_simplified) ApplyMode();
        // far cars share out the look-ahead over the frames by the order they came in (repeatable, unlike ids)
        _lookSlot = (stats?.CarsStarted ?? 0) % FarLookAheadInterval;
        stats?.CarStarted(this);
    }

    protected override void OnDestroyed()
    {
        if (_started) stats?.CarGone(this);
    }

    // ---- every frame: look ahead ----
    protected override void OnFrame()
    {
        if (_gone || movePath?.walkPath is null) return;
        if (!LookAheadDue(Time.FrameCount)) return;
        PlaceRays();
        PushRay();
        if (!_simplified && carMove is not null) carMove.Move(curMoveSpeed, 0f, 0f, 0f);
    }

    /// <summary>Whether a car on the simplified lane following looks ahead on this frame (a car on the full model always does).</summary>
    public bool LookAheadDue(long frame) => !_simplified || (frame + _lookSlot) % FarLookAheadInterval == 0;

    private void PlaceRays()
    {
        var t = Transform;
        var f = t.Forward;
        float half = bc is null ? 2f : bc.size.Z * bc.Transform.LossyScale.Z * 0.5f;
        var centre = bc is null ? t.Position + new Vector3(0, 0.5f, 0) : bc.Transform.TransformPoint(bc.center);
        // from the middle of the box's front face, so a low ray never passes under a tall car ahead
        fwdVector = new Vector3(centre.X, MathF.Max(centre.Y, t.Position.Y + 0.5f), centre.Z) + f * half;
        LRVector = fwdVector;
    }

    /// <summary>
    /// Casts the look-ahead and applies the rules for what it finds: the nearest road user and the
    /// nearest crossing within the rays' reach each get their rule, and the more cautious outcome
    /// wins (so a car queued on a crossing is not hidden by the crossing's green).
    /// </summary>
    public void PushRay()
    {
        var f = Transform.Forward;
        var right = Transform.Right;
        float obstacleD = float.PositiveInfinity, crossingD = float.PositiveInfinity;
        SceneObject? obstacle = null;
        SemaphorePeople? crossing = null;
        int rays = 3;
        // in a turn the middle ray looks along the curve, towards the target, so it finds the car ahead on it
        var aim = f;
        if (movePath is { } mp)
        {
            var to = mp.finishPos - fwdVector;
            to.Y = 0f;
            if (to.LengthSquared() > 1f)
            {
                to = Vector3.Normalize(to);
                if (Vector3.Dot(to, f) > 0.7f) aim = to;
            }
        }
        for (int r = 0; r < rays; r++)
        {
            var origin = r == 0 ? fwdVector : r == 1 ? LRVector - right : LRVector + right;
            // walls and the ground are nothing to the look-ahead: only bodies and volumes are asked for
            int n = Physics.RaycastBodiesNonAlloc(origin, r == 0 ? aim : f, _hits, RayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
            for (int i = 0; i < n; i++)
            {
                ref var hit = ref _hits[i];
                var c = hit.collider;
                if (c is null) continue;
                if (rigbody is not null && ReferenceEquals(c.attachedRigidbody, rigbody)) continue;
                var o = PopulationTags.TaggedOwner(c);
                string tag = o.Tag;
                float d = Vector3.Distance(fwdVector, hit.point);
                if (tag == PopulationTags.PeopleSemaphore)
                {
                    if (d < crossingD && o.GetComponent<SemaphorePeople>() is { } sp) { crossingD = d; crossing = sp; }
                    continue;
                }
                if (c.isTrigger) continue;
                if (tag is PopulationTags.Car or PopulationTags.Bcycle or PopulationTags.Player or PopulationTags.People)
                {
                    if (tag == PopulationTags.Car && IgnoredCar(o)) continue;
                    if (d < obstacleD) { obstacleD = d; obstacle = o; }
                    break; // nothing behind a road user matters on this ray
                }
            }
        }

        if (!insideSemaphore && ExitBlocked())
        {
            // the lane beyond the junction is full up to its start: wait here rather than block the junction
            tempStop = true;
            Reason = StopReason.Car;
            return;
        }
        if (!insideSemaphore && MustGiveWay())
        {
            tempStop = true;
            Reason = StopReason.GiveWay;
            return;
        }
        if (obstacle is null && crossing is null)
        {
            if (!moveBrake) moveSpeed = startSpeed;
            tempStop = false;
            Reason = moveBrake ? StopReason.Turn : StopReason.None;
            return;
        }

        float speedA = moveSpeed, speedB = moveSpeed;
        bool stopA = tempStop, stopB = tempStop;
        var reasonA = StopReason.None;
        var reasonB = StopReason.None;
        if (!ReferenceEquals(crossing, _committedTo)) _committedTo = null;
        if (crossing is not null && _committedTo is null)
        {
            // a car too close to stop before the crossing when the yellow comes on drives on over it
            // (and only when it gets into the junction, over the crossing, before the yellow ends)
            if (crossing.yellow && !tempStop && crossing.HOW_MANY == 0 && crossingD < StoppingDistance()
                && (crossingD + CrossingReach) / MathF.Max(CrossingSpeed(), 1f) < crossing.YellowLeft) _committedTo = crossing;
        }
        if (crossing is not null && ReferenceEquals(crossing, _committedTo)) crossing = null;
        if (crossing is not null)
        {
            ReasonsStoppingCars.SemaphoreInView(crossing, crossingD, startSpeed, insideSemaphore, ref speedA, ref stopA, distanceToSemaphore);
            if (crossingD < distanceToSemaphore) crossing.RoadUserAt(stopA && crossing.HOW_MANY > 0);
            reasonA = crossing.CAR_CAN ? StopReason.Crossing : StopReason.RedLight;
        }
        if (obstacle is not null)
        {
            reasonB = ApplyObstacle(obstacle, obstacleD, ref speedB, ref stopB);
            if (crossing is null) { speedA = speedB; stopA = stopB; }
        }
        else { speedB = speedA; stopB = stopA; }
        moveSpeed = MathF.Min(speedA, speedB);
        tempStop = stopA || stopB;
        bool slowA = stopA || speedA < startSpeed, slowB = stopB || speedB < startSpeed;
        Reason = stopB && obstacle is not null ? reasonB : stopA && crossing is not null ? reasonA : slowB ? reasonB : slowA ? reasonA : StopReason.None;
    }

    private StopReason ApplyObstacle(SceneObject o, float d, ref float speed, ref bool stop)
    {
        switch (o.Tag)
        {
            case PopulationTags.Car:
                var owner = CarOwner(o);
                if (owner is null) return StopReason.None;
                ReasonsStoppingCars.CarInView(owner, rigbody, d, startSpeed, ref speed, ref stop, distanceToCar);
                return StopReason.Car;
            case PopulationTags.Bcycle:
                ReasonsStoppingCars.BcycleGyroInView(o.GetComponentInParent<ITrafficRider>() ?? o.GetComponentInChildren<ITrafficRider>(), rigbody, d, startSpeed, ref speed, ref stop);
                return StopReason.Bcycle;
            case PopulationTags.Player:
                ReasonsStoppingCars.PlayerInView(o, d, startSpeed, ref speed, ref stop);
                return StopReason.Player;
            default:
                ReasonsStoppingCars.PlayerInView(o, d, startSpeed, ref speed, ref stop);
                return StopReason.People;
        }
    }

    /// <summary>Distance before the end of its lane at which a car checks that it can leave the junction it is coming to.</summary>
    public const float ExitCheckDistance = 14f;

    private SemaphorePeople? _committedTo;

    /// <summary>From the near edge of a crossing into the junction beyond it.</summary>
    private const float CrossingReach = 5f;

    /// <summary>How far the car runs on while its speed decays to a stop, with a metre to spare.</summary>
    private float StoppingDistance() => curMoveSpeed / MathF.Max(speedDecrease * (hasTrailer ? 2.5f : 1f), 0.1f) + 1f;

    // the speed the car will cross at: a turn beyond the crossing holds it to half its cruise speed
    private float CrossingSpeed()
    {
        bool turn = moveBrake;
        if (!turn && movePath?.PlannedLink() is { Path: { points: not null } p })
        {
            int last = p.RealPointCount;
            var a = p.getNextPoint(0, Math.Min(2, last)) - p.getStartPoint(0);
            var b = p.getNextPoint(0, last) - p.getNextPoint(0, Math.Max(1, last - 1));
            turn = a.LengthSquared() > 1e-6f && b.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)) < 0.9f;
        }
        return turn ? MathF.Min(curMoveSpeed, 0.5f * startSpeed) : curMoveSpeed;
    }

    private bool ExitBlocked()
    {
        var mp = movePath;
        if (mp?.walkPath?.SpawnPoints is null || mp.DistanceToLaneEnd() > ExitCheckDistance) return false;
        if (mp.PlannedLink() is not { } link || MovePath.ExitLane(link) is not { } exit) return false;
        var sp = exit.Path.SpawnPointFor(exit.Way);
        return sp != null && !sp.IsSpawnPointFree;
    }

    /// <summary>Before a turn across oncoming lanes or a cycle lane: somebody comes along one of them, or is on it inside the junction.</summary>
    private bool MustGiveWay()
    {
        var mp = movePath;
        if (mp?.walkPath?.SpawnPoints is null || mp.DistanceToLaneEnd() > ExitCheckDistance) return false;
        if (mp.PlannedLink() is not { Path: CarWalkPath turn } || turn.giveWay.Count == 0) return false;
        foreach (var ray in turn.giveWay)
        {
            int n = Physics.RaycastBodiesNonAlloc(ray.Origin, ray.Direction, _hits, ray.Length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                ref var hit = ref _hits[i];
                var c = hit.collider;
                if (c is null || (rigbody is not null && ReferenceEquals(c.attachedRigidbody, rigbody))) continue;
                var owner = PopulationTags.TaggedOwner(c);
                string tag = owner.Tag;
                if (ray.RidersOnly ? tag != PopulationTags.Bcycle : tag is not (PopulationTags.Car or PopulationTags.Bcycle or PopulationTags.Player)) continue;
                if (hit.distance <= ray.InsideLength) return true;
                // a road user standing back from the junction (at its red, in a queue) lets the turn go, and so does a rider
                // still rolling up to its red
                if (c.attachedRigidbody is not { } b || b.velocity.LengthSquared() <= 1f) continue;
                if (tag == PopulationTags.Bcycle && owner.GetComponent<ITrafficRider>() is { AtRedLight: true }) continue;
                return true;
            }
        }
        return false;
    }

    /// <summary>The car a hit object belongs to: the towing car for a trailer, else the car itself.</summary>
    public static SceneObject? CarOwner(SceneObject hit)
    {
        if (hit.GetComponentInParent<ParentOfTrailer>() is { } trailer) return trailer.PAR;
        var ai = hit.GetComponentInParent<CarAIController>();
        return ai?.SceneObject ?? hit;
    }

    /// <summary>A car heading against this one by more than this (the cosine of about 120 degrees) is oncoming, not ahead in its lane.</summary>
    public const float OncomingCosine = -0.5f;

    // a car in a parallel lane of the same road is passed by, not followed, and so is one coming the other way
    // (a car left askew across the centre line would otherwise wait for the oncoming queue for ever)
    private bool IgnoredCar(SceneObject hit)
    {
        var owner = CarOwner(hit);
        if (owner is null) return true;
        if (Vector3.Dot(owner.Transform.Forward, Transform.Forward) < OncomingCosine) return true;
        var other = owner.GetComponent<MovePath>();
        var mine = movePath;
        return other is not null && mine is not null && ReferenceEquals(other.walkPath, mine.walkPath) && other.w != mine.w;
    }

    // ---- every physics step: targets and driving ----
    protected override void OnStep()
    {
        if (_gone || movePath?.walkPath is null || rigbody is null) return;
        if (Transform.Position.Y < FallHeight)
        {
            stats?.CarFell();
            Leave(respawn: true);
            return;
        }
        GetPath();
        if (_gone) return;
        float dtStep = Time.DeltaTime;
        StoppedFor = rigbody.velocity.LengthSquared() < 0.25f ? StoppedFor + dtStep : 0f;
        // a jam that would never clear: out of sight, or standing inside a junction twice as long (cars wedged across each other)
        if (Reason != StopReason.RedLight && StoppedFor > StuckTime && ((_simplified || !InSight) || (insideSemaphore && StoppedFor > 2f * StuckTime)))
        {
            stats?.CarRecycled();
            Leave(respawn: true);
            return;
        }
        if (_simplified) DriveSimplified();
        else Drive();
        if (moveBrake) moveSpeed = 0.5f * startSpeed;
    }

    private void GetPath()
    {
        var mp = movePath!;
        var pos = Transform.Position;
        float h = Flat(mp.finishPos - pos).Length();
        float dt = Time.DeltaTime;
        if (isABike)
        {
            var target = new Vector3(mp.finishPos.X, pos.Y, mp.finishPos.Z);
            if (h < 5f) { var ahead = mp.LookAheadPoint(); target = new Vector3(ahead.X, pos.Y, ahead.Z); }
            if (!VectorMath.Equal(target, pos))
            {
                var want = VectorMath.LookRotation(target - pos);
                var cur = rigbody!.rotation;
                var mix = VectorMath.Lerp(cur, want, 4f * dt);
                rigbody.rotation = Quaternion.Normalize(new Quaternion(cur.X, mix.Y, cur.Z, mix.W));
            }
        }
        if (h < 10f && mp.nextFinishPos != Vector3.Zero)
        {
            angleBetweenPoint = VectorMath.Angle(mp.nextFinishPos - pos, Transform.Forward);
            if (angleBetweenPoint > maxAngleToMoveBreak) moveBrake = true;
        }
        else if (h >= 10f) moveBrake = false;

        if (h > mp._walkPointThreshold)
        {
            if (isABike && !_simplified)
            {
                var v = rigbody!.velocity;
                var u = VectorMath.NormalizeOrZero(new Vector3(mp.finishPos.X - pos.X, v.Y, mp.finishPos.Z - pos.Z));
                rigbody.velocity = new Vector3(u.X * curMoveSpeed, v.Y, u.Z * curMoveSpeed);
            }
            return;
        }
        if (!mp.Advance()) Leave(respawn: true);
    }

    private void ApproachSpeed(float dt)
    {
        if (tempStop)
        {
            float k = hasTrailer ? 2.5f : 1f;
            curMoveSpeed = Mathx.Lerp(curMoveSpeed, 0f, Math.Clamp(dt * speedDecrease * k, 0f, 1f));
            if (curMoveSpeed < 0.15f) curMoveSpeed = 0f;
        }
        else
        {
            // a sharp turn ahead holds the car at half its cruise speed, whatever the look-ahead last allowed
            float target = moveBrake ? MathF.Min(moveSpeed, 0.5f * startSpeed) : moveSpeed;
            curMoveSpeed = Mathx.Lerp(curMoveSpeed, target, Math.Clamp(dt * speedIncrease, 0f, 1f));
        }
    }

    private void Drive()
    {
        float dt = Time.DeltaTime;
        ApproachSpeed(dt);
        bool grounded = false;
        foreach (var w in _wheels) if (w.enabled && w.isGrounded) { grounded = true; break; }
        if (grounded || _wheels.Count == 0) upTurnTimer = 0f;
        else
        {
            upTurnTimer += dt;
            if (upTurnTimer > OverturnTime)
            {
                stats?.CarOverturned();
                Leave(respawn: true);
                return;
            }
        }
        var t = Transform;
        if (isACar)
        {
            float steer = Math.Clamp(CarWheelsRotation.AngleSigned(t.Forward, movePath!.finishPos - t.Position, Vector3.UnitY), -30f, 30f);
            foreach (var w in _wheels)
                if (t.InverseTransformPoint(w.Transform.TransformPoint(w.center)).Z > 0f) w.steerAngle = steer;
        }
        var body = rigbody!;
        var vel = body.velocity;
        float speed = vel.Length();
        if (speed > curMoveSpeed && speed > 0f) body.velocity = vel * (curMoveSpeed / speed);
    }

    // kinematic lane following: head for the target with a car's turning circle, at the allowed speed
    private void DriveSimplified()
    {
        float dt = Time.DeltaTime;
        ApproachSpeed(dt);
        upTurnTimer = 0f;
        var t = Transform;
        var pos = t.Position;
        var to = Flat(movePath!.finishPos - pos);
        var fwd = Flat(t.Forward);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        if (to.LengthSquared() > 1e-6f)
        {
            float angle = CarWheelsRotation.AngleSigned(fwd, to, Vector3.UnitY);
            // the yaw rate of a car whose front wheels turn up to 30 degrees on a 2.7 m wheelbase
            float maxRate = curMoveSpeed / 4.7f * Mathx.Rad2Deg * dt;
            float turn = Math.Clamp(angle, -maxRate, maxRate);
            fwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathx.Deg2Rad));
        }
        var next = pos + fwd * (curMoveSpeed * dt);
        var body = rigbody!;
        body.MovePosition(next);
        body.MoveRotation(VectorMath.LookRotation(fwd));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Leaves the lane: asks for a replacement (unless told not to) and destroys the car.</summary>
    public void Leave(bool respawn)
    {
        if (_gone) return;
        _gone = true;
        if (respawn) movePath?.RequestRespawn();
        SceneObject.Scene.Pool.Return(SceneObject);
    }

    // ---- simplified mode ----
    /// <summary>Switches between the full model and the simplified lane following, keeping pose and speed.</summary>
    public void SetSimplified(bool simplified)
    {
        if (_simplified == simplified) return;
        _simplified = simplified;
        if (_started) ApplyMode();
    }

    private void ApplyMode()
    {
        var body = rigbody;
        if (body is null) return;
        var fwd = Transform.Forward;
        if (_simplified)
        {
            body.isKinematic = true;
            foreach (var w in _wheels) w.enabled = false;
        }
        else
        {
            foreach (var w in _wheels) w.enabled = true;
            body.isKinematic = false;
            body.velocity = fwd * curMoveSpeed;
            body.angularVelocity = Vector3.Zero;
        }
        if (_carWheels is not null) _carWheels.Frozen = _simplified;
    }

    // the car's own meshes, the same in every life it is taken from its pool
    [KeepOnRecycle] private Platform.Rendering.MeshRenderer[]? _renderers;
    private bool _drawn = true;

    /// <summary>Whether the car's meshes are shown (see <see cref="SetDrawn"/>).</summary>
    public bool Drawn => _drawn;

    /// <summary>Shows or hides the car's meshes (far cars are not drawn).</summary>
    public void SetDrawn(bool drawn)
    {
        if (_drawn == drawn) return;
        _drawn = drawn;
        _renderers ??= GetComponentsInChildren<Platform.Rendering.MeshRenderer>();
        foreach (var r in _renderers) r.enabled = drawn;
    }

    // ---- junction and crossing volumes ----
    /// <summary>A junction or crossing volume took the car in: it counts as inside until it has left them all.</summary>
    /// <summary>The last junction the car drove into (a junction counts a car once, however often its colliders come and go).</summary>
    public SemaphoreSimulator? LastJunction { get; set; }

    public void VolumeEntered()
    {
        _volumes++;
        insideSemaphore = true;
    }

    public void VolumeLeft()
    {
        if (_volumes > 0) _volumes--;
        insideSemaphore = _volumes > 0;
    }

    // ---- collisions, for the statistics ----
    protected override void OnContactBegin(Collision collision)
    {
        if (stats is null) return;
        var other = collision.rigidbody;
        if (other is null) return;
        if (other.SceneObject.Tag == PopulationTags.Player) { stats.PlayerContact(InstanceId); return; }
        var ai = other.GetComponent<CarAIController>();
        if (ai is not null && !ReferenceEquals(ai, this)) stats.TrafficContact(InstanceId, ai.InstanceId);
    }
}
