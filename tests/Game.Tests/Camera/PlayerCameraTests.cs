/*
 * Drives the player camera through a headless engine and checks which mode it is in, where its rig
 * sits and what its lens does. CameraFixture builds the car, the rig and the optional hood and
 * wheel mounts; a test then sets state, calls Frame or Run to advance time, and reads the rig. The
 * first class works without gravity or scenery, so the car moves only as told. The second uses
 * default physics, game assets and scripted keys for walls, key presses and mount joints. Both
 * make their engine current in the constructor, before a scene is built, and dispose of it after
 * the test.
 */
using System.Numerics;
using Game.Camera;
using Game.Tests.Input;
using Game.Input;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Physics;

namespace Game.Tests.Camera;

public sealed class PlayerCameraTests : IDisposable
{
    // the camera's occlusion check needs a world; without gravity the ground-less test car stays put
    private readonly Engine _engine = new(new PhysicsWorld { Gravity = Vector3.Zero });

    /// <summary>
    /// Static access such as Movra_InputManager.Instance takes no engine argument, so this engine
    /// has to be the current one before a test touches it.
    /// </summary>
    public PlayerCameraTests() => _engine.MakeCurrent();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The configure callback receives the fixture with its camera, car and mounts already created,
    /// which lets a test change authored settings before it runs its first frame.
    /// </summary>
    private CameraFixture Build(bool hood = false, bool wheel = false, Action<CameraFixture>? configure = null) =>
        CameraFixture.Build(_engine, hood, wheel, configure: configure);

    [Fact]
    public void Rig_has_a_pivot_and_the_camera_beneath_it()
    {
        var f = Build();
        var pivot = f.Rig.Find("Pivot");
        Assert.NotNull(pivot);
        Assert.Same(pivot!.SceneObject, f.Camera.pivot);
        Assert.Same(pivot, f.Camera.actualCamera!.Transform.Parent);
        Assert.True(f.Camera.IsCameraActive());
    }

    [Fact]
    public void Cycle_with_every_optional_mode_off_stays_on_the_chase_view()
    {
        // Both mounts exist here, so it is the use flags and not absent mounts that rule the modes
        // out.
        var f = Build(hood: true, wheel: true, configure: c =>
        {
            c.Camera.useHoodCameraMode = c.Camera.useWheelCameraMode = false;
            c.Camera.useFixedCameraMode = c.Camera.useCinematicCameraMode = c.Camera.useTopCameraMode = false;
        });
        // Eight switches are more than the six modes named in these tests, so the cycle passes its
        // end at least once.
        for (int i = 0; i < 8; i++)
        {
            f.Camera.ChangeCamera();
            Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
        }
    }

