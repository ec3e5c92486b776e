/*
 * Checks how the scene manager keeps track of cars, the player's car and the camera, and how it
 * moves cars about. Scene loads a scene with a manager and a counting camera, and AddCar then adds
 * cars that register themselves when they are enabled. The manager is reached through its Instance
 * property, so each test makes its own engine current first. Changes of the player's car are
 * reported by event in a later frame, so tests of that event run frames between their steps.
 */
using System.Numerics;
using Game.AI;
using Game.Camera;
using Game.Scene;
using Game.Tests.Vehicle;
using Game.Vehicle;
using Platform.Core;
using Xunit;

namespace Game.Tests.Scene;

public class SceneManagerTests
{
    /// <summary>
    /// Counts the calls the manager makes while keeping the real camera behaviour, so a test can
    /// check both how often a target was set and which car it is.
    /// </summary>
    private sealed class CountingCamera : Movra_Camera
    {
        public int Targets;
        public int Removed;
        public override void SetTarget(Movra_CarController target)
        {
            base.SetTarget(target);
            Targets++;
        }

        public override void RemoveTarget()
        {
            base.RemoveTarget();
            Removed++;
        }
    }

    /// <summary>
    /// Manager and camera are created inside the load callback so that they belong to the new
    /// scene. The spawn event is then raised by hand to tell the manager about the camera before
    /// any car arrives.
    /// </summary>
    private static (Movra_SceneManager manager, CountingCamera camera) Scene(Engine engine)
    {
        Movra_SceneManager manager = null!;
        CountingCamera camera = null!;
        engine.LoadScene("manager", _ =>
        {
            manager = Movra_SceneManager.Instance;
            camera = new SceneObject("Camera").AddComponent<CountingCamera>();
        });
        Movra_Events.Event_OnMovraCameraSpawned(camera);
        return (manager, camera);
    }

    /// <summary>
    /// The car is enabled only when complete. If it were active from the start, it could register
    /// before its AI part exists and be taken for a player's car.
    /// </summary>
    private static Movra_CarController AddCar(string name, bool ai = false)
    {
        var root = new SceneObject(name);
        root.SetActive(false); // assembled first, then enabled as a whole
        root.AddComponent<Platform.Physics.Rigidbody>();
        var car = root.AddComponent<Movra_CarController>();
        TestCar.Part<Movra_OtherAddons>(root, "Addons");
        if (ai) TestCar.Part<Movra_AI>(root, "AI");
        root.SetActive(true);
        return car;
    }

    [Fact]
    public void Instance_creates_a_manager_object_named_after_the_type()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_SceneManager m = null!;
        engine.LoadScene("empty", _ => { });
        m = Movra_SceneManager.Instance;
        Assert.Equal("Movra_SceneManager", m.SceneObject.Name);
        Assert.Same(m, Movra_SceneManager.Instance);
    }

    [Fact]
    public void The_last_spawned_car_becomes_the_player_and_the_camera_follows_each()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        // The overrides are off so that neither a preset nor the settings' own frame rate and time
        // step interfere with the frames the test runs.
        Movra_Settings.SetInstance(new Movra_Settings { Name = "test", overrideBehavior = false, overrideFPS = false, overrideFixedTimeStep = false });
        var (manager, camera) = Scene(engine);
        var a = AddCar("A");
        var b = AddCar("B");
        var ai = AddCar("AI", ai: true);
        // The AI car was added last but does not take over as player. The camera was therefore
        // aimed twice, at a and then at b, although three cars are listed.
        Assert.Same(b, manager.activePlayerVehicle);
        Assert.Equal(2, camera.Targets);
        Assert.Equal(new[] { a, b, ai }, manager.allVehicles);
        Assert.Same(b, camera.cameraTarget.playerVehicle);
        // Disabling a car takes it off the list, and since a was no longer the player's car, b
        // keeps that place.
        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { b, ai }, manager.allVehicles);
        Assert.Same(b, manager.activePlayerVehicle);
    }

    [Fact]
    public void The_vehicle_changed_event_comes_once_in_the_frame_after_a_change()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Settings.SetInstance(new Movra_Settings { Name = "test", overrideBehavior = false, overrideFPS = false, overrideFixedTimeStep = false });
        var (manager, _) = Scene(engine);
        int changes = 0;
        Movra_Events.onVehicleChanged h = () => changes++;
        Movra_Events.OnVehicleChanged += h;
        var a = AddCar("A");
        // The event is not raised while the car registers. The first frame below reports it, and
        // the second shows that it is not repeated.
        Assert.Equal(0, changes);
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        Assert.Equal(1, changes);
        // Losing the player's car raises nothing, and neither does the return of the same car one
        // frame later, so the count stays at 1.
        manager.DeRegisterPlayer();
        engine.RunFrame(0.02f);
        manager.RegisterPlayer(a);
        engine.RunFrame(0.02f);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void DeRegister_without_a_player_still_removes_the_camera_target()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var (manager, camera) = Scene(engine);
        // No car was ever registered, yet the camera must still be told to let go of its target.
        manager.DeRegisterPlayer();
        Assert.Equal(1, camera.Removed);
        Assert.Null(manager.activePlayerVehicle);
    }

    [Fact]
    public void Transport_resets_velocity_unless_told_not_to()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var (manager, _) = Scene(engine);
        var car = AddCar("A");
        car.Rigid!.velocity = new Vector3(0f, 0f, 20f);
        // The last argument keeps the speed of 20 through the move. The second call leaves it out
        // and so gets the default, which stops the car.
        manager.Transport(car, new Vector3(5f, 1f, 5f), Quaternion.Identity, false);
        Assert.Equal(20f, car.Rigid.velocity.Z, 3);
        Assert.Equal(new Vector3(5f, 1f, 5f), car.Transform.Position);
        manager.Transport(car, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(Vector3.Zero, car.Rigid.velocity);
    }

    [Fact]
    public void External_control_sets_only_the_external_flag()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Scene(engine);
        var car = AddCar("A");
        // The two flags are independent: external control leaves canControl as it was, and only
        // SetControl changes that one.
        Movra.SetExternalControl(car, true);
        Assert.True(car.externalControl);
        Assert.True(car.canControl);
        Movra.SetControl(car, false);
        Assert.False(car.canControl);
    }

    [Fact]
    public void A_scene_without_terrains_leaves_the_table_unset()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var (manager, _) = Scene(engine);
        // Several frames are run so that terrain set-up spread over frames would have had time to
        // show.
        for (int i = 0; i < 5; i++) engine.RunFrame(0.02f);
        Assert.False(manager.terrainsInitialized);
        Assert.Null(manager.terrains);
    }
}
