using System.Numerics;
using Game.Camera;
using Game.Tests.Input;
using Game.Input;
using Platform.Core;
using Platform.Input;
using Platform.Physics;

namespace Game.Tests.Camera;

/// <summary>A roadside camera for the player camera to ride on.</summary>
internal sealed class TestFixedCamera : Component, IMovra_FixedCamera
{
    public bool canTrackNow { get; set; }
    /// <summary>
    /// Requests to move are only counted and the camera stays where it is, so a blocked view
    /// remains blocked and the test can see that it asked.
    /// </summary>
    public int Moves;
    public void ChangePosition() => Moves++;
}

/// <summary>A cinematic camera with its orbiting pivot.</summary>
internal sealed class TestCinematicCamera : Component, IMovra_CinematicCamera
{
    private Transform? _pivot;
    /// <summary>
    /// Created on first use as a child of this camera and then kept, so later reads give the same
    /// object and the parent can be compared by reference.
    /// </summary>
    public Transform Pivot => _pivot ??= new SceneObject("Cinematic Pivot", Transform).Transform;
    public float targetFOV { get; set; } = 45f;
}

/// <summary>The mode objects in a world with physics and devices: what each does when it starts and on each update.</summary>
public sealed class CameraModeTests : IDisposable
{
    /// <summary>
    /// Kept as a field so that tests can feed scroll and mouse movement into the input system the
    /// engine was built with.
    /// </summary>
    private readonly HeadlessInputDevices _devices = new();
    private readonly Engine _engine;

    public CameraModeTests() => _engine = new Engine(new PhysicsWorld(), new InputSystem(_devices)).WithGameAssets();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The car is held before the test's own configure runs, so a test that needs it to move can
    /// undo this.
    /// </summary>
    private CameraFixture Build(Action<CameraFixture>? configure = null) =>
        CameraFixture.Build(_engine, configure: c =>
        {
            c.T.Car.Rigid!.isKinematic = true;
            configure?.Invoke(c);
        });

    private static SceneObject Box(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    [Fact]
    public void Roadside_view_rides_on_the_fixed_camera_moves_it_when_blocked_and_lets_go_on_leaving()
    {
        TestFixedCamera fixedCamera = null!;
        var f = Build(c => fixedCamera = new SceneObject("Roadside").AddComponent<TestFixedCamera>());
        fixedCamera.Transform.Position = new Vector3(10f, 2f, 0f);
        // The car has no hood or wheel mount here, so one step on from the chase view lands on the
        // roadside view.
        f.Camera.ChangeCamera();
        f.Frame();
        Assert.Equal(CameraMode.FIXED, f.Camera.cameraMode);
        Assert.Same(fixedCamera.Transform, f.Rig.Parent);
        Assert.True(fixedCamera.canTrackNow);
        Assert.Equal(60f, f.Camera.targetFieldOfView);

        // The camera is at X 10 and the wall at X 5, between it and the car. The roadside view
        // answers a blocked line by asking its mount to move, not by leaving.
        Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(0.2f, 20f, 20f));
        f.Run(0.1f);
        Assert.True(fixedCamera.Moves > 0);

        f.Camera.ChangeCamera(CameraMode.TPS);
        f.Frame();
        // Leaving the view must both stop the tracking and detach the rig, or the rig would go on
        // following the mount.
        Assert.False(fixedCamera.canTrackNow);
        Assert.Null(f.Rig.Parent);
    }

    [Fact]
    public void A_mount_destroyed_while_in_use_hands_back_to_the_chase_view()
    {
        TestFixedCamera fixedCamera = null!;
        var f = Build(c => fixedCamera = new SceneObject("Roadside").AddComponent<TestFixedCamera>());
        f.Camera.ChangeCamera(CameraMode.FIXED);
        f.Frame();
        Assert.Same(fixedCamera.Transform, f.Rig.Parent);
        f.Rig.SetParent(null, true); // the rig must not go down with the mount
        SceneObject.Destroy(fixedCamera.SceneObject);
        f.Frame();
        f.Frame();
        Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
        Assert.Null(f.Rig.Parent);
    }

    [Fact]
    public void Cinematic_view_takes_its_cameras_field_of_view_and_gives_up_when_blocked()
    {
        TestCinematicCamera cinematic = null!;
        var f = Build(c => cinematic = new SceneObject("Cinematic").AddComponent<TestCinematicCamera>());
        cinematic.Transform.Position = new Vector3(0f, 3f, 12f);
        f.Camera.ChangeCamera(CameraMode.CINEMATIC);
        f.Frame();
        Assert.Same(cinematic.Pivot, f.Rig.Parent);
        f.Frame();
        Assert.Equal(45f, f.Camera.targetFieldOfView);

        // The wall at Z 6 stands between the car and the camera at Z 12. Unlike the roadside view,
        // the cinematic one gives up and returns to the chase view.
        Box("Wall", new Vector3(0f, 0f, 6f), new Vector3(20f, 20f, 0.2f));
        f.Run(0.1f);
        Assert.Equal(CameraMode.TPS, f.Camera.cameraMode);
        Assert.Null(f.Rig.Parent);
    }