    [Theory]
    [InlineData(-4)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void A_cycle_count_set_out_of_range_cycles_to_the_chase_view(int count)
    {
        // The rows cover a negative count, one just past the end, and int.MaxValue, which an
        // unchecked increment would turn negative. The second switch must reach FPS, proving that
        // the counter itself was brought back into range and not merely the mode.
        var f = Build(hood: true);
        f.Camera.cameraSwitchCount = count;
        f.Camera.ChangeCamera();
        Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
        f.Camera.ChangeCamera();
        Assert.Equal(CameraMode.FPS, f.Camera.cameraMode);
    }

    [Fact]
    public void Cycle_visits_the_available_modes_in_order_and_wraps_from_top()
    {
        // The camera starts in the chase view, so the first switch gives FPS. The fifth repeats
        // it, which shows that the wrap continues in the same order.
        var f = Build(hood: true, wheel: true, configure: c => c.Camera.useTopCameraMode = true);
        var seen = new List<CameraMode>();
        for (int i = 0; i < 5; i++)
        {
            f.Camera.ChangeCamera();
            seen.Add(f.Camera.cameraMode);
        }
        // no roadside or cinematic camera in the scene: both are skipped
        Assert.Equal([CameraMode.FPS, CameraMode.WHEEL, CameraMode.TOP, CameraMode.TPS, CameraMode.FPS], seen);
    }

    [Fact]
    public void Chase_view_sits_behind_and_above_the_car_looking_at_it()
    {
        var f = Build();
        // One second lets the rig settle. The authored height is 2.2 and the distance 7, and the
        // resting place is 0.2 nearer the car, at z = -6.8. The last argument of these asserts is
        // a number of decimal places.
        f.Run(1f);
        var p = f.Rig.Position;
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(2.2f, p.Y, 2);
        Assert.Equal(-7f + 0.2f, p.Z, 2);
        // tilted down by the extra pitch
        Assert.Equal(7.5f, Euler.FromQuaternion(f.Rig.Rotation).X, 2);
    }

    [Fact]
    public void Look_back_points_the_chase_view_backwards_at_once()
    {
        // The rig first settles behind the car; then a single frame must bring it to yaw 180 and
        // more than 6 m ahead of the car, so no damping may apply to this turn.
        var f = Build();
        f.Run(0.5f);
        Movra_InputManager.Instance.LookBackCamera(true);
        Assert.True(f.Camera.lookBackNow);
        f.Frame();
        Assert.Equal(180f, CameraFixture.Yaw(f.Rig.Rotation), 1);
        Assert.True(f.Rig.Position.Z > 6f);
        Movra_InputManager.Instance.LookBackCamera(false);
        Assert.False(f.Camera.lookBackNow);
    }

    [Fact]
    public void Reversing_turns_the_chase_view_round_and_mirrors_the_pitch()
    {
        // With the extra pitch at zero, the car's own 10 degrees are the only source of tilt. Seen
        // from the other side that becomes -10, which reads as 350.
        var f = Build(configure: c =>
        {
            c.Camera.TPSRotationDamping = 1f;
            c.Camera.TPSPitch = 0f;
            c.T.Car.Transform.Rotation = Euler.ToQuaternion(10f, 0f, 0f);
        });
        // Gear and motion are set to agree: reverse is engaged and the car moves at -10 km/h,
        // divided by 3.6 to give metres per second.
        f.T.Gearbox.reverseGearEngaged = true;
        f.T.Car.Rigid!.velocity = f.T.Car.Transform.Forward * (-10f / 3.6f);
        f.Run(0.1f);
        var e = Euler.FromQuaternion(f.Rig.Rotation);
        Assert.Equal(180f, e.Y, 1);
        Assert.Equal(350f, e.X, 1);
    }

    [Fact]
    public void Airborne_car_is_followed_with_an_eleven_second_smoothing()
    {
        // There is no ground in this world, so the car counts as airborne. Its yaw then jumps from
        // 0 to 90 degrees, and one frame shows how far the camera follows.
        var f = Build(configure: c => c.Camera.TPSFreeFall = true);
        f.Run(1.2f);
        Assert.False(f.T.Car.IsGrounded);
        f.T.Car.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f);
        f.Frame();
        // The expected step starts from zero angular velocity, which holds only because the
        // camera's yaw was at rest before the car was turned.
        float v = 0f;
        float expected = Mathx.SmoothDampAngle(0f, 90f, ref v, 11f, CameraFixture.Dt);
        Assert.Equal(expected, CameraFixture.Yaw(f.Rig.Rotation), 2);
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(75f, 65f)]
    [InlineData(300f, 70f)]
    [InlineData(-75f, 65f)]
    public void Chase_field_of_view_widens_with_speed(float kmh, float fov)
    {
        // The target is 60 degrees at rest, 65 at 75 km/h and no more than 70 at 300 km/h. The row
        // for -75 gives 65 as well, so the size of the speed counts and not its sign.
        var f = Build();
        f.Speed(kmh);
        if (kmh < 0f) f.T.Gearbox.reverseGearEngaged = true;
        f.Frame();
        f.Frame();
        Assert.Equal(fov, f.Camera.targetFieldOfView, 3);
        // The lens approaches the target gradually, so it gets three seconds and a looser
        // tolerance than the target itself.
        f.Run(3f);
        Assert.Equal(fov, f.Camera.actualCamera!.fieldOfView, 1);
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(20f, 20f)]
    public void Orbit_returns_to_the_car_after_two_idle_seconds_only_when_driving(float kmh, float orbitAfter)
    {
        // The two rows lie on either side of the speed above which the view recentres: at 30 km/h
        // the orbit returns to 0, at 20 km/h it stays at 20.
        var f = Build();
        f.Speed(kmh);
        f.Run(1.2f);
        // A drag of 2 gives an orbit of 20, a gain of ten, and it is readable at once without a
        // frame.
        f.Camera.OnDrag(2f, 0f);
        Assert.Equal(20f, f.Camera.OrbitX);
        // After 1.5 s the idle time is still under two seconds, so the orbit must hold; one more
        // second takes it to 2.5 s and past the limit.
        f.Run(1.5f);
        Assert.Equal(20f, f.Camera.OrbitX);
        f.Run(1f);
        Assert.Equal(orbitAfter, f.Camera.OrbitX);
    }

