/*
 * Turns a planned route into driver inputs in two alternating loops. OnStep runs Navigation, which
 * picks a destination by mode, gets a steering value from Steer and pedal values from
 * AIDrivingLaws, and stores the shaped result in the public input fields; Raycasts then measures
 * obstacles for the next step. OnFrame copies those fields to the car's input component, moves the
 * agent to the front axle, runs the stuck timer and refreshes the target list. The loops meet only
 * in fields such as steerInput, reversingNow and targetChase. OnStart must have built the agent
 * and the detector before steering and target detection work; until then the null checks let the
 * car run without them.
 */
using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Navigation;
using Platform.Physics;

namespace Game.AI;

/// <summary>
/// Computer driver of a car. An agent riding at the front axle plans the way on the navigation
/// mesh toward the current waypoint or a target car; its desired velocity, seen from the car,
/// becomes the steering. Throttle and brake follow speed laws per mode, five forward rays steer
/// round obstacles, a stuck car reverses for a while, and brake zones cap the speed. The inputs
/// reach the car through its input component's override.
/// </summary>
[ExecutionOrder(-1)]
public class Movra_AI : Movra_Component
{
    public Movra_AIWaypointsContainer? waypointsContainer;
    public int currentWaypointIndex;
    public string targetTag = "Player";
    public NavigationMode navigationMode = NavigationMode.FollowWaypoints;
    public float raycastLength = 10f;
    public float raycastAngle = 30f;
    public int obstacleLayers = Layers.AllMask;
    public SceneObject? obstacle;
    public bool useRaycasts = true;
    /// <summary>
    /// Obstacle steering from -1 to 1. Raycasts writes it after Navigation has run, so it bends the
    /// steering one step later.
    /// </summary>
    public float rayInput;
    public bool raycasting;
    /// <summary>
    /// Seconds spent at 5 km/h or less. It stands still between 5 and 25 km/h and is cleared at 4
    /// seconds or at 25 km/h.
    /// </summary>
    public float resetTime;
    public bool reversingNow;
    public float steerInput;
    public float throttleInput;
    public float brakeInput;
    public float handbrakeInput;
    public bool limitSpeed;
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;
    public int lap;
    /// <summary>
    /// Compared with lap, which starts at 0 and rises when the route wraps: with stopAfterLap set
    /// and 10 here, the car holds after the tenth wrap.
    /// </summary>
    public int stopLap = 10;
    public bool stopAfterLap;
    public int totalWaypointsPassed;
    /// <summary>
    /// Serves twice: the distance at which a waypoint counts as reached, and the base of the
    /// approach zone in AIDrivingLaws.Waypoint. With 20, a car at 60 km/h starts matching the
    /// waypoint's speed 60 / 30 * 20 = 40 units away.
    /// </summary>
    public int nextWaypointPassDistance = 20;
    public bool ignoreWaypointNow;
    /// <summary>
    /// The detector's radius when chasing, and in every mode the distance beyond which PruneTargets
    /// drops a target.
    /// </summary>
    public int startChaseDistance = 300;
    public int startFollowDistance = 300;
    /// <summary>
    /// Path length at which Follow begins to brake. With 30 and a path of 27, the ratio is 0.9, so
    /// throttle is -5 + 5.4 = 0.4 and brake is 5 - 4.5 = 0.5; Shape then subtracts three times the
    /// brake and leaves no throttle.
    /// </summary>
    public int stopFollowDistance = 30;
    public Movra_AIBrakeZone? brakeZone;
    public List<Transform> targetsInZone = [];
    /// <summary>
    /// Nearest entry of targetsInZone, or null. It is chosen each frame by PruneTargets and read by
    /// Navigation in the steps that follow.
    /// </summary>
    public Transform? targetChase;

    /// <summary>Farthest the car may stray from the mesh and still be steered back onto it.</summary>
    public float recoverDistance = 25f;

    /// <summary>How many times the stuck detector started reversing.</summary>
    public int StuckEvents { get; private set; }

    private NavMeshAgent? _navigator;
    private SphereCollider? _detector;
    private readonly Movra_Inputs _inputs = new();
    /// <summary>
    /// Shared by all rays of a cast and overwritten by each one, so only the first n entries of the
    /// latest query are valid.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private readonly int[] _angles = new int[5];
    private string? _reported;
    private bool _warnedNoFrontWheel;

