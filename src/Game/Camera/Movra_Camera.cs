using System.Collections;
using System.Numerics;
using Game.Input;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using PlatformEvents = Platform.UI.PointerEventData;
using RenderCamera = Platform.Rendering.Camera;

namespace Game.Camera;

/// <summary>
/// The player's camera rig: follows the scene's player car in one of six views (chase, hood,
/// wheel, roadside, cinematic, top-down), orbits with the mouse or a drag, looks back, widens its
/// field of view with speed, zooms the chase view with the mouse wheel and keeps the world from
/// hiding the car. Each mode is one object (Movra_Camera.*View.cs) that finds its mount when the
/// mode starts. The rig is this object (the view), a child "Pivot" (a local offset) and the
/// rendering camera.
/// </summary>
[ExecutionOrder(100)]
public partial class Movra_Camera : Platform.Core.Component
{
    public CameraTarget cameraTarget = new();
    public bool isRendering = true;
    public RenderCamera? actualCamera;
    public SceneObject? pivot;
    public Movra_Inputs? inputs;

    public CameraMode cameraMode = CameraMode.TPS;
    private CameraMode lastCameraMode = CameraMode.TPS;
    public int cameraSwitchCount;
    public bool useHoodCameraMode = true;
    public bool useWheelCameraMode = true;
    public bool useFixedCameraMode = true;
    public bool useCinematicCameraMode = true;
    public bool useTopCameraMode;
    public bool useOrbitInTPSCameraMode = true;
    public bool useOrbitInHoodCameraMode = true;
    public bool useOrthoForTopCamera;
    public bool useOcclusion = true;
    public int occlusionLayerMask = Layers.AllMask;
    private bool occluded;
    public bool useAutoChangeCamera;
    public float autoChangeCameraTimer;

    public bool TPSLockX = true;
    public bool TPSLockY = true;
    public bool TPSLockZ;
    public bool TPSFreeFall = true;
    public bool TPSDynamic;
    // The chase view sits far and high enough, and wide enough, that the road ahead shows over the car.
    public float TPSDistance = 7f;
    public float TPSHeight = 2.2f;
    public float TPSRotationDamping = 0.7f;
    public float TPSTiltMaximum = 15f;
    public float TPSTiltMultiplier = 1.5f;
    public float TPSYaw;
    public float TPSPitch = 7.5f;
    public bool TPSAutoFocus = true;
    /// <summary>Auto-focus fits the chase distance and height to these multiples of the car's largest half-size.</summary>
    public float TPSAutoFocusDistance = 3.5f;
    public float TPSAutoFocusHeight = 1.1f;
    /// <summary>Mouse-wheel zoom: a factor on the chase distance and height, kept within the limits.</summary>
    public float TPSZoom = 1f;
    public float TPSMinimumZoom = 0.6f;
    public float TPSMaximumZoom = 2f;
    public bool TPSAutoReverse = true;
    public Vector3 TPSOffset = new(0f, 0f, 0.2f);
    public Vector3 TPSStartRotation = Vector3.Zero;
    private Quaternion TPSLastRotation = Quaternion.Identity;
    private float TPSTiltAngle;
    private int direction = 1;

    public float targetFieldOfView = 60f;
    public float TPSMinimumFOV = 60f;
    public float TPSMaximumFOV = 70f;
    public float hoodCameraFOV = 60f;
    public float wheelCameraFOV = 60f;
    public float minimumOrtSize = 10f;
    public float maximumOrtSize = 20f;

    public Vector3 topCameraAngle = new(45f, 45f, 0f);
    public float topCameraDistance = 100f;
    public float maximumZDistanceOffset = 10f;
    private float topCameraDistanceOffset;
    private float topCameraPitch = float.NaN;
    private Vector3 targetPosition;

    private float xVelocity, yVelocity, zVelocity;
    public Vector3 acceleration, lastVelocity, acceleration_Smoothed, accelerationVelocity;

    private float orbitX, orbitY;
    private float orbitX_Smoothed, orbitY_Smoothed;
    public float minOrbitY = -15f;
    public float maxOrbitY = 70f;
    public float orbitXSpeed = 100f;
    public float orbitYSpeed = 100f;
    public float orbitSmooth = 40f;
    public bool orbitReset = true;
    private float orbitResetTimer, oldOrbitX, oldOrbitY;
    public bool lookBackNow;

    private View[]? _views;
    private RaycastHit[]? _hits;
    private View? _activeView;
    private Movra_InputManager.onChangedCamera? _onChangedCamera;
    private Movra_InputManager.onLookBackCamera? _onLookBack;
    private int _reportedMissingMounts;

