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
/// wheel, roadside, cinematic, top-down), orbits with the mouse or a drag, looks back, zooms its
/// field of view with speed and keeps the world from blocking the chase view.
/// The rig is this object (the view), a child "Pivot" (a local offset) and the rendering camera.
/// </summary>
[ExecutionOrder(100)]
public class Movra_Camera : Platform.Core.Component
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
    public float TPSDistance = 6.5f;
    public float TPSHeight = 1.5f;
    public float TPSRotationDamping = 0.7f;
    public float TPSTiltMaximum = 15f;
    public float TPSTiltMultiplier = 1.5f;
    public float TPSYaw;
    public float TPSPitch = 7.5f;
    public bool TPSAutoFocus = true;
    public bool TPSAutoReverse = true;
    public Vector3 TPSOffset = new(0f, 0f, 0.2f);
    public Vector3 TPSStartRotation = Vector3.Zero;
    private Quaternion TPSLastRotation = Quaternion.Identity;
    private float TPSTiltAngle;
    private int direction = 1;

    public float targetFieldOfView = 60f;
    public float TPSMinimumFOV = 40f;
    public float TPSMaximumFOV = 60f;
    public float hoodCameraFOV = 60f;
    public float wheelCameraFOV = 60f;
    public float minimumOrtSize = 10f;
    public float maximumOrtSize = 20f;

    public Vector3 topCameraAngle = new(45f, 45f, 0f);
    public float topCameraDistance = 100f;
    public float maximumZDistanceOffset = 10f;
    private float topCameraDistanceOffset;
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

    private Movra_CarController? Car => cameraTarget?.playerVehicle != null ? cameraTarget.playerVehicle : null;

    protected override void OnCreate()
    {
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
            if (cameraSwitchCount >= 6) cameraSwitchCount = 0;
            if (Accepts((CameraMode)cameraSwitchCount)) break;
        }
        if (cameraSwitchCount is < 0 or >= 6) cameraSwitchCount = 0;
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

    private bool Accepts(CameraMode mode) => mode switch
    {
        CameraMode.TPS => true,
        CameraMode.FPS => useHoodCameraMode && cameraTarget?.HoodCamera != null,
        CameraMode.WHEEL => useWheelCameraMode && cameraTarget?.WheelCamera != null,
        CameraMode.FIXED => useFixedCameraMode && FixedCamera != null,
        CameraMode.CINEMATIC => useCinematicCameraMode && CinematicCamera != null,
        CameraMode.TOP => useTopCameraMode,
        _ => false,
    };

    private static IMovra_FixedCamera? FixedCamera
    {
        get
        {
            var c = FindObjectOfType<IMovra_FixedCamera>();
            return c is EngineObject o && o == null ? null : c;
        }
    }

    private static IMovra_CinematicCamera? CinematicCamera
    {
        get
        {
            var c = FindObjectOfType<IMovra_CinematicCamera>();
            return c is EngineObject o && o == null ? null : c;
        }
    }

    /// <summary>The mode's mount, or none when that mode cannot be shown now (logged once per mode).</summary>
    private bool MountAvailable(CameraMode mode)
    {
        bool ok = mode switch
        {
            CameraMode.TPS or CameraMode.TOP => true,
            CameraMode.FPS => cameraTarget?.HoodCamera != null,
            CameraMode.WHEEL => cameraTarget?.WheelCamera != null,
            CameraMode.FIXED => FixedCamera != null,
            CameraMode.CINEMATIC => CinematicCamera is { } c && c.Pivot != null,
            _ => false,
        };
        if (ok) return true;
        int bit = 1 << Math.Clamp((int)mode, 0, 30);
        if ((_reportedMissingMounts & bit) == 0)
        {
            _reportedMissingMounts |= bit;
            Log.Warning("Camera mode " + mode + " is not available (no camera or mount for it); using the chase camera.");
        }
        return false;
    }

    // ---------------- per frame ----------------

    protected override void OnFrame()
    {
        if (actualCamera != null && actualCamera.SceneObject.ActiveSelf != isRendering) actualCamera.SceneObject.SetActive(isRendering);
        var car = Car;
        if (!IsCameraActive() || car == null || !car.SceneObject.ActiveInHierarchy) return;
        float dt = Time.DeltaTime;

        if (Time.TimeSinceSceneLoad >= 1f) ReadOrbit(dt);

        actualCamera!.fieldOfView = Mathx.Lerp(actualCamera.fieldOfView, targetFieldOfView, Mathx.Clamp(dt * 5f, 0f, 1f));

        if (!TPSDynamic) acceleration_Smoothed = Vector3.Zero;
        else acceleration_Smoothed = VectorMath.SmoothDamp(acceleration_Smoothed, acceleration, ref accelerationVelocity, 0.3f, dt);
    }

    private void ReadOrbit(float dt)
    {
        inputs = Movra_InputManager.Instance.inputs;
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

    /// <summary>A solid collider, not part of the car, between the car and the rig.</summary>
    private bool Blocked(Movra_CarController car, out RaycastHit hit)
    {
        if (!Physics.Linecast(car.Transform.Position, Transform.Position, out hit, occlusionLayerMask, QueryTriggerInteraction.Ignore))
            return false;
        var c = hit.collider;
        if (c == null || c.isTrigger) return false;
        return !(c.Transform == car.Transform || c.Transform.IsChildOf(car.Transform));
    }

    protected override void OnAfterFrame()
    {
        var car = Car;
        if (!IsCameraActive() || car == null || !car.SceneObject.ActiveInHierarchy || Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;

        if (!MountAvailable(cameraMode)) cameraMode = CameraMode.TPS;

        switch (cameraMode)
        {
            case CameraMode.TPS:
                if (useOrbitInTPSCameraMode) OrbitIdle(car, dt);
                ChaseUpdate(car, dt);
                break;
            case CameraMode.FPS:
                if (useOrbitInHoodCameraMode) OrbitIdle(car, dt);
                HoodUpdate(car);
                break;
            case CameraMode.WHEEL:
                if (useOcclusion && occluded) cameraMode = CameraMode.TPS;
                break;
            case CameraMode.FIXED:
                FixedUpdateMode();
                break;
            case CameraMode.CINEMATIC:
                CinematicUpdate();
                break;
            case CameraMode.TOP:
                TopUpdate(car);
                break;
        }

        if (cameraMode != lastCameraMode) ResetCameraMode();
        lastCameraMode = cameraMode;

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

    private void ChaseUpdate(Movra_CarController car, float dt)
    {
        Transform.Rotation = TPSLastRotation;
        Vector3 current = Transform.EulerAngles;
        Vector3 carEuler = car.Transform.EulerAngles;

        direction = car.direction;
        bool facingForward = !lookBackNow && (!TPSAutoReverse || direction == 1);
        float yawOffset = facingForward ? 0f : 180f;

        float d = lookBackNow ? 1f : TPSRotationDamping;
        if (TPSFreeFall && Time.Elapsed >= 1f && !car.IsGrounded) d = -10f;
        float smooth = 1f - d;

        bool orbiting = useOrbitInTPSCameraMode;
        float pitch = TPSLockX
            ? Mathx.SmoothDampAngle(current.X, facingForward ? carEuler.X : -carEuler.X, ref xVelocity, smooth, dt)
            : 0f;
        if (orbiting && orbitY != 0f) pitch = orbitY_Smoothed;

        float yaw;
        if (orbiting && orbitX != 0f)
            yaw = Mathx.SmoothDampAngle(current.Y, TPSLockY ? carEuler.Y + orbitX_Smoothed : orbitX_Smoothed, ref yVelocity, 0.025f, dt);
        else if (TPSLockY)
            yaw = Mathx.SmoothDampAngle(current.Y, carEuler.Y + yawOffset, ref yVelocity, smooth, dt);
        else
            yaw = 0f;

        float roll = TPSLockZ ? Mathx.SmoothDampAngle(current.Z, carEuler.Z, ref zVelocity, smooth, dt) : 0f;

        if (float.IsNaN(pitch) || float.IsNaN(yaw) || float.IsNaN(roll)) return;

        var carRotation = car.Transform.Rotation;
        var view = Euler.ToQuaternion(pitch, yaw, roll);
        Vector3 position = car.Transform.Position
            + Vector3.Transform(new Vector3(0f, 0f, -TPSDistance), view)
            + Vector3.Transform(TPSOffset, carRotation)
            + new Vector3(0f, TPSHeight, 0f);
        if (TPSDynamic) position -= Vector3.Transform(acceleration_Smoothed, carRotation) / 20f;
        Transform.SetPositionAndRotation(position, view);

        if (pivot != null)
        {
            float t = Mathx.Clamp(dt * 10f, 0f, 1f);
            var p = pivot.Transform;
            p.SetLocalPositionAndRotation(Vector3.Lerp(p.LocalPosition, Vector3.Zero, t), VectorMath.Slerp(p.LocalRotation, Quaternion.Identity, t));
        }

        targetFieldOfView = TPSMinimumFOV + (TPSMaximumFOV - TPSMinimumFOV) * MathF.Min(MathF.Abs(car.speed) / 150f, 1f);

        var body = car.Rigid;
        float vx = body != null ? body.velocity.X : 0f;
        TPSTiltAngle = TPSTiltMaximum * (Mathx.Clamp(vx, -1f, 1f) * MathF.Abs(vx) / -250f) * TPSTiltMultiplier;

        if (useOcclusion && Blocked(car, out var hit)) Transform.Position = hit.point + hit.normal * 0.2f;

        TPSLastRotation = Transform.Rotation;
        Transform.Rotation = TPSLastRotation * Euler.ToQuaternion(TPSPitch, 0f, TPSYaw + TPSTiltAngle);
    }

    private void HoodUpdate(Movra_CarController car)
    {
        var rotation = car.Transform.Rotation;
        if (useOrbitInHoodCameraMode) rotation *= Euler.ToQuaternion(orbitY_Smoothed, orbitX_Smoothed, 0f);
        Transform.Rotation = rotation;
    }

    private void FixedUpdateMode()
    {
        var fixedCamera = FixedCamera;
        if (fixedCamera == null) return;
        fixedCamera.Transform.SetParent(null, true);
        if (useOcclusion && occluded)
        {
            fixedCamera.ChangePosition();
            occluded = false;
        }
    }

    private void CinematicUpdate()
    {
        var cinematic = CinematicCamera;
        if (cinematic == null) return;
        cinematic.Transform.SetParent(null, true);
        targetFieldOfView = cinematic.targetFOV;
        if (useOcclusion && occluded) cameraMode = CameraMode.TPS;
    }

    private void TopUpdate(Movra_CarController car)
    {
        actualCamera!.orthographic = useOrthoForTopCamera;
        float f = MathF.Min(MathF.Abs(car.speed) / 100f, 1f);
        topCameraDistanceOffset = maximumZDistanceOffset * f;
        targetFieldOfView = minimumOrtSize + (maximumOrtSize - minimumOrtSize) * f;
        actualCamera.orthographicSize = targetFieldOfView;
        targetPosition = car.Transform.Position + Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation) * topCameraDistanceOffset;
        Transform.SetPositionAndRotation(targetPosition, Euler.ToQuaternion(topCameraAngle));
        if (pivot != null) pivot.Transform.LocalPosition = new Vector3(0f, 0f, -topCameraDistance);
    }

    // ---------------- mode reset ----------------

    private void ResetCameraMode()
    {
        var car = Car;
        var fixedCamera = FixedCamera;
        if (fixedCamera != null) fixedCamera.canTrackNow = false;

        TPSTiltAngle = 0f;
        actualCamera?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        pivot?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        orbitX = TPSStartRotation.Y;
        orbitY = TPSStartRotation.X;
        if (TPSStartRotation != Vector3.Zero) TPSStartRotation = Vector3.Zero;

        if (actualCamera != null) actualCamera.orthographic = false;
        occluded = false;

        if (!MountAvailable(cameraMode)) cameraMode = CameraMode.TPS;

        switch (cameraMode)
        {
            case CameraMode.TPS:
                Transform.SetParent(null, true);
                targetFieldOfView = TPSMinimumFOV;
                break;
            case CameraMode.FPS:
                var hood = cameraTarget.HoodCamera!;
                Mount(hood.Transform);
                targetFieldOfView = hoodCameraFOV;
                hood.FixShake();
                break;
            case CameraMode.WHEEL:
                Mount(cameraTarget.WheelCamera!.Transform);
                targetFieldOfView = wheelCameraFOV;
                break;
            case CameraMode.FIXED:
                Mount(fixedCamera!.Transform);
                targetFieldOfView = 60f;
                fixedCamera.canTrackNow = true;
                break;
            case CameraMode.CINEMATIC:
                Mount(CinematicCamera!.Pivot);
                targetFieldOfView = 30f;
                break;
            case CameraMode.TOP:
                Transform.SetParent(null, true);
                targetFieldOfView = minimumOrtSize;
                pivot?.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                if (car != null)
                {
                    targetPosition = car.Transform.Position + Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation) * topCameraDistanceOffset;
                    Transform.Position = car.Transform.Position;
                }
                break;
        }
    }

    private void Mount(Transform mount)
    {
        Transform.SetParent(mount, false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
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
        float distance = bounds * 2.8f, height = bounds * 0.65f;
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
