using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Population.People;

/// <summary>
/// A pedestrian on a lane of a pedestrian path. Each frame it looks round in a sphere for the
/// pedestrian ahead in its lane, crossings, cars and the player's car, and from what it sees picks
/// its gait (standing, walking, running); each physics step it turns towards its target and steps
/// forward. At the far end of an open lane it hands itself back to the lane's spawn point.
/// Far from the player it skips the look-round and keeps only its crossing's light in mind.
/// </summary>
public sealed class Passersby : UnitBase, ICrossingWalker, IPathUser
{
    /// <summary>How long a pedestrian waits before it follows the one ahead that has started again.</summary>
    public const float RestartDelay = 1.2f;
    /// <summary>Reach of the crossing rule.</summary>
    public const float CrossingReach = 25f;
    /// <summary>A car or the player's car closer than this stops the pedestrian.</summary>
    public const float CarStopDistance = 10f;
    /// <summary>Below this height a pedestrian has fallen through the world.</summary>
    public const float FallHeight = -20f;
    /// <summary>A crossing entered more than this long after its light turned red was crossed on red.</summary>
    public const float RedGrace = 1f;

    public Rigidbody? rigBody;
    public IFigureAnimator? animator;
    public MovePath? movePath;
    public Passersby? nearPassersby;
    public SemaphorePeople? nearSemaphore;
    public Transform? nearCar;
    public Transform? nearPlayer;
    public AnimationState lastState;
    public float curMoveSpeed;
    public float moveSpeed;
    public float startWalkSpeed, startRunSpeed;
    public bool redSemaphore;
    public bool insideSemaphore;
    public bool tempStop;
    public bool timeToWalk = true;
    public int targetMask;
    public int obstacleMask;
    public AnimationState animationState;
    public float walkSpeed, runSpeed;
    public float speedRotation;
    public float viewAngle;
    public float viewRadius;
    public float distToPeople;
    public bool _overrideDefaultAnimationMultiplier;
    public float _customWalkAnimationMultiplier = 1f, _customRunAnimationMultiplier = 1f;

    /// <summary>Far from the player: no look-round, only the crossing of its own path.</summary>
    public bool far;

    /// <summary>The crossing its path leads over (zebra paths), for the far rule and the statistics.</summary>
    public SemaphorePeople? ownCrossing;

    private readonly Collider[] _overlaps = new Collider[48];
    private SceneRandom? _random;
    private PeopleStats? _stats;
    private PeopleCrossings? _crossings;
    internal int _statsIndex = -1;
    private float _restartIn = -1f;
    private bool _wasInside;
    private bool _gone;
    private float _lastCarContact = float.NegativeInfinity;
    private string _playing = "";

    public AnimationState ANIMATION_STATE { get => animationState; set => animationState = value; }
    public AnimationState LastState { get => lastState; set => lastState = value; }
    public float WALK_SPEED { get => walkSpeed; set => walkSpeed = value; }
    public float RUN_SPEED { get => runSpeed; set => runSpeed = value; }
    public float SPEED_ROTATION { get => speedRotation; set => speedRotation = value; }
    public float VIEW_ANGLE { get => viewAngle; set => viewAngle = value; }
    public float VIEW_RADIUS { get => viewRadius; set => viewRadius = value; }
    public bool INSIDE { get => insideSemaphore; set => insideSemaphore = value; }
    public bool RED { get => redSemaphore; set => redSemaphore = value; }
    public float DIST_TO_PEOPLE { get => distToPeople; set => distToPeople = value; }
    public float CustomWalkAnimationMultiplier { get => _customWalkAnimationMultiplier; set => _customWalkAnimationMultiplier = value; }
    public float CustomRunAnimationMultiplier { get => _customRunAnimationMultiplier; set => _customRunAnimationMultiplier = value; }
    public bool OverrideDefaultAnimationMultiplier { get => _overrideDefaultAnimationMultiplier; set => _overrideDefaultAnimationMultiplier = value; }

    /// <summary>Waiting for the delayed restart behind the pedestrian ahead.</summary>
    public bool RestartPending => _restartIn >= 0f;

    /// <summary>Standing at a crossing that shows red (or about to cross it once green).</summary>
    public bool WaitingAtCrossing => tempStop && !insideSemaphore && (nearSemaphore is { peopleCan: false } || (far && ownCrossing is { peopleCan: false }));

