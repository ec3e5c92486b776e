/*
 * Runs the demonstration behaviours in a real engine whose mouse and keyboard are simulated. Scene
 * builds the engine with input and physics and loads a scene from the given callback, which hands
 * its components to the test through captured variables. Each test then changes the device state,
 * runs frames of 0.02 s and checks transforms, lamps or particles. Input has to be set before the
 * frame that should see it.
 */
using System.Numerics;
using Game.Shell;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The demonstration behaviours driven by the headless devices.</summary>
public sealed class DemoBehaviourTests
{
    /// <summary>
    /// Returns with the scene loaded but no frame run, so each test decides when the behaviours
    /// first update. The caller owns the engine and disposes of it; further systems can be added
    /// through the last parameter.
    /// </summary>
    private static (Engine, HeadlessInputDevices) Scene(Action build, params EngineSystem[] more)
    {
        var devices = new HeadlessInputDevices();
        var engine = new Engine([new InputSystem(devices), new PhysicsWorld(), .. more]);
        engine.MakeCurrent();
        engine.LoadScene("demo", _ => build());
        return (engine, devices);
    }

    [Fact]
    public void The_orbit_camera_keeps_its_view_at_rest_turns_with_the_mouse_and_keeps_its_limits()
    {
        CamMouseOrbit orbit = null!;
        var (engine, devices) = Scene(() =>
        {
            var target = new SceneObject("Target");
            var cam = new SceneObject("Cam");
            cam.Transform.Position = new Vector3(0, 10, -20);
            cam.Transform.LookAt(Vector3.Zero);
            orbit = cam.AddComponent<CamMouseOrbit>();
            orbit.target = target.Transform;
            // The camera stands at (0, 10, -20), and the square root of 10² + 20² is about 22.36.
            // A different distance would pull the camera off its starting place and break the
            // check at rest.
            orbit.distance = 22.36f;
        });
        using var _ = engine;
        // A second without input shows that the view taken over from the scene does not drift.
        for (int i = 0; i < 50; i++) engine.RunFrame(0.02f);
        Assert.InRange(Vector3.Distance(orbit.Transform.Position, new Vector3(0, 10, -20)), 0f, 0.05f);

        for (int i = 0; i < 100; i++) { devices.MoveMouse(new Vector2(10, 0)); engine.RunFrame(0.02f); }
        // The yaw is expected as a running sum, not wrapped at 360. It starts at 0 because the
        // camera looks along +z.
        Assert.Equal(500f, orbit.Angles.X, 1);   // 10 px a frame x 0.1 x 5 for 100 steps
        // looking at the target from its distance, whatever the yaw
        Assert.InRange(orbit.Transform.Position.Length(), 22f, 22.7f);

        // Both inputs go far past their limits, so the exact equality below shows clamping.
        // Scrolling by a negative amount moves the camera away, hence the upper distance limit.
        for (int i = 0; i < 100; i++) { devices.MoveMouse(new Vector2(0, 50)); devices.Scroll(new Vector2(0, -20)); engine.RunFrame(0.02f); }
        Assert.Equal(orbit.yMaxLimit, orbit.Angles.Y);   // the mouse drawn down tips the view down to the limit
        Assert.Equal(orbit.distMaxLimit, orbit.distance);
    }

    [Fact]
    public void The_free_look_turns_and_flies_only_while_a_right_click_has_locked_the_mouse()
    {
        MouseLookAdvanced look = null!;
        var (engine, devices) = Scene(() =>
        {
            look = new SceneObject("Cam").AddComponent<MouseLookAdvanced>();
            look.Speed = 10f;
        });
        using var _ = engine;
        devices.MouseActsAsTouch = false;
        engine.RunFrame(0.02f);
        // The mouse is moved and W is held before the cursor is locked; neither may move the
        // camera. W stays down, so the later flight begins with the lock alone.
        devices.MoveMouse(new Vector2(50, 0));
        devices.KeyDown(KeyCode.W);
        for (int i = 0; i < 10; i++) engine.RunFrame(0.02f);
        Assert.Equal(Vector3.Zero, look.Transform.Position);
        Assert.False(look.IsCursorLock);

        devices.SetMouseButton(MouseButton.Right, true);
        // The press needs a frame of its own before the release, or the behaviour might not see
        // it. The lock has to outlast the button.
        engine.RunFrame(0.02f);
        devices.SetMouseButton(MouseButton.Right, false);
        Assert.True(look.IsCursorLock);
        for (int i = 0; i < 50; i++) { devices.MoveMouse(new Vector2(4, 0)); engine.RunFrame(0.02f); }
        devices.KeyUp(KeyCode.W);
        engine.RunFrame(0.02f);
        // turned right (positive yaw) and flown forward along the view
        float yaw = Euler.FromQuaternion(look.Transform.Rotation).Y;
        // The range asks only for a clear turn to the right, without fixing a sensitivity. Below
        // 180° the view points towards +x, which the position check relies on.
        Assert.InRange(yaw, 20f, 180f);
        Assert.True(look.Transform.Position.Z > 1f && look.Transform.Position.X > 0.1f, $"at {look.Transform.Position}");
    }

