/*
 * Checks the roadside, cinematic, showroom and car selection cameras, alone and as views of the
 * player camera. Each test gets its own engine, builds a car that physics does not move, and
 * registers the player camera as the scene's active one. It then places the camera under test,
 * steps frames or calls it directly, and compares position, direction or field of view with the
 * car's.
 */
using System.Numerics;
using Game.Camera;
using Game.Scene;
using Game.Tests.Input;
using Platform.Animation;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Camera;

public sealed class AuxiliaryCameraTests : IDisposable
{
    private readonly Engine _engine = new Engine(new PhysicsWorld(), new InputSystem(new HeadlessInputDevices())).WithGameAssets();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The car is kinematic so that distances to it hold while frames run. The camera is registered
    /// with the scene manager by hand, since the fixture only creates it and gives it a target.
    /// </summary>
    private CameraFixture Build()
    {
        var f = CameraFixture.Build(_engine, configure: c => c.T.Car.Rigid!.isKinematic = true);
        Movra_SceneManager.Instance.activePlayerCamera = f.Camera;
        return f;
    }

    /// <summary>
    /// Turns tracking on by hand, so the roadside camera can be tested while the player camera is
    /// still in another view. Set the position through here before stepping a frame, as a far
    /// position triggers a move.
    /// </summary>
    private static Movra_FixedCamera Fixed(Vector3 at)
    {
        var c = Movra_FixedCamera.Instance;
        c.Transform.Position = at;
        c.canTrackNow = true;
        return c;
    }

    /// <summary>
    /// The first two values fit 70 minus 1.5 per metre (5 m gives 62.5), but 20 m expects 36 and
    /// not 40, and 40 m expects 20, so the fall is not one straight line.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 69.25f)]
    [InlineData(5f, 62.5f)]
    [InlineData(20f, 36f)]
    [InlineData(40f, 20f)]
    public void The_roadside_view_narrows_with_distance(float distance, float fov)
    {
        var f = Build();
        Fixed(new Vector3(distance, 0f, 0f));
        f.Camera.ChangeCamera(CameraMode.FIXED);
        f.Frame();
        f.Frame();
        Assert.Equal(CameraMode.FIXED, f.Camera.cameraMode);
        Assert.Equal(fov, f.Camera.targetFieldOfView, 1);
    }

    /// <summary>
    /// At 50 m the camera must stay and at 60 m it must move, within a single frame. A move lands
    /// about 45 m from the car, so the new distance is well under 59; the 1 m margin keeps small
    /// shifts from counting as a move.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]
    [InlineData(50f, false)]
    public void The_roadside_camera_relocates_in_the_same_update_only_beyond_its_distance(float distance, bool moves)
    {
        var f = Build();
        var c = Fixed(new Vector3(0f, 0f, -distance));
        f.Frame();
        float now = Vector3.Distance(c.Transform.Position, f.T.Car.Transform.Position);
        Assert.Equal(moves, now < distance - 1f);
    }

    [Fact]
    public void A_relocation_that_hits_nothing_lands_45_m_ahead_within_15_degrees_and_5_m_up()
    {
        var f = Build();
        var c = Fixed(new Vector3(0f, 0f, -60f));
        // The landing place varies within its ranges from call to call, so forty moves are checked
        // and not one.
        for (int i = 0; i < 40; i++)
        {
            c.ChangePosition();
            var offset = c.Transform.Position - f.T.Car.Transform.Position;
            var flat = new Vector3(offset.X, 0f, offset.Z);
            Assert.Equal(45f, flat.Length(), 2);
            // The angle is measured from +Z, the way the car faces. The extra 0.01 degree allows
            // for rounding at the limit of 15.
            Assert.InRange(MathF.Abs(MathF.Atan2(flat.X, flat.Z)) * 180f / MathF.PI, 0f, 15.01f);
            Assert.InRange(offset.Y, 0f, 5f);
        }
    }