    public NavMeshAgent? Navigator => _navigator;
    public SphereCollider? Detector => _detector;

    /// <summary>
    /// Clears the momentary driving state only. Waypoint index, lap count, targets and brake zone
    /// are kept, so the driver resumes its route where it was.
    /// </summary>
    public override void Reload()
    {
        obstacle = null;
        reversingNow = false;
        resetTime = 0f;
        raycasting = false;
        rayInput = 0f;
        steerInput = throttleInput = brakeInput = handbrakeInput = 0f;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // a driver on the car's root registers before the add-ons manager exists: sign in again
        var addons = CarController != null ? CarController.OtherAddonsManager : null;
        if (addons != null && addons.AI != this) addons.AI = this;
    }

    /// <summary>
    /// Takes the car over from its own input handling; OnDisable undoes the same two switches, so
    /// the pair must be changed together.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        var car = CarController;
        if (car == null) return;
        Movra_Events.Event_OnMovraAISpawned(car);
        if (car.Inputs != null) car.Inputs.overrideInternalInputs = true;
        car.externalControl = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var car = CarController;
        if (car == null) return;
        Movra_Events.Event_OnMovraAIDestroyed(car);
        if (car.Inputs != null) car.Inputs.overrideInternalInputs = false;
        car.externalControl = false;
    }

    /// <summary>
    /// Holds one zone at a time: entering a second replaces the first.
    /// </summary>
    public void EnteredBrakeZone(Movra_AIBrakeZone zone) => brakeZone = zone;

    public void ExitedBrakeZone() => brakeZone = null;

    protected override void OnStart()
    {
        if (waypointsContainer == null) waypointsContainer = FindObjectOfType<Movra_AIWaypointsContainer>(includeInactive: true);

        var nav = new SceneObject("Navigator", Transform);
        nav.Transform.LocalPosition = Vector3.Zero;
        nav.Transform.LocalRotation = Quaternion.Identity;
        _navigator = nav.AddComponent<NavMeshAgent>();
        _navigator.radius = 1f;
        // At speed 1 the desired velocity is about one unit long, so its sideways part works as
        // the sine of the heading error in Steer. A different speed would change the steering
        // gain.
        _navigator.speed = 1f;
        _navigator.angularSpeed = 250f;
        _navigator.acceleration = 20f;
        _navigator.height = 1f;
        _navigator.avoidancePriority = 0;
        // the car carries the agent; the agent only advises
        _navigator.updatePosition = false;
        // With both updates off the agent stays where its parent and OnFrame put it, and does not
        // pull or turn the car's child object by itself.
        _navigator.updateRotation = false;

        // the detector rides on a child of its own so the car itself stays visible to rays
        var det = new SceneObject("Detector", Transform) { Layer = IgnoreRaycastLayer };
        det.Transform.LocalPosition = Vector3.Zero;
        _detector = det.AddComponent<SphereCollider>();
        _detector.isTrigger = true;
        // targets are cars: the level's static geometry never is one
        _detector.triggerDetectsStatic = false;
        _detector.radius = 10f;
    }

    private static int IgnoreRaycastLayer
    {
        get
        {
            int l = Layers.NameToLayer("Ignore Raycast");
            // A negative result means no layer has that name; the built-in index is used instead.
            return l >= 0 ? l : Layers.IgnoreRaycast;
        }
    }

    /// <summary>
    /// The front axle's left wheel, local z: where the agent rides and the rays start. A car
    /// without one drives from its own origin (logged once).
    /// </summary>
    private float FrontZ(Movra_CarController car)
    {
        var axle = car.FrontAxle;
        var wheel = axle != null ? axle.leftWheelCollider : null;
        if (wheel == null)
        {
            if (!_warnedNoFrontWheel) Log.Warning($"{Who} has no front axle with a left wheel; it steers from its own origin.");
            _warnedNoFrontWheel = true;
            return 0f;
        }
        // Converted to the car's space so that only the forward offset is kept; the wheel's
        // sideways and vertical offsets would put the agent and the rays off the centre line.
        return Transform.InverseTransformPoint(wheel.Transform.Position).Z;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        if (car == null) return;
        // Returning here also keeps the stuck timer from running, so a car waiting for control is
        // not taken for a stuck one.
        if (!car.canControl)
        {
            steerInput = throttleInput = brakeInput = handbrakeInput = 0f;
            return;
        }
        float frontZ = FrontZ(car);
        if (_navigator != null) _navigator.Transform.LocalPosition = new Vector3(0f, 0f, frontZ);

        _inputs.throttleInput = throttleInput;
        _inputs.brakeInput = brakeInput;
        _inputs.steerInput = steerInput;
        _inputs.handbrakeInput = handbrakeInput;
        if (car.Inputs != null) car.Inputs.OverrideInputs(_inputs);

        UpdateStuck(car.speed, Time.DeltaTime);
        PruneTargets();
    }

    /// <summary>Counts time spent (nearly) stopped and reverses for a while after two seconds of it.</summary>
    internal void UpdateStuck(float speed, float dt)
    {
        // Standing still close behind the followed target is the intended result, so it must not
        // count as being stuck.
        if (navigationMode == NavigationMode.FollowTarget && _navigator != null && targetChase != null
            && _navigator.hasPath && _navigator.remainingDistance < stopFollowDistance)
        {
            reversingNow = false;
            resetTime = 0f;
            return;
        }
        float abs = MathF.Abs(speed);
        if (abs <= 5f) resetTime += dt;
        // Example: a car pinned against a wall gains time until 2 s, then reverses. If it backs
        // away at 10 km/h the timer freezes and reversing goes on until 25 km/h; if it stays
        // pinned, reversing ends at 4 s and the count starts again.
        if (resetTime >= 2f)
        {
            // Counts only the change into reversing, not each frame spent in it.
            if (!reversingNow) StuckEvents++;
            reversingNow = true;
        }
        if (resetTime >= 4f || abs >= 25f)
        {
            reversingNow = false;
            resetTime = 0f;
        }
    }

    private void PruneTargets()
    {
        var here = Transform.Position;
        // Runs backwards because RemoveAt shifts the later entries down; a forward loop would skip
        // the one after each removal.
        for (int i = targetsInZone.Count - 1; i >= 0; i--)
        {
            var t = targetsInZone[i];
            if (t == null || !t.SceneObject.ActiveInHierarchy || Vector3.Distance(t.Position, here) > startChaseDistance)
                targetsInZone.RemoveAt(i);
        }
        Transform? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var t in targetsInZone)
        {
            float d = Vector3.Distance(t.Position, here);
            if (d < best) { best = d; nearest = t; }
        }
        targetChase = nearest;
    }

    /// <summary>
    /// Stores the root, so a car with several colliders gets one entry. As this is the stay event,
    /// a target that was pruned is added again while it still touches the detector.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!IsActiveAndEnabled || other == null || other.isTrigger) return;
        var root = other.Transform.Root;
        if (root == Transform.Root || root.SceneObject.Tag != targetTag) return;
        if (!targetsInZone.Contains(root)) targetsInZone.Add(root);
    }

    protected override void OnStep()
    {
        var car = CarController;
        if (car == null || !car.canControl) return;
        // Navigation uses the ray results of the previous step, because Raycasts runs after it.
        Navigation(car);
        if (useRaycasts) Raycasts(car);
    }

    private void SetDetectorRadius(float radius)
    {
        if (_detector != null && _detector.radius != radius) _detector.radius = radius;
    }

    private void Navigation(Movra_CarController car)
    {
        float speed = car.speed;
        float steer0 = 0f;
        // Starts from the last stored inputs. While reversing the speed laws are skipped and these
        // pass to Shape, which replaces them with no throttle, full brake and no handbrake.
        float throttle = throttleInput, brake = brakeInput, handbrake = handbrakeInput;
        var nav = _navigator;

        switch (navigationMode)
        {
            case NavigationMode.FollowWaypoints:
            {
                SetDetectorRadius(0f);
                if (waypointsContainer == null) { Report("Waypoints Container Couldn't Found!", error: true); Stop(); return; }
                var list = waypointsContainer.waypoints;
                if (list.Count == 0) { Report("Waypoints Container Doesn't Have Any Waypoints!", error: true); Stop(); return; }
                if (stopAfterLap && lap >= stopLap) { Stop(); return; }
                // The unsigned cast catches negative indices in the same test: -1 becomes
                // 4294967295, which is beyond any list.
                if ((uint)currentWaypointIndex >= (uint)list.Count)
                {
                    Report($"{Who}: waypoint index {currentWaypointIndex} is outside the route's {list.Count} waypoints; starting from the first.");
                    currentWaypointIndex = 0;
                }
                var w = list[currentWaypointIndex];
                // A missing waypoint is skipped at the cost of one held step, and still counts in
                // totalWaypointsPassed and the lap.
                if (w == null) { Advance(list.Count); Stop(); return; }
                var wp = w.Transform.Position;
                float d = Vector3.Distance(Transform.Position, wp);
                // Steering comes before Advance, so this step still drives by the waypoint just
                // reached, with its distance and target speed; the next one takes effect in the
                // following step.
                if (!Steer(nav, wp, out steer0)) { Stop(); return; }
                // a car standing right on its waypoint has reached it too
                if (d < nextWaypointPassDistance) Advance(list.Count);
                if (!reversingNow)
                {
                    (throttle, brake) = AIDrivingLaws.Waypoint(speed, d, w.targetSpeed, nextWaypointPassDistance, steer0, limitSpeed, maximumSpeed);
                    handbrake = 0f;
                }
                break;
            }
            case NavigationMode.ChaseTarget:
            {
                SetDetectorRadius(startChaseDistance);
                if (targetChase == null) { Stop(); return; }
                if (!Steer(nav, targetChase.Position, out steer0)) { Stop(); return; }
                if (!reversingNow)
                {
                    (throttle, brake) = AIDrivingLaws.Chase(speed, steer0, limitSpeed, maximumSpeed);
                    handbrake = 0f;
                }
                break;
            }
            case NavigationMode.FollowTarget:
            {
                SetDetectorRadius(startFollowDistance);
                if (targetChase == null) { Stop(); return; }
                if (!Steer(nav, targetChase.Position, out steer0)) { Stop(); return; }
                // Without an agent the length is 0, which Follow treats as being at the target:
                // brake 5, clamped to 1 by Shape.
                float length = nav != null ? nav.path.Length : 0f;
                if (!reversingNow)
                {
                    (throttle, brake) = AIDrivingLaws.Follow(speed, length, stopFollowDistance, steer0, limitSpeed, maximumSpeed);
                    handbrake = 0f;
                }
                break;
            }
        }

        // Close obstacles switch the route's steering off here, yet steer0 has already eased the
        // throttle above. The sum may pass 1, as 0.4 + 0.8 = 1.2 does; Shape clamps it.
        float target = rayInput + (ignoreWaypointNow ? 0f : steer0);
        // Smoothing moves the value by at most 3 per second, so a step of 0.02 s allows a change
        // of 0.06.
        float steer = smoothedSteer ? Mathx.MoveTowards(steerInput, target, 3f * Time.DeltaTime) : target;
        // A zone that was disabled or destroyed stops capping the speed even if no exit call
        // arrives.
        float? zone = brakeZone != null && brakeZone.IsActiveAndEnabled ? brakeZone.targetSpeed : null;
        (throttleInput, brakeInput, steerInput, handbrakeInput) =
            AIDrivingLaws.Shape(throttle, brake, steer, handbrake, car.direction, reversingNow, speed, zone);
        // Reached only when the car was not held, since each Stop above returns first. A lasting
        // problem is therefore logged once, and logged again if it comes back after normal
        // driving.
        _reported = null;
    }

    private void Advance(int count)
    {
        currentWaypointIndex++;
        totalWaypointsPassed++;
        if (currentWaypointIndex >= count)
        {
            currentWaypointIndex = 0;
            lap++;
        }
    }

    /// <summary>
    /// Points the agent at a destination and reads the steering from its desired velocity. A car
    /// that strayed off the mesh steers back to the nearest point on it; one far from any mesh is
    /// held (false).
    /// </summary>
    private bool Steer(NavMeshAgent? nav, Vector3 destination, out float steer0)
    {
        steer0 = 0f;
        // No agent means straight ahead rather than a hold: the caller goes on with zero steering.
        if (nav == null) return true;
        Vector3 desired;
        if (nav.isOnNavMesh)
        {
            // Only a waypoint that can't be set as destination holds the car; when chasing or
            // following, the agent's current desired velocity is used instead.
            if (!nav.SetDestination(destination) && navigationMode == NavigationMode.FollowWaypoints)
            {
                Report($"{Who} cannot reach its waypoint: it lies off the navigation mesh; holding the car.");
                return false;
            }
            desired = nav.desiredVelocity;
        }
        else
        {
            var mesh = SceneObject.Scene.Engine?.GetSystem<NavigationSystem>()?.Mesh;
            if (mesh is null || !mesh.SamplePosition(nav.Transform.Position, out var hit, recoverDistance))
            {
                Report($"{Who} is off the navigation mesh; holding the car.");
                return false;
            }
            desired = hit.position - nav.Transform.Position;
            // Height is dropped before normalizing, so a mesh point above or below the car does
            // not shorten the sideways part. A point directly over or under it gives zero and
            // steers straight.
            desired.Y = 0f;
            desired = VectorMath.NormalizeOrZero(desired) * nav.speed;
        }
        float x = Transform.InverseTransformDirection(desired).X;
        // The gain gives full lock from a sideways part of 0.8, about 53° off the nose; at 30° it
        // is 1.25 * 0.5 = 0.625.
        steer0 = Mathx.Clamp(1.25f * x, -1f, 1f);
        return true;
    }

    /// <summary>Holds the car: no steering, throttle or brake, handbrake on.</summary>
    private void Stop()
    {
        steerInput = 0f;
        throttleInput = 0f;
        brakeInput = 0f;
        handbrakeInput = 1f;
    }

    private string Who => $"Computer driver of '{(CarController != null ? CarController.Name : Name)}'";

    // one line per kind of trouble until the driver drives normally again
    private void Report(string line, bool error = false)
    {
        if (_reported == line) return;
        _reported = line;
        if (error) Log.Error(line);
        else Log.Warning(line);
    }

    /// <summary>
    /// Each side ray steers away from what it hits, harder the nearer it is. With length 10, a hit
    /// at 4 on a positive angle adds -(1 - 0.4) = -0.6, and an equal hit on the opposite ray
    /// cancels it.
    /// </summary>
    private void Raycasts(Movra_CarController car)
    {
        AIDrivingLaws.RayAngles(raycastAngle, _angles);
        var t = Transform;
        var forward = t.Forward;
        var up = t.Up;
        var origin = t.Position + forward * FrontZ(car);
        var root = t.Root;
        rayInput = 0f;
        raycasting = false;
        for (int r = 0; r < _angles.Length; r++)
        {
            int angle = _angles[r];
            var dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, angle * MathF.PI / 180f));
            int n = Physics.RaycastNonAlloc(origin, dir, _hits, raycastLength, obstacleLayers, QueryTriggerInteraction.Ignore);
            int best = -1;
            for (int i = 0; i < n; i++)
            {
                var c = _hits[i].collider;
                // The rays start within the car's own outline, so colliders under the same root
                // are skipped; otherwise the car could dodge itself.
                if (c == null || c.isTrigger || c.Transform.Root == root) continue;
                // Searches for the nearest remaining hit instead of relying on the order of the
                // buffer.
                if (best < 0 || _hits[i].distance < _hits[best].distance) best = i;
            }
            if (best < 0) continue;
            var hit = _hits[best];
            // A chased car must not be dodged, so its hits add no steering, though they still set
            // obstacle and raycasting.
            bool onTarget = navigationMode == NavigationMode.ChaseTarget && targetChase != null && hit.collider.Transform.Root == targetChase.Root;
            // The centre ray favours neither side, so it only reports the obstacle.
            if (angle != 0 && !onTarget)
            {
                float s = angle < 0 ? -1f : 1f;
                rayInput -= s * (1f - Mathx.Clamp(hit.distance / raycastLength, 0f, 1f));
            }
            // Overwritten by each ray that hits, so it ends as the hit of the last such ray in
            // cast order, which need not be the nearest.
            obstacle = hit.collider.SceneObject;
            raycasting = true;
        }
        rayInput = Mathx.Clamp(rayInput, -1f, 1f);
        // Past half lock the obstacle takes over from the route; a weaker value is only added to
        // it. Two equal hits left and right sum to 0 and leave the route in charge.
        ignoreWaypointNow = raycasting && MathF.Abs(rayInput) > 0.5f;
    }
}