    // Read-only views of the rig's running state (HUD, tools, tests).
    public float OrbitX => orbitX;
    public float OrbitY => orbitY;
    public float OrbitXSmoothed => orbitX_Smoothed;
    public float OrbitYSmoothed => orbitY_Smoothed;
    public bool Occluded => occluded;
    public float TiltAngle => TPSTiltAngle;
    public float TopCameraDistanceOffset => topCameraDistanceOffset;
    public Vector3 TopTargetPosition => targetPosition;
    /// <summary>The top view's pitch now: the authored angle, raised while buildings stand between it and the car.</summary>
    public float TopCameraPitch => topCameraPitch;


    private Movra_CarController? Car => cameraTarget?.playerVehicle != null ? cameraTarget.playerVehicle : null;

    protected override void OnCreate()
    {
        if (Engine.Current.Owned.Find<PlayerZoom>() is { } zoom && float.IsFinite(zoom.Value)) TPSZoom = zoom.Value;
        if (actualCamera == null) actualCamera = GetComponentInChildren<RenderCamera>(true);
        if (pivot == null)
        {
            var found = Transform.Find("Pivot");
            pivot = found != null ? found.SceneObject : new SceneObject("Pivot", Transform);
        }
        pivot.Transform.SetParent(Transform, false);
        pivot.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (actualCamera != null) actualCamera.Transform.SetParent(pivot.Transform, true);
        else Log.Warning("Movra_Camera on " + SceneObject.Name + " has no camera among its children; it will not follow anything.");
    }