    [Fact]
    public void Drag_orbits_with_the_pointer_gain_and_pitch_is_limited()
    {
        // A drag of 100 is large enough to overshoot either way, so the values read are the limits
        // themselves: 70 for a negative drag and -15 for a positive one.
        var f = Build();
        f.Run(1.2f);
        f.Camera.OnDrag(0f, -100f);
        f.Frame();
        Assert.Equal(70f, f.Camera.OrbitY);
        f.Camera.OnDrag(0f, 100f);
        f.Frame();
        Assert.Equal(-15f, f.Camera.OrbitY);
    }

    [Fact]
    public void Top_view_looks_ahead_and_sizes_by_speed()
    {
        var f = Build(configure: c =>
        {
            c.Camera.useTopCameraMode = true;
            c.Camera.useOrthoForTopCamera = true;
        });
        // At 50 km/h the expected look-ahead is 5 m and the orthographic size 15. The speed is set
        // before the switch so that the top view already has it to work with.
        f.Speed(50f);
        f.Frame();
        f.Camera.ChangeCamera(CameraMode.TOP);
        f.Frame();
        f.Frame();
        Assert.Equal(5f, f.Camera.TopCameraDistanceOffset, 3);
        Assert.Equal(15f, f.Camera.actualCamera!.orthographicSize, 3);
        Assert.True(f.Camera.actualCamera.orthographic);
        Assert.Equal(new Vector3(0f, 0f, -100f), f.Camera.pivot!.Transform.LocalPosition);
        // the look-ahead from the (moving) car
        Assert.Equal(f.T.Car.Transform.Position.Z + 5f, f.Rig.Position.Z, 2);
        // TOP is the last mode, so this wraps to the chase view, which must undo what the top view
        // changed: the orthographic lens and the pivot pushed back by 100.
        f.Camera.ChangeCamera();
        f.Frame();
        Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
        Assert.False(f.Camera.actualCamera.orthographic);
        Assert.Equal(Vector3.Zero, f.Camera.pivot.Transform.LocalPosition);
    }

    [Fact]
    public void Auto_focus_fits_distance_and_height_to_the_car_over_three_seconds()
    {
        // The body's largest extent is 2.5, and the view ends at 8.75 away and 2.75 high, which
        // are 3.5 and 1.1 times that extent.
        var f = Build(configure: c =>
        {
            c.Camera.TPSAutoFocus = true;
            CameraFixture.AddBody(c.T.Car.SceneObject, 2.5f);
        });
        Assert.Equal(2.5f, Movra_Camera.MaxBoundsExtent(f.T.Car.Transform), 3);
        // After 0.2 s at 2 m per second the distance should be 7.4, well short of 8.75. The margin
        // of 0.05 allows for frame rounding.
        f.Run(0.2f);
        // at most 2 m per second on the way
        Assert.InRange(f.Camera.TPSDistance, 7f + 0.2f * 2f - 0.05f, 7f + 0.2f * 2f + 0.05f);
        f.Run(3f);
        Assert.Equal(8.75f, f.Camera.TPSDistance, 4);
        Assert.Equal(2.75f, f.Camera.TPSHeight, 4);
    }

    [Fact]
    public void Auto_focus_on_a_car_without_renderers_keeps_the_authored_view()
    {
        // Without renderers there is no extent to fit to. A zero size used as it stands would pull
        // the camera into the car, so the values must stay exactly as authored.
        var f = Build(configure: c => c.Camera.TPSAutoFocus = true);
        f.Run(3.5f);
        Assert.Equal(7f, f.Camera.TPSDistance);
        Assert.Equal(2.2f, f.Camera.TPSHeight);
    }