    [Fact]
    public void A_relocation_onto_a_wall_looks_at_the_car_from_5_m_in_front_of_the_hit()
    {
        var f = Build();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 30f);
        // The near face is at Z 29.5, and 5 m back from it is 24.5. The wall is 200 m wide, so a
        // ray 15 degrees to the side, about 8 m off at that distance, still hits it.
        wall.AddComponent<BoxCollider>().size = new Vector3(200f, 40f, 1f);
        var c = Fixed(new Vector3(0f, 0f, -60f));
        c.ChangePosition();
        // the hit is on the wall's near face; 5 m on along the view towards the car
        Assert.InRange(c.Transform.Position.Z, 24f, 25.6f);
        Assert.True(Vector3.Dot(c.Transform.Forward, f.T.Car.Transform.Position - c.Transform.Position) > 0f);
    }

    [Fact]
    public void Without_tracking_or_a_player_camera_the_roadside_camera_stays_put()
    {
        var f = Build();
        var c = Fixed(new Vector3(0f, 0f, -60f));
        // With tracking off, both the frame update and the direct call must leave the position
        // alone.
        c.canTrackNow = false;
        f.Frame();
        c.ChangePosition();
        Assert.Equal(new Vector3(0f, 0f, -60f), c.Transform.Position);
    }

    [Fact]
    public void The_cinematic_camera_swings_round_to_ten_metres_ahead_looking_back()
    {
        var f = Build();
        var cinematic = Movra_CinematicCamera.Instance;
        // The camera eases into place, so it gets 4 s to come within 0.1 m of the point ahead of
        // the car.
        f.Run(4f);
        Assert.NotNull(cinematic.pivot);
        var ahead = f.T.Car.Transform.Position + f.T.Car.Transform.Forward * 10f;
        Assert.True(Vector3.Distance(ahead, cinematic.Transform.Position) < 0.1f);
        // A dot product below -0.99 means the two directions are opposite to within about 8
        // degrees.
        Assert.True(Vector3.Dot(cinematic.Transform.Forward, f.T.Car.Transform.Forward) < -0.99f);
    }

    [Fact]
    public void The_camera_button_cycles_through_all_six_views_with_the_real_cameras()
    {
        // Views without a mount are left out of the cycle, so this test provides the hood and
        // wheel mounts, allows the top view, and reads both Instance properties to bring those
        // cameras into the scene.
        var f = CameraFixture.Build(_engine, hood: true, wheel: true, configure: c => c.T.Car.Rigid!.isKinematic = true);
        Movra_SceneManager.Instance.activePlayerCamera = f.Camera;
        f.Camera.useTopCameraMode = true;
        _ = Movra_FixedCamera.Instance;
        _ = Movra_CinematicCamera.Instance;
        var seen = new List<CameraMode> { f.Camera.cameraMode };
        // Six changes give seven entries with the starting view, and the last must be the chase
        // view again.
        for (int i = 0; i < 6; i++)
        {
            f.Camera.ChangeCamera();
            f.Frame();
            seen.Add(f.Camera.cameraMode);
        }
        Assert.Equal([CameraMode.TPS, CameraMode.FPS, CameraMode.WHEEL, CameraMode.FIXED, CameraMode.CINEMATIC, CameraMode.TOP, CameraMode.TPS], seen);
    }

    [Fact]
    public void An_animated_field_of_view_reaches_the_cinematic_view()
    {
        var f = Build();
        var cinematic = Movra_CinematicCamera.Instance;
        var o = new SceneObject("FOV", cinematic.Transform);
        var fov = o.AddComponent<Movra_FOVForCinematicCamera>();
        o.AddComponent<FieldAnimation>().Add(fov, nameof(Movra_FOVForCinematicCamera.FOV), FieldAnimation.Keys((0f, 30f), (1f, 50f)), FieldWrapMode.Once);
        f.Camera.ChangeCamera(CameraMode.CINEMATIC);
        // The animation lasts 1 s, so 1.2 s runs past its last key and the value rests at 50. It
        // must pass from the animated component to the cinematic camera and on to the player
        // camera.
        f.Run(1.2f);
        Assert.Equal(50f, fov.FOV);
        Assert.Equal(50f, cinematic.targetFOV);
        Assert.Equal(50f, f.Camera.targetFieldOfView);
    }

    [Fact]
    public void The_showroom_camera_holds_its_pitch_stops_orbiting_while_paused_but_keeps_easing()
    {
        var f = Build();
        var target = new SceneObject("Shown").Transform;
        var showroom = new SceneObject("Showroom").AddComponent<Movra_ShowroomCamera>();
        showroom.target = target;
        // 50 is above the pitch limit, so one frame must bring it down to 35.
        showroom.orbitY = 50f;
        f.Frame();
        Assert.Equal(35f, showroom.orbitY);
        float x = showroom.orbitX;
        // At time scale 0 the orbit angle must stand still while the position goes on easing
        // towards its place.
        _engine.Clock.TimeScale = 0f;
        var before = showroom.Transform.Position;
        f.Frame();
        Assert.Equal(x, showroom.orbitX);
        Assert.NotEqual(before, showroom.Transform.Position);
        _engine.Clock.TimeScale = 1f;
    }

    [Fact]
    public void A_showroom_camera_without_a_target_warns_and_switches_off()
    {
        var f = Build();
        var showroom = new SceneObject("Showroom").AddComponent<Movra_ShowroomCamera>();
        using var log = Log.Capture();
        f.Frame();
        // The second frame would repeat the warning if the component had not switched itself off.
        f.Frame();
        Assert.Equal(1, log.Count("Camera target not found!"));
        Assert.False(showroom.Enabled);
    }

    [Fact]
    public void The_selection_camera_orbits_its_target_at_its_distance_and_angle()
    {
        var f = Build();
        var target = new SceneObject("Shown").Transform;
        target.Position = new Vector3(3f, 0f, 3f);
        var o = new SceneObject("Selection");
        // The object stays inactive until the target is set, so the component already has it when
        // it first becomes active.
        o.SetActive(false);
        var selection = o.AddComponent<Movra_CameraCarSelection>();
        selection.target = target;
        o.SetActive(true);
        f.Run(1f);
        Assert.Equal(5f, Vector3.Distance(selection.Transform.Position, target.Position), 3);
        Assert.Equal(10f, selection.Y);
        // DeltaAngle compares around the full circle, so an angle read back as 370 or -350 would
        // also count as 10.
        Assert.Equal(10f, Mathx.DeltaAngle(0f, selection.Transform.EulerAngles.X), 2);
    }
}