    /// <summary>Seconds it has stood still.</summary>
    public float StoodFor { get; private set; }

    public void InitFromPath(WalkPath path, SceneRandom random)
    {
        _random = random;
        if (path is not PeopleWalkPath p) return;
        animationState = p.animationState;
        _overrideDefaultAnimationMultiplier = p._overrideDefaultAnimationMultiplier;
        _customWalkAnimationMultiplier = p._customWalkAnimationMultiplier;
        _customRunAnimationMultiplier = p._customRunAnimationMultiplier;
        walkSpeed = p.walkSpeed;
        runSpeed = p.runSpeed;
        speedRotation = p.speedRotation;
        viewAngle = p.viewAngle;
        viewRadius = p.viewRadius;
        distToPeople = p.distToPeople;
        targetMask = p.targetMask;
        obstacleMask = p.obstacleMask;
    }

    private Knockdown? _knock;

    /// <summary>Knocked down by a car and not yet back on its feet.</summary>
    public bool Down => _knock is { Down: true };

    protected override void OnCreate()
    {
        _knock = GetComponent<Knockdown>();
        rigBody = GetComponent<Rigidbody>();
        animator = GetComponentInChildren<IFigureAnimator>();
        movePath = GetComponent<MovePath>();
    }

    protected override void OnStart()
    {
        movePath ??= GetComponent<MovePath>();
        lastState = animationState;
        startWalkSpeed = walkSpeed;
        startRunSpeed = runSpeed;
        if (rigBody is not null)
        {
            rigBody.isKinematic = true;
            rigBody.constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        }
        // neighbours do not step in unison
        _random ??= new SceneRandom(WalkPath.StableSeed(Name) ^ InstanceId);
        Fade(StateName(animationState), _random.Value);
        var owned = SceneObject.Scene.Owned;
        _crossings = owned.Get<PeopleCrossings>();
        if (ownCrossing is null && movePath?.walkPath is { } path) ownCrossing = _crossings.Of(path);
        _stats = owned.Get<PeopleStats>();
        _stats.Add(this);
    }

    protected override void OnDestroyed() => _stats?.Remove(this);

    public static string StateName(AnimationState s) => s switch
    {
        AnimationState.walk => "walk",
        AnimationState.run => "run",
        _ => "idle1",
    };

    public void ReturnToLastState() => animationState = lastState;

    // ---- every frame: the gait ----
    protected override void OnFrame()
    {
        if (_gone || Down) return;
        float dt = Time.DeltaTime;
        TickRestart(dt);
        if (!far)
        {
            ActionNearPassersby();
            ActionNearSemaphore();
            ActionNearCar();
            ActionNearPlayer();
        }
        else FarCrossingRule();
        Move();
        if (insideSemaphore && redSemaphore) animationState = AnimationState.run;
        Animate();
        curMoveSpeed = Mathx.Lerp(curMoveSpeed, moveSpeed, Math.Clamp(dt * 4.5f, 0f, 1f));
        StoodFor = curMoveSpeed < 0.05f ? StoodFor + dt : 0f;
        if (!far) AISight();
        else ClearSight();
        NoteCrossingEntry();
    }

    private void ActionNearPassersby()
    {
        var near = nearPassersby;
        if (near is null || near.IsDestroyed)
        {
            walkSpeed = startWalkSpeed;
            runSpeed = startRunSpeed;
            return;
        }
        if (Distance(near.Transform.Position) < distToPeople)
        {
            if (near.animationState == AnimationState.idle1)
            {
                animationState = AnimationState.idle1;
                timeToWalk = false;
            }
            else
            {
                walkSpeed = near.walkSpeed;
                runSpeed = near.runSpeed;
            }
        }
        if (animationState == AnimationState.idle1 && near.animationState != AnimationState.idle1 && !timeToWalk)
        {
            StartMove();
            timeToWalk = true;
        }
    }

    private void ActionNearSemaphore()
    {
        var s = nearSemaphore;
        if (s is null || s.IsDestroyed || Distance(s.Transform.Position) >= CrossingReach) return;
        if (s.peopleCan) animationState = lastState;
        else if (!insideSemaphore) animationState = AnimationState.idle1;
    }

    private void ActionNearCar() => CarRule(nearCar);

    private void ActionNearPlayer() => CarRule(nearPlayer);