    [Fact]
    public void Top_view_tips_up_over_a_building_in_the_way_and_settles_back_once_it_is_gone()
    {
        var f = Build(c => c.Camera.useTopCameraMode = true);
        f.Camera.ChangeCamera(CameraMode.TOP);
        f.Run(0.2f);
        // 45 is the resting pitch, the value to which the view must come back at the end.
        Assert.Equal(45f, f.Camera.TopCameraPitch);

        // a tall block on the line from the car up to the eye (behind the car along the view)
        var eye = f.Camera.actualCamera!.Transform.Position;
        var between = Vector3.Lerp(f.T.Car.Transform.Position, eye, 0.2f);
        // The block is 30 m high and centred at 15, so it stands on height 0, a fifth of the way
        // from the car to the eye.
        var building = Box("Building", between with { Y = 15f }, new Vector3(12f, 30f, 12f));
        f.Frame();
        f.Frame();
        float raised = f.Camera.TopCameraPitch;
        Assert.InRange(raised, 52.5f, 90f);
        // The raised eye must really see the car; the line starts 1 m above the car's origin.
        Assert.False(Physics.Linecast(f.T.Car.Transform.Position + Vector3.UnitY, f.Camera.actualCamera.Transform.Position));
        // the view still points down the authored heading
        var forward = Vector3.Transform(Vector3.UnitZ, f.Rig.Rotation);
        // At 90 degrees the view points straight down and has no heading to compare, so the check
        // is skipped.
        if (raised < 90f) Assert.Equal(f.Camera.topCameraAngle.Y, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 1);

        SceneObject.Destroy(building);
        f.Frame();
        f.Frame();
        // Two frames after the block is gone the pitch has dropped by at least 0.5 but not below
        // 45, so it comes back by degrees and does not jump past its rest.
        Assert.InRange(f.Camera.TopCameraPitch, 45f, raised - 0.5f);
        f.Run(3f);
        Assert.Equal(45f, f.Camera.TopCameraPitch);
    }

    /// <summary>
    /// Each notch changes the zoom by 0.1 from 1, so 3 forward gives 0.7 and 4 back gives 1.4.
    /// Forty notches would give -3 or 5 and stop at the limits 0.6 and 2.
    /// </summary>
    public static TheoryData<float, float> Notches => new()
    {
        { 0f, 1f },
        { 3f, 0.7f },     // wheel forward: in
        { -4f, 1.4f },    // towards the player: out
        { 40f, 0.6f },    // limits
        { -40f, 2f },
    };

    [Theory]
    [MemberData(nameof(Notches))]
    public void The_mouse_wheel_zooms_the_chase_view_within_its_limits(float notches, float zoom)
    {
        var f = Build();
        f.Run(1.2f);
        for (int i = 0; i < (int)MathF.Abs(notches); i++)
        {
            // One notch is sent per frame, with only the sign taken from the case; the loop
            // supplies the number.
            _devices.Scroll(new Vector2(0f, MathF.Sign(notches)));
            f.Frame();
        }
        f.Run(1f);
        Assert.Equal(zoom, f.Camera.TPSZoom, 3);
        var back = f.T.Car.Transform.Position - f.Rig.Position;
        // Distance and height both scale with the zoom, while the Z offset does not. The vector
        // runs from the rig to the car, so its negated Y is the rig's height above the car.
        Assert.Equal(f.Camera.TPSDistance * zoom - f.Camera.TPSOffset.Z, back.Z, 1);
        Assert.Equal(f.Camera.TPSHeight * zoom, -back.Y, 1);
    }

    [Fact]
    public void The_zoom_is_kept_when_the_scene_is_built_again()
    {
        var f = Build();
        f.Run(1.2f);
        // Five notches arrive in a single frame and must all count: 1 plus 0.5.
        _devices.Scroll(new Vector2(0f, -5f));
        f.Frame();
        Assert.Equal(1.5f, f.Camera.TPSZoom, 3);
        // The second build makes a new camera in the same engine, so the zoom has to outlast the
        // camera object it was set on.
        var again = Build();
        Assert.NotSame(f.Camera, again.Camera);
        Assert.Equal(1.5f, again.Camera.TPSZoom, 3);
    }

    [Fact]
    public void The_wheel_leaves_the_other_views_alone()
    {
        var f = Build(c => c.Camera.useTopCameraMode = true);
        // Scrolling in the top view must not change the chase zoom, which would otherwise show up
        // on returning to the chase view.
        f.Camera.ChangeCamera(CameraMode.TOP);
        f.Run(1.2f);
        _devices.Scroll(new Vector2(0f, -5f));
        f.Frame();
        Assert.Equal(1f, f.Camera.TPSZoom);
    }

    [Fact]
    public void Moving_the_mouse_while_paused_does_not_swing_the_view_on_resume()
    {
        var f = Build();
        f.Run(1.5f);
        var before = f.Rig.Rotation;
        Time.TimeScale = 0f;
        // Thirty paused frames add up to 1200 units sideways. None of it may be saved up and
        // applied when time runs again.
        for (int i = 0; i < 30; i++)
        {
            _devices.MoveMouse(new Vector2(40f, 25f));
            f.Frame();
        }
        Time.TimeScale = 1f;
        f.Run(0.5f);
        Assert.Equal(0f, f.Camera.OrbitX);
        Assert.Equal(0f, f.Camera.OrbitY);
        // A dot product this close to 1 means the rotations differ by about half a degree at most.
        Assert.True(Quaternion.Dot(before, f.Rig.Rotation) > 0.99999f);

        // and the mouse still orbits once the game runs
        _devices.MoveMouse(new Vector2(40f, 0f));
        f.Frame();
        // 40 units of mouse movement turn the orbit by 10, a factor of 0.25, which shows that the
        // pause did not leave the mouse switched off.
        Assert.Equal(10f, f.Camera.OrbitX, 3);
    }
}