    [Fact]
    public void Hood_view_rides_on_the_mount_with_the_car_rotation()
    {
        var f = Build(hood: true);
        f.T.Car.Transform.Rotation = Euler.ToQuaternion(0f, 30f, 0f);
        f.Camera.ChangeCamera();
        f.Frame();
        Assert.Equal(CameraMode.FPS, f.Camera.cameraMode);
        Assert.Same(f.Hood!.Transform, f.Rig.Parent);
        Assert.Equal(f.Hood.Transform.Position, f.Rig.Position);
        Assert.Equal(60f, f.Camera.targetFieldOfView);
        // Parent and position are right after one frame, while the rotation is read only after a
        // second.
        f.Frame();
        Assert.Equal(30f, CameraFixture.Yaw(f.Rig.Rotation), 2);

        // Leaving the hood must also detach the rig, or it would go on being carried by the mount.
        f.Camera.ChangeCamera(CameraMode.TPS);
        f.Frame();
        Assert.Null(f.Rig.Parent);
    }

    [Theory]
    [InlineData(CameraMode.FPS)]
    [InlineData(CameraMode.WHEEL)]
    [InlineData(CameraMode.FIXED)]
    [InlineData(CameraMode.CINEMATIC)]
    [InlineData((CameraMode)9)]
    public void Selecting_a_mode_without_its_camera_falls_back_to_the_chase_view_and_logs_once(CameraMode mode)
    {
        // Built without mounts or scene cameras. The value 9 stands for a mode outside the named
        // ones, which has to be caught in the same way.
        var f = Build();
        using var log = Log.Capture();
        f.Camera.ChangeCamera(mode);
        f.Frame();
        Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
        // The same choice is made again to show that the message is logged once in total and not
        // once per attempt.
        f.Camera.ChangeCamera(mode);
        f.Frame();
        Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
        Assert.Equal(1, log.Count("is not available"));
        Assert.Null(f.Rig.Parent);
    }

    [Fact]
    public void Rendering_switch_and_missing_target_leave_the_rig_idle()
    {
        // In both halves the car keeps moving while the rig must not: first with rendering off,
        // then with rendering on but no target.
        var f = Build();
        f.Frame();
        f.Camera.ToggleCamera(false);
        f.Frame();
        Assert.False(f.Camera.actualCamera!.SceneObject.ActiveSelf);
        Assert.False(f.Camera.IsCameraActive());
        var before = f.Rig.Position;
        f.Speed(100f);
        f.Run(0.5f);
        Assert.Equal(before, f.Rig.Position);

        f.Camera.ToggleCamera(true);
        f.Frame();
        f.Camera.RemoveTarget();
        // The position is taken again because the frame with rendering back on may have moved the
        // rig.
        before = f.Rig.Position;
        f.Run(0.5f);
        Assert.Equal(before, f.Rig.Position);
        Assert.Null(f.Camera.cameraTarget.playerVehicle);
    }

    [Fact]
    public void Enabling_the_camera_announces_it_to_the_scene()
    {
        Movra_Camera? announced = null;
        // The subscription comes before Build because the announcement is made while the camera is
        // being set up.
        Movra_Events.onMovraCameraSpawned handler = c => announced = c;
        Movra_Events.OnMovraCameraSpawned += handler;
        var f = Build();
        Assert.Same(f.Camera, announced);
    }

    [Fact]
    public void Wheel_mount_jitter_fix_switches_interpolation_off_for_one_step()
    {
        // FixShake only requests the change: the next frame turns interpolation off and the one
        // after restores Interpolate, the value the body had before.
        var f = Build(wheel: true);
        var body = f.Wheel!.SceneObject.AddComponent<Rigidbody>();
        body.interpolation = RigidbodyInterpolation.Interpolate;
        f.Wheel.FixShake();
        f.Frame();
        Assert.Equal(RigidbodyInterpolation.None, body.interpolation);
        f.Frame();
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.interpolation);
    }
}