    /// <summary>A car slower than this (m/s) stands: on a crossing it is waiting for the pedestrian.</summary>
    public const float StandingCarSpeed = 1f;

    private void CarRule(Transform? car)
    {
        if (car is null || car.SceneObject.IsDestroyed) return;
        // out on the crossing, a car that stands and waits is no reason to stand in its way: the pedestrian goes on
        bool waitsForMe = insideSemaphore && car.SceneObject.GetComponent<Rigidbody>() is { } body && body.velocity.LengthSquared() < StandingCarSpeed * StandingCarSpeed;
        animationState = waitsForMe || Distance(car.Position) >= CarStopDistance ? lastState : AnimationState.idle1;
    }

    // far away the look-round is skipped: only the own crossing's light is obeyed
    private void FarCrossingRule()
    {
        var s = ownCrossing;
        if (s is null || s.IsDestroyed) { if (!insideSemaphore && !redSemaphore && !RestartPending) animationState = lastState; return; }
        if (!AheadOf(s.Transform.Position) || Distance(s.Transform.Position) >= CrossingReach || s.peopleCan)
        {
            if (!insideSemaphore && !redSemaphore) animationState = lastState;
        }
        else if (!insideSemaphore && CrossingEdgeDistance(s) < viewRadius) animationState = AnimationState.idle1;
    }

    private SemaphorePeople? _edgeOf;
    private Collider? _edge;

    private float CrossingEdgeDistance(SemaphorePeople s)
    {
        if (!ReferenceEquals(s, _edgeOf)) { _edgeOf = s; _edge = s.GetComponent<Collider>(); }
        var c = _edge;
        var p = Transform.Position;
        return c is null || c.IsDestroyed ? Distance(s.Transform.Position) : Vector3.Distance(c.ClosestPoint(p), p);
    }

    private void Move()
    {
        switch (animationState)
        {
            case AnimationState.run:
                moveSpeed = runSpeed;
                if (animator is not null) animator.Speed = _overrideDefaultAnimationMultiplier ? _customRunAnimationMultiplier * curMoveSpeed : curMoveSpeed / 3f;
                break;
            case AnimationState.walk:
                moveSpeed = walkSpeed;
                if (animator is not null) animator.Speed = _overrideDefaultAnimationMultiplier ? _customWalkAnimationMultiplier * curMoveSpeed : curMoveSpeed * 1.2f;
                break;
            default:
                moveSpeed = 0f;
                if (curMoveSpeed < 0.15f) curMoveSpeed = 0f;
                break;
        }
        tempStop = animationState == AnimationState.idle1;
    }

    private void Animate()
    {
        if (!tempStop) Play(StateName(animationState));
        else if (curMoveSpeed < 0.3f)
        {
            Play("idle1");
            // a standing figure idles at its own pace, not at its last walking speed
            if (animator is not null) animator.Speed = 1f;
        }
    }

    private void Play(string state)
    {
        if (animator is null || ReferenceEquals(_playing, state)) return;
        _playing = state;
        if (animator.HasState(state)) animator.Play(state);
    }

    private void Fade(string state, float normalizedTime)
    {
        _playing = state;
        if (animator is not null && animator.HasState(state)) animator.CrossFade(state, 0.1f, 0, normalizedTime);
    }

    // ---- level of detail ----
    // the figure's own meshes, the same in every life it is taken from its pool
    [KeepOnRecycle] private Platform.Rendering.MeshRenderer[]? _renderers;
    private bool _drawn = true;

    private Collider? _collider;
    private bool _physical = true;

    /// <summary>Whether its body and capsule are in the physics world now.</summary>
    public bool Physical => _physical;

    /// <summary>
    /// Far: no look-round and a slower animation, and a pavement walker leaves the physics world
    /// (nothing there looks for it or runs into it; a crossing walker keeps its body for the crossing's
    /// volume and the cars' rays); not drawn: hidden and not animated.
    /// </summary>
    public void SetLevel(bool isFar, bool drawn)
    {
        if (isFar == far && drawn == _drawn) return;
        if (isFar && !far) ClearSight();
        far = isFar;
        SetPhysical(!isFar || movePath?.walkPath is not { loopPath: true });
        animator?.SetFar(isFar, drawn);
        if (drawn == _drawn) return;
        _drawn = drawn;
        _renderers ??= GetComponentsInChildren<Platform.Rendering.MeshRenderer>();
        foreach (var r in _renderers) r.enabled = drawn;
    }