    protected override void OnEnable()
    {
        Movra_Events.Event_OnMovraCameraSpawned(this);
        Unsubscribe();
        _onChangedCamera ??= ChangeCamera;
        _onLookBack ??= state => lookBackNow = state;
        Movra_InputManager.OnChangedCamera += _onChangedCamera;
        Movra_InputManager.OnLookBackCamera += _onLookBack;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_onChangedCamera is not null) Movra_InputManager.OnChangedCamera -= _onChangedCamera;
        if (_onLookBack is not null) Movra_InputManager.OnLookBackCamera -= _onLookBack;
    }

    // ---------------- operations ----------------

    public virtual void SetTarget(Movra_CarController player)
    {
        if (player == null)
        {
            RemoveTarget();
            return;
        }
        cameraTarget = new CameraTarget { playerVehicle = player };
        if (TPSAutoFocus) AutoFocus();
        ResetCameraMode();
        TPSLastRotation = player.Transform.Rotation;
    }

    public virtual void RemoveTarget()
    {
        Transform.SetParent(null, true);
        cameraTarget ??= new CameraTarget();
        cameraTarget.playerVehicle = null;
    }

    /// <summary>Moves to the next mode the target and the settings allow.</summary>
    public virtual void ChangeCamera()
    {
        for (int guard = 0; guard < 7; guard++)
        {
            cameraSwitchCount++;
            // past the last mode, or a count set from outside the cycle: back to the chase view
            if (cameraSwitchCount is < 0 or >= 6) cameraSwitchCount = 0;
            var view = Views[cameraSwitchCount];
            if (view.Allowed && view.Available()) break;
        }
        cameraMode = (CameraMode)cameraSwitchCount;
    }

    /// <summary>
    /// Selects a mode directly; one whose camera or mount is missing falls back to the chase view.
    /// The cycle continues from the selected mode.
    /// </summary>
    public void ChangeCamera(CameraMode mode)
    {
        cameraMode = mode;
        if ((int)mode is >= 0 and < 6) cameraSwitchCount = (int)mode;
    }

    public void ToggleCamera(bool state) => isRendering = state;

    public void OnDrag(PlatformEvents pointerData)
    {
        orbitX += pointerData.Delta.X * orbitXSpeed / 1000f;
        orbitY -= pointerData.Delta.Y * orbitYSpeed / 1000f;
        orbitResetTimer = 0f;
    }

    public void OnDrag(float x, float y)
    {
        orbitX += x * orbitXSpeed / 10f;
        orbitY -= y * orbitYSpeed / 10f;
        orbitResetTimer = 0f;
    }

    public bool IsCameraActive() =>
        actualCamera != null && actualCamera.SceneObject.ActiveInHierarchy && actualCamera.Enabled;

    // ---------------- per frame ----------------

    protected override void OnFrame()
    {
        if (actualCamera != null && actualCamera.SceneObject.ActiveSelf != isRendering) actualCamera.SceneObject.SetActive(isRendering);
        var car = Car;
        if (!IsCameraActive() || car == null || !car.SceneObject.ActiveInHierarchy) return;
        float dt = Time.DeltaTime;

        // a paused game keeps the view where it is: mouse movement over the pause menu is not orbit
        if (Time.TimeSinceSceneLoad >= 1f && Time.TimeScale > 0f) ReadPlayerInput(dt);

        actualCamera!.fieldOfView = Mathx.Lerp(actualCamera.fieldOfView, targetFieldOfView, Mathx.Clamp(dt * 5f, 0f, 1f));

        if (!TPSDynamic) acceleration_Smoothed = Vector3.Zero;
        else acceleration_Smoothed = VectorMath.SmoothDamp(acceleration_Smoothed, acceleration, ref accelerationVelocity, 0.3f, dt);
    }

    private void ReadPlayerInput(float dt)
    {
        var manager = Movra_InputManager.Instance;
        inputs = manager.inputs;
        if (inputs is not null)
        {
            var mouse = inputs.mouseInput;
            if (float.IsFinite(mouse.X)) orbitX += mouse.X;
            if (float.IsFinite(mouse.Y)) orbitY -= mouse.Y;
        }
        orbitY = Mathx.Clamp(orbitY, minOrbitY, maxOrbitY);
        float t = Mathx.Clamp(dt * orbitSmooth, 0f, 1f);
        orbitX_Smoothed = Mathx.Lerp(orbitX_Smoothed, orbitX, t);
        orbitY_Smoothed = Mathx.Lerp(orbitY_Smoothed, orbitY, t);
        if (cameraMode == CameraMode.TPS && float.IsFinite(manager.zoomInput)) Zoom(manager.zoomInput);
    }

    /// <summary>Pulls the chase view back (positive) or in (negative) by a share of its distance, within the zoom limits.</summary>
    public void Zoom(float amount)
    {
        if (amount == 0f) return;
        float low = MathF.Min(TPSMinimumZoom, TPSMaximumZoom), high = MathF.Max(TPSMinimumZoom, TPSMaximumZoom);
        TPSZoom = Mathx.Clamp(float.IsFinite(TPSZoom) ? TPSZoom + amount : 1f, low, high);
        Engine.Current.Owned.Get<PlayerZoom>().Value = TPSZoom;
    }

    /// <summary>The player's last chase zoom on this engine, so a restarted scene keeps it.</summary>
    private sealed class PlayerZoom
    {
        public float Value = float.NaN;
    }

    protected override void OnStep()
    {
        var car = Car;
        if (!IsCameraActive() || car == null || !car.SceneObject.ActiveInHierarchy) return;

        if (useOcclusion && Blocked(car, out _)) occluded = true;

        var body = car.Rigid;
        if (body == null) return;
        Vector3 v = car.Transform.InverseTransformDirection(body.velocity);
        float step = Time.FixedDeltaTime;
        if (step > 0f)
        {
            var a = (v - lastVelocity) / step;
            a.X = 0f;
            a.Y = 0f;
            acceleration = VectorMath.ClampMagnitude(a, 10f);
        }
        lastVelocity = v;
    }

    protected override void OnAfterFrame()
    {
        var car = Car;
        if (!IsCameraActive() || car == null || !car.SceneObject.ActiveInHierarchy || Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;

        // a mode picked since the last update starts before its first update; a mode that gives up
        // in its update (mount gone, view blocked) hands over to the next one in the same frame
        if (_activeView is null || cameraMode != lastCameraMode) ResetCameraMode();
        _activeView!.Update(car, dt);
        if (cameraMode != lastCameraMode) ResetCameraMode();

        if (useAutoChangeCamera)
        {
            autoChangeCameraTimer += dt;
            if (autoChangeCameraTimer >= 10f)
            {
                autoChangeCameraTimer = 0f;
                ChangeCamera();
            }
        }
        else autoChangeCameraTimer = 0f;
    }

    /// <summary>Idle orbit returns to the car's axis after 2 s at 25 km/h or more.</summary>
    private void OrbitIdle(Movra_CarController car, float dt)
    {
        if (orbitX != oldOrbitX) { oldOrbitX = orbitX; orbitResetTimer = 2f; }
        if (orbitY != oldOrbitY) { oldOrbitY = orbitY; orbitResetTimer = 2f; }
        if (orbitResetTimer > 0f) orbitResetTimer -= dt;
        if (orbitReset && MathF.Abs(car.speed) >= 25f && orbitResetTimer <= 0f)
        {
            orbitX = 0f;
            orbitY = 0f;
        }
    }

    // ---------------- modes ----------------

    private View[] Views => _views ??= [new ChaseView(this), new HoodView(this), new WheelView(this), new FixedView(this), new CinematicView(this), new TopView(this)];

    /// <summary>
    /// Starts the current mode afresh: the previous mode lets go of its mount, the rig returns to
    /// rest, and the mode finds its mount once and takes the rig (the chase view when it has none).
    /// </summary>
    private void ResetCameraMode()
    {
        _activeView?.Exit();
        _activeView = null;

        TPSTiltAngle = 0f;
        actualCamera?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pivot?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        orbitX = TPSStartRotation.Y;
        orbitY = TPSStartRotation.X;
        if (TPSStartRotation != Vector3.Zero) TPSStartRotation = Vector3.Zero;

        if (actualCamera != null) actualCamera.orthographic = false;
        occluded = false;

        var view = (int)cameraMode is >= 0 and < 6 ? Views[(int)cameraMode] : null;
        if (view is null || !view.Enter(Car))
        {
            ReportMissingMount(cameraMode);
            cameraMode = CameraMode.TPS;
            view = Views[(int)CameraMode.TPS];
            view.Enter(Car);
        }
        _activeView = view;
        lastCameraMode = cameraMode;
    }

    /// <summary>Logs once per mode that it cannot be shown now.</summary>
    private void ReportMissingMount(CameraMode mode)
    {
        int bit = 1 << Math.Clamp((int)mode, 0, 30);
        if ((_reportedMissingMounts & bit) != 0) return;
        _reportedMissingMounts |= bit;
        Log.Warning("Camera mode " + mode + " is not available (no camera or mount for it); using the chase camera.");
    }

    private void Mount(Transform mount)
    {
        Transform.SetParent(mount, false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>A solid collider, not part of the car, between the car and the rig.</summary>
    private bool Blocked(Movra_CarController car, out RaycastHit hit) => Blocked(car, car.Transform.Position, Transform.Position, out hit);

    /// <summary>The nearest solid collider, not part of the car, on the line between two points (the car's own are looked past).</summary>
    private bool Blocked(Movra_CarController car, Vector3 from, Vector3 to, out RaycastHit hit)
    {
        hit = default;
        Vector3 line = to - from;
        float length = line.Length();
        if (!(length > 1e-4f) || !float.IsFinite(length)) return false;
        _hits ??= new RaycastHit[16];
        int n = Physics.RaycastNonAlloc(from, line / length, _hits, length, occlusionLayerMask, QueryTriggerInteraction.Ignore);
        var carTransform = car.Transform;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c == null || c.isTrigger || c.Transform == carTransform || c.Transform.IsChildOf(carTransform)) continue;
            hit = _hits[i];
            Array.Clear(_hits, 0, n);
            return true;
        }
        Array.Clear(_hits, 0, n);
        return false;
    }

    // ---------------- auto-focus ----------------

    /// <summary>Fits the chase distance and height to the target car over 3 s.</summary>
    public Routine? AutoFocus() => Car is { } car ? StartRoutine(AutoFocusRoutine(MaxBoundsExtent(car.Transform))) : null;

    /// <summary>Fits the chase view to one object.</summary>
    public Routine AutoFocus(Transform a) => StartRoutine(AutoFocusRoutine(MaxBoundsExtent(a)));

    /// <summary>Fits the chase view to two objects together (a car and its trailer).</summary>
    public Routine AutoFocus(Transform a, Transform b) => StartRoutine(AutoFocusRoutine(MaxBoundsExtent(a) + MaxBoundsExtent(b)));

    public Routine AutoFocus(Transform a, Transform b, Transform c) =>
        StartRoutine(AutoFocusRoutine(MaxBoundsExtent(a) + MaxBoundsExtent(b) + MaxBoundsExtent(c)));

    private IEnumerator AutoFocusRoutine(float bounds)
    {
        // Nothing drawn to fit to: keep the authored distance rather than sitting inside the car.
        if (!(bounds > 0f) || !float.IsFinite(bounds)) yield break;
        float distance = bounds * TPSAutoFocusDistance, height = bounds * TPSAutoFocusHeight;
        float elapsed = 0f;
        while (elapsed < 3f)
        {
            float dt = Time.DeltaTime;
            TPSDistance = Mathx.MoveTowards(TPSDistance, distance, dt * 2f);
            TPSHeight = Mathx.MoveTowards(TPSHeight, height, dt * 2f);
            elapsed += dt;
            yield return null;
        }
        TPSDistance = distance;
        TPSHeight = height;
    }

    /// <summary>The largest half-size of the box around the renderers under a transform (trails and particles left out); 0 without any.</summary>
    public static float MaxBoundsExtent(Transform? root)
    {
        if (root == null) return 0f;
        var renderers = root.SceneObject.GetComponentsInChildren<Renderer>();
        bool any = false;
        Bounds total = default;
        foreach (var r in renderers)
        {
            if (r is TrailRenderer or ParticleEmitter || !r.HasGeometry) continue;
            if (!any) { total = r.bounds; any = true; }
            else total.Encapsulate(r.bounds);
        }
        if (!any) return 0f;
        var e = total.extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }
}