public sealed class PlayerCameraWorldTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that a test can tap keys on the same device object the engine's input
    /// system reads.
    /// </summary>
    private readonly HeadlessInputDevices _devices = new();
    private readonly Engine _engine;

    public PlayerCameraWorldTests()
    {
        _engine = new Engine(new PhysicsWorld(), new InputSystem(_devices)).WithGameAssets();
        _engine.MakeCurrent();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Makes a box 20 wide, 20 high and 0.2 thick centred on z, so its faces lie 0.1 to either
    /// side: Wall(-3) has its near face at -2.9.
    /// </summary>
    private static void Wall(float z)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = new Vector3(0f, 0f, z);
        o.AddComponent<BoxCollider>().size = new Vector3(20f, 20f, 0.2f);
    }

    [Fact]
    public void Chase_view_is_pulled_in_front_of_a_wall_behind_the_car()
    {
        // The kinematic body keeps the car from falling under gravity. The unblocked rig would
        // rest near z = -6.8, beyond the wall, so the range around the near face shows that it was
        // pulled in.
        var f = CameraFixture.Build(_engine, configure: c => { c.T.Car.Rigid!.isKinematic = true; Wall(-3f); });
        f.Run(0.5f);
        Assert.InRange(f.Rig.Position.Z, -2.95f, -2.6f);
    }

    [Fact]
    public void Wheel_view_blocked_by_the_world_falls_back_to_the_chase_view()
    {
        // The mount is at z = -5 and the wall at -3, so the wall stands between car and camera.
        var f = CameraFixture.Build(_engine, wheel: true, wheelMount: new Vector3(0f, 0f, -5f),
            configure: c => { c.T.Car.Rigid!.isKinematic = true; Wall(-3f); });
        f.Camera.ChangeCamera(CameraMode.WHEEL);
        f.Frame();
        // The wheel view is entered first and given up only in later frames, so the switch itself
        // does not test for the obstruction.
        Assert.Same(f.Wheel!.Transform, f.Rig.Parent);
        f.Run(0.1f);
        Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
        Assert.Null(f.Rig.Parent);
    }

    [Fact]
    public void The_change_camera_key_cycles_the_modes()
    {
        // With only a hood mount there are two modes, so the second tap returns to the chase view.
        // Each tap comes before the frame that reads it.
        var f = CameraFixture.Build(_engine, hood: true, configure: c => c.T.Car.Rigid!.isKinematic = true);
        f.Frame();
        f.Frame();
        _devices.TapKey(KeyCode.C);
        f.Frame();
        Assert.Equal(CameraMode.FPS, f.Camera.cameraMode);
        _devices.TapKey(KeyCode.C);
        f.Frame();
        Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
    }

    [Fact]
    public void Hood_mount_outside_a_car_drops_its_unconnected_joint()
    {
        // Filled in by the scene callback, which has to run before the asserts below read it.
        Movra_HoodCamera hood = null!;
        using var log = Log.Capture();
        _engine.LoadScene("mount", _ =>
        {
            var o = new SceneObject("Showroom Hood");
            o.AddComponent<Rigidbody>().isKinematic = true;
            o.AddComponent<ConfigurableJoint>();
            hood = o.AddComponent<Movra_HoodCamera>();
        });
        // Two frames give the mount time to find that its joint has no car to hang on and to
        // remove first its use and then its components.
        _engine.RunFrame(0.02f);
        _engine.RunFrame(0.02f);
        Assert.True(log.Contains("Hood camera of the Showroom Hood has configurable joint with no connected body! Disabling rigid and joint of the camera."));
        Assert.Null(hood.GetComponent<ConfigurableJoint>());
        Assert.Null(hood.GetComponent<Rigidbody>());
    }

    [Fact]
    public void Hood_mount_in_a_car_hangs_its_joint_on_the_car_body()
    {
        // The joint is created with no connected body; after one frame the mount must have linked
        // it to the car's own rigidbody.
        ConfigurableJoint joint = null!;
        var f = CameraFixture.Build(_engine, hood: true, configure: c =>
        {
            c.T.Car.Rigid!.isKinematic = true;
            c.Hood!.SceneObject.AddComponent<Rigidbody>();
            joint = c.Hood.SceneObject.AddComponent<ConfigurableJoint>();
        });
        f.Frame();
        Assert.Same(f.T.Car.Rigid, joint.connectedBody);
    }
}