    private void SetPhysical(bool on)
    {
        if (on == _physical) return;
        _physical = on;
        _collider ??= GetComponent<Collider>();
        // the body goes last and comes back first, so the capsule never stands alone as static geometry
        if (on)
        {
            if (rigBody is not null) rigBody.Enabled = true;
            if (_collider is not null) _collider.enabled = true;
        }
        else
        {
            if (_collider is not null) _collider.enabled = false;
            if (rigBody is not null) rigBody.Enabled = false;
        }
    }

    // ---- sight ----
    private void ClearSight()
    {
        nearPassersby = null;
        nearSemaphore = null;
        nearCar = null;
        nearPlayer = null;
    }

    /// <summary>Looks round for the nearest visible pedestrian in its lane, crossing, car and player's car ahead.</summary>
    public void AISight()
    {
        ClearSight();
        var t = Transform;
        var pos = t.Position;
        // the ground and the buildings are nothing to the look-round: only bodies and volumes are asked for
        int n = Physics.OverlapSphereBodiesNonAlloc(pos, viewRadius, _overlaps, targetMask, QueryTriggerInteraction.Collide);
        float bestPeople = float.PositiveInfinity, bestCrossing = float.PositiveInfinity, bestCar = float.PositiveInfinity, bestPlayer = float.PositiveInfinity;
        var myParent = t.Parent;
        int myLane = movePath?.w ?? -1;
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            _overlaps[i] = null!;
            if (c is null || c.IsDestroyed) continue;
            var o = PopulationTags.TaggedOwner(c);
            string tag = o.Tag;
            switch (tag)
            {
                case PopulationTags.People:
                {
                    var other = o.GetComponentInParent<Passersby>();
                    if (other is null || ReferenceEquals(other, this)) continue;
                    var ot = other.Transform;
                    if (!ReferenceEquals(ot.Parent, myParent) || (other.movePath?.w ?? -2) != myLane) continue;
                    float d = Visible(ot.Position, pos);
                    if (d < bestPeople) { bestPeople = d; nearPassersby = other; }
                    break;
                }
                case PopulationTags.PeopleSemaphore:
                {
                    var s = o.GetComponent<SemaphorePeople>();
                    if (s is null) continue;
                    float d = Visible(o.Transform.Position, pos);
                    if (d < bestCrossing) { bestCrossing = d; nearSemaphore = s; }
                    break;
                }
                case PopulationTags.Car:
                {
                    var car = CarAIController.CarOwner(o) ?? o;
                    float d = Visible(car.Transform.Position, pos);
                    if (d < bestCar) { bestCar = d; nearCar = car.Transform; }
                    break;
                }
                case PopulationTags.Player:
                {
                    var root = c.attachedRigidbody?.SceneObject ?? o;
                    float d = Visible(root.Transform.Position, pos);
                    if (d < bestPlayer) { bestPlayer = d; nearPlayer = root.Transform; }
                    break;
                }
            }
        }
        if (nearPassersby is null && nearSemaphore is null && nearCar is null && nearPlayer is null && !insideSemaphore && !redSemaphore && !RestartPending)
            animationState = lastState;
    }

    // distance to a candidate that is ahead, within half the view angle and not hidden; infinity otherwise
    private float Visible(Vector3 target, Vector3 pos)
    {
        var to = target - pos;
        float sq = to.LengthSquared();
        if (sq < 1e-10f) return float.PositiveInfinity;
        if (!AheadOf(target)) return float.PositiveInfinity;
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-10f && VectorMath.Angle(Flat(Transform.Forward), flat) > viewAngle * 0.5f) return float.PositiveInfinity;
        float d = MathF.Sqrt(sq);
        if (obstacleMask != 0 && Physics.Raycast(pos, to / d, out _, d, obstacleMask, QueryTriggerInteraction.Ignore)) return float.PositiveInfinity;
        return d;
    }

    private bool AheadOf(Vector3 target)
    {
        var to = target - Transform.Position;
        return Vector3.Dot(Flat(Transform.Forward), new Vector3(to.X, 0f, to.Z)) > 0f;
    }

    private float Distance(Vector3 p) => Vector3.Distance(Transform.Position, p);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Direction of a heading in degrees; the object's own heading is added unless the angle is global.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Euler.FromQuaternion(Transform.Rotation).Y;
        float a = angleInDegrees * Mathx.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    // ---- delayed restart ----
    /// <summary>Starts the wait after which the pedestrian walks on at its own gait.</summary>
    public void StartMove() => _restartIn = RestartDelay;

    private void TickRestart(float dt)
    {
        if (_restartIn < 0f) return;
        _restartIn -= dt;
        if (_restartIn > 0f) return;
        _restartIn = -1f;
        tempStop = false;
        animationState = lastState;
    }

    // ---- statistics of the crossings ----
    private void NoteCrossingEntry()
    {
        if (insideSemaphore && !_wasInside && redSemaphore)
        {
            var s = nearSemaphore ?? ownCrossing;
            float redFor = s is null || _crossings is null ? float.PositiveInfinity : _crossings.RedFor(s, Time.Elapsed);
            _stats?.RedCrossing(redFor > RedGrace);
        }
        _wasInside = insideSemaphore;
    }

    // ---- every physics step: turn and step ----
    protected override void OnStep()
    {
        if (_gone || Down || movePath?.walkPath is null) return;
        var mp = movePath;
        var t = Transform;
        var pos = t.Position;
        if (pos.Y < FallHeight)
        {
            _stats?.PedestrianFell();
            Leave();
            return;
        }
        float step = Time.DeltaTime;
        var target = mp.finishPos + new Vector3(mp.randXFinish, 0f, mp.randZFinish);
        float h = Flat(target - pos).Length();
        var look = target;
        bool lookAhead = mp.loop || (mp.targetPoint >= 1 && mp.targetPoint < mp.targetPointsTotal);
        if (lookAhead && ((animationState == AnimationState.walk && h < 0.2f) || (animationState == AnimationState.run && h < 0.5f)))
        {
            var a = mp.LookAheadPoint();
            look = new Vector3(a.X, pos.Y, a.Z);
        }
        var fwd = Flat(t.Forward);
        bool turned = false;
        var rot = t.Rotation;
        if (!VectorMath.Equal(look, pos))
        {
            var want = Flat(look - pos);
            // already facing it: the pose is left alone, so a waiting walker costs the world nothing
            if (want.LengthSquared() > 1e-10f && VectorMath.Angle(fwd, want) > 0.05f)
            {
                fwd = TurnTowards(fwd, want, speedRotation * step);
                rot = VectorMath.LookRotation(fwd);
                if (_physical && rigBody is not null) rigBody.MoveRotation(rot);
                turned = true;
            }
        }
        if (h > mp._walkPointThreshold)
        {
            if (step <= 0f || curMoveSpeed <= 0f)
            {
                if (turned) t.Rotation = rot;
                return;
            }
            float d = curMoveSpeed * step;
            var next = pos + VectorMath.NormalizeOrZero(fwd) * d;
            // down and up the kerb over the way to the target
            next.Y = pos.Y + (target.Y - pos.Y) * MathF.Min(1f, d / MathF.Max(h, 1e-3f));
            if (_physical && rigBody is not null) rigBody.MovePosition(next);
            // one write of the pose: the figure's parts are marked moved once
            if (turned) t.SetPositionAndRotation(next, rot);
            else t.Position = next;
            return;
        }
        if (turned) t.Rotation = rot;
        if (!mp.Advance())
        {
            _stats?.PedestrianArrived();
            mp.RequestRespawn();
            Leave();
        }
    }

    /// <summary>Turns a ground direction towards another by at most <paramref name="maxRadians"/>.</summary>
    public static Vector3 TurnTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        if (from.LengthSquared() < 1e-10f) return Vector3.Normalize(to);
        float a0 = MathF.Atan2(from.X, from.Z);
        float a1 = MathF.Atan2(to.X, to.Z);
        float delta = a1 - a0;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float a = a0 + Math.Clamp(delta, -maxRadians, maxRadians);
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private void Leave()
    {
        if (_gone) return;
        _gone = true;
        SceneObject.Scene.Pool.Return(SceneObject);
    }

    // ---- being run into ----
    /// <summary>The knock-down it carries (added when it is first run into, if its template has none).</summary>
    public Knockdown Knock => _knock ??= GetComponent<Knockdown>() ?? SceneObject.AddComponent<Knockdown>();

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
        if (fresh && collision.relativeVelocity.LengthSquared() > 4f) _stats?.PedestrianHit();
    }
}