    /// <summary>
    /// The button is held for three frames: without shift only the first one fires, with shift all
    /// three do.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_left_click_bursts_thirty_particles_and_with_shift_every_frame_it_is_held(bool shift, int bursts)
    {
        ParticleEmitter emitter = null!;
        var (engine, devices) = Scene(() =>
        {
            var o = new SceneObject("Burst");
            emitter = o.AddComponent<ParticleEmitter>();
            // No steady emission, a lifetime of 10 s against a run of 0.1 s, and room for 500
            // particles: the final count is then made up of the bursts alone.
            emitter.emissionRate = 0f;
            emitter.startLifetime = 10f;
            emitter.maxParticles = 500;
            o.AddComponent<ParticleBurstByMouse>().TargetSystem = emitter;
        });
        using var _ = engine;
        engine.RunFrame(0.02f);
        devices.SetKey(KeyCode.LeftShift, shift);
        devices.SetMouseButton(MouseButton.Left, true);
        for (int i = 0; i < 3; i++) engine.RunFrame(0.02f);
        devices.SetMouseButton(MouseButton.Left, false);
        engine.RunFrame(0.02f);
        Assert.Equal(bursts * ParticleBurstByMouse.Burst, emitter.particleCount);
    }

    [Fact]
    public void The_lamp_keys_switch_head_lamps_hold_brake_lamps_and_a_rotator_turns_by_the_step()
    {
        Game.Shell.Lights lights = null!;
        Light head = null!, brake = null!;
        RotateGameObject spin = null!;
        var (engine, devices) = Scene(() =>
        {
            var car = new SceneObject("Car");
            head = new SceneObject("Head", car.Transform).AddComponent<Light>();
            brake = new SceneObject("Brake", car.Transform).AddComponent<Light>();
            lights = car.AddComponent<Game.Shell.Lights>();
            lights.lights = [head];
            lights.stopLights = [brake];
            spin = new SceneObject("Spin").AddComponent<RotateGameObject>();
            spin.rot_speed_y = 90f;
        });
        using var _ = engine;
        // After the first frame the head lamps are on and the brake lamps off, which is the
        // starting state the key checks build on.
        engine.RunFrame(0.02f);
        Assert.True(head.enabled);
        Assert.False(brake.enabled);
        // L toggles on the press, so the frame with the key up must not switch the lamps back on.
        devices.KeyDown(KeyCode.L); engine.RunFrame(0.02f);
        devices.KeyUp(KeyCode.L); engine.RunFrame(0.02f);
        Assert.False(head.enabled);
        Assert.Equal(Game.Shell.Lights.States.Off, lights.currentState);
        // Unlike L, S works only while held: the brake lamp goes out in the frame that sees the
        // release.
        devices.KeyDown(KeyCode.S); engine.RunFrame(0.02f);
        Assert.True(brake.enabled);
        devices.KeyUp(KeyCode.S); engine.RunFrame(0.02f);
        Assert.False(brake.enabled);

        float before = Euler.FromQuaternion(spin.Transform.Rotation).Y;
        // 25 frames of 0.02 s make 0.5 s, and 90° a second gives 45°. DeltaAngle keeps the result
        // right if the yaw wraps on the way.
        for (int i = 0; i < 25; i++) engine.RunFrame(0.02f);
        Assert.Equal(45f, Mathx.DeltaAngle(before, Euler.FromQuaternion(spin.Transform.Rotation).Y), 1);
    }

    [Fact]
    public void A_projectile_flies_up_and_is_gone_at_its_first_contact_and_a_marker_rides_the_terrain()
    {
        SimpleProjectile shot = null!;
        HeightTest rider = null!;
        var (engine, _) = Scene(() =>
        {
            var ground = new SceneObject("Ground");
            // The box is 1 high and centred at y = -0.5, which puts its top at y = 0, below the
            // projectile's start at 1.
            ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            var o = new SceneObject("Shot");
            o.Transform.Position = new Vector3(0, 1, 0);
            o.AddComponent<SphereCollider>().radius = 0.2f;
            o.AddComponent<Rigidbody>();
            shot = o.AddComponent<SimpleProjectile>();
            shot.Speed = 5f;

            var data = new TerrainData { heightmapResolution = 17, size = new Vector3(40, 10, 40) };
            var h = new float[17, 17];
            // Heights rise from 0 to 1 along x and are the same for each z. The terrain spans x
            // from -20 to 20, so the rider at x = 0 stands at 0.5 of the 10 m height, which is 5.
            for (int z = 0; z < 17; z++) for (int x = 0; x < 17; x++) h[z, x] = x / 16f;
            data.SetHeights(0, 0, h);
            var t = new SceneObject("Terrain");
            t.Transform.Position = new Vector3(-20, 0, 60);
            t.AddComponent<Terrain>().terrainData = data;
            rider = new SceneObject("Rider").AddComponent<HeightTest>();
            rider.Transform.Position = new Vector3(0, 50, 70);
        });
        using var _ = engine;
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        // Two frames of ordinary gravity take about 0.4 from the launch speed of 5, leaving
        // roughly 4.6.
        Assert.True(shot.GetComponent<Rigidbody>()!.linearVelocity.Y > 4f);
        Assert.Equal(5f, rider.Transform.Position.Y, 2);   // half way up a 10 m slope
        // Nothing reassigns shot, so the loop ends early only because a destroyed component
        // compares equal to null. 150 frames are 3 s, while the flight up and back takes a little
        // over one.
        for (int i = 0; i < 150 && shot != null; i++) engine.RunFrame(0.02f);
        Assert.True(shot == null, "the projectile is still there after landing");
    }
}
