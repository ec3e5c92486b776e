/*
 * Checks how a car's parts find their controller, how contacts and wheel events pass through it,
 * and how the static event hub serves several engines. A test makes its own engine current before
 * anything else, because scene building and hub subscriptions act on the current engine. It then
 * builds a car through TestCar.Build, swaps in recording parts or changes a setting through the
 * configure callback where needed, and drives the car by whole frames or by direct calls. The
 * recording parts share one journal, so the order of its strings is the order in which the parts
 * were called.
 */
using System.Numerics;
using Game.AI;
using Game.Effects;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Vehicle;

public class RegistryTests
{
    /// <summary>
    /// One list shared by several recorders, so calls from different components can be compared as
    /// a single sequence.
    /// </summary>
    private sealed class Journal
    {
        public readonly List<string> Calls = [];
    }

    private sealed class RecordingDamage : Movra_Damage
    {
        /// <summary>
        /// Assigned after AddComponent has created the part, since no constructor argument can
        /// carry it. It must be set before the first contact, or the override throws on the null
        /// journal.
        /// </summary>
        public Journal? Journal;
        public override void OnCollision(Collision collision) => Journal!.Calls.Add("damage");
    }

    /// <summary>
    /// Uses a separate word for begin, stay and end, which lets the test tell the three contact
    /// phases apart.
    /// </summary>
    private sealed class RecordingParticles : Movra_Particles
    {
        public Journal? Journal;
        public override void OnCollision(Collision collision) => Journal!.Calls.Add("particles-begin");
        public override void OnCollisionStay(Collision collision) => Journal!.Calls.Add("particles-stay");
        public override void OnCollisionExit(Collision collision) => Journal!.Calls.Add("particles-end");
    }

    private sealed class RecordingAudio : Movra_Audio
    {
        public Journal? Journal;
        public override void OnCollision(Collision collision) => Journal!.Calls.Add("audio");
        public override void DeflateWheel() => Journal!.Calls.Add("deflate");
    }

    [Fact]
    public void Creating_a_car_fills_every_slot_and_lists_the_axles()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        var c = t.Car;
        Assert.Same(t.Engine, c.Engine);
        Assert.Same(t.Clutch, c.Clutch);
        Assert.Same(t.Gearbox, c.Gearbox);
        Assert.Same(t.Differential, c.Differential);
        Assert.Same(t.Axles, c.AxleManager);
        Assert.Same(t.Stability, c.Stability);
        Assert.Same(t.Aero, c.AeroDynamics);
        Assert.Same(t.Input, c.Inputs);
        Assert.NotNull(c.OtherAddonsManager);
        // Array equality also fixes the order: the front axle is created first and has to come
        // first in the list.
        Assert.Equal(new[] { t.Front, t.Rear }, c.AxleManager!.Axles);
        Assert.Same(t.Front, c.FrontAxle);
        Assert.Same(t.Rear, c.RearAxle);
        // Two axles with a left and a right wheel each give four colliders.
        Assert.Equal(4, c.AllWheelColliders.Length);
    }

    [Fact]
    public void An_add_on_registers_only_when_the_add_ons_manager_exists()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Nos? nos = null;
        // The callback runs after Build has created the add-ons object, so the manager is there
        // for the new part to register with.
        var t = TestCar.Build(engine, c => nos = TestCar.Part<Movra_Nos>(c.Car.SceneObject, "Nos"));
        Assert.Same(nos, t.Car.OtherAddonsManager!.Nos);

        using var engine2 = new Engine();
        engine2.MakeCurrent();
        var t2 = TestCar.Build(engine2);
        // The slot is cleared by hand as well as the component destroyed, so the limiter added
        // next meets a car whose manager reference is really null.
        Component.Destroy(t2.Car.OtherAddonsManager);
        t2.Car.OtherAddonsManager = null;
        var lone = TestCar.Part<Movra_Limiter>(t2.Car.SceneObject, "Limiter");
        Assert.Null(t2.Car.OtherAddonsManager);
        // Lacking a manager is not treated like lacking a car: the part stays enabled and no
        // manager is created for it.
        Assert.True(lone.Enabled);
    }

    [Fact]
    public void A_part_without_a_car_logs_and_disables_itself_except_the_trailer_attacher()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        using var log = Log.Capture();
        Movra_Engine part = null!;
        Movra_TrailerAttacher hitch = null!;
        engine.LoadScene("lonely", _ =>
        {
            // Neither object has a parent, so the search for a car controller finds nothing. The
            // engine part reacts by disabling itself, while the trailer attacher stays enabled.
            part = new SceneObject("Lonely Engine").AddComponent<Movra_Engine>();
            hitch = new SceneObject("Hitch").AddComponent<Movra_TrailerAttacher>();
        });
        Assert.False(part.Enabled);
        Assert.True(hitch.Enabled);
        Assert.Contains(log.Entries, e => e.Message == "Couldn't found Movra_CarController in parent, this component named Lonely Engine is disabled!");
        // Registering by hand with a null car takes a second path with its own message. Only the
        // start and end of that message are compared, which leaves the name in the middle open.
        part.Register(null, part);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("This component named ", StringComparison.Ordinal) &&
                                          e.Message.EndsWith(" is missing Movra_CarController on parent. Be sure this component is child object of the Movra_CarController!", StringComparison.Ordinal));
    }

    [Fact]
    public void Contacts_go_to_the_hub_then_damage_particles_and_audio_in_order()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var journal = new Journal();
        var t = TestCar.Build(engine, c =>
        {
            TestCar.Part<RecordingDamage>(c.Car.SceneObject, "Damage").Journal = journal;
            TestCar.Part<RecordingParticles>(c.Car.SceneObject, "Particles").Journal = journal;
            TestCar.Part<RecordingAudio>(c.Car.SceneObject, "Audio").Journal = journal;
        });
        // Kept in a typed local and added after Build, so the hub entry lands in the same journal
        // as the entries of the parts.
        Movra_Events.onMovraCollision hub = (_, _) => journal.Calls.Add("hub");
        Movra_Events.OnMovraCollision += hub;
        var contact = Calls.NewCollision();
        Calls.ContactBegin(t.Car, contact);
        Assert.Equal(new[] { "hub", "damage", "particles-begin", "audio" }, journal.Calls);
        // Clearing between phases makes each assertion cover one phase only; the expected lists
        // would otherwise grow with the earlier calls.
        journal.Calls.Clear();
        Calls.ContactPersist(t.Car, contact);
        // A lasting contact reaches the hub and the particles but not damage or audio, so one long
        // scrape does not count as a new hit on every step.
        Assert.Equal(new[] { "hub", "particles-stay" }, journal.Calls);
        journal.Calls.Clear();
        Calls.ContactEnd(t.Car, contact);
        // The end of a contact goes to the particles alone; the hub handler is still subscribed
        // and must stay silent.
        Assert.Equal(new[] { "particles-end" }, journal.Calls);
        journal.Calls.Clear();
        t.Car.OnWheelDeflated();
        Assert.Equal(new[] { "deflate" }, journal.Calls);
    }

    [Fact]
    public void Without_control_the_car_holds_its_handbrake_and_drops_every_other_input()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        // The override supplies known non-zero values, so the zeros asserted later can only come
        // from losing control and not from idle input.
        t.Input.OverrideInputs(new Movra_Inputs { throttleInput = 1f, steerInput = -1f, nosInput = 1f });
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        Assert.Equal(1f, t.Car.throttleInput_P);
        t.Car.SetCanControl(false);
        engine.RunFrame(0.02f);
        Assert.Equal(0f, t.Car.throttleInput_P);
        Assert.Equal(0f, t.Car.steerInput_P);
        Assert.Equal(0f, t.Car.nosInput_P);
        // The handbrake was never set in the override, so its 1 comes from the car itself once
        // control is gone.
        Assert.Equal(1f, t.Car.handbrakeInput_P);
    }

    [Fact]
    public void A_car_with_a_computer_driver_raises_no_player_spawn_events()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        int spawned = 0, ai = 0;
        Movra_Events.onMovraSpawned onSpawn = _ => spawned++;
        Movra_Events.onMovraAISpawned onAi = _ => ai++;
        // Both handlers are subscribed before the first Build, because the spawn events are raised
        // while the car comes up.
        Movra_Events.OnMovraSpawned += onSpawn;
        Movra_Events.OnMovraAISpawned += onAi;
        TestCar.Build(engine, c => TestCar.Part<Movra_AI>(c.Car.SceneObject, "AI"));
        Assert.Equal(0, spawned);
        Assert.Equal(1, ai);
        // The second car, built on the same engine without a driver, proves that the player
        // handler was connected all along and that the earlier zero was not a missed subscription.
        TestCar.Build(engine);
        Assert.Equal(1, spawned);
    }

    [Fact]
    public void Without_powered_axles_the_wheel_derived_speeds_are_zero_while_speed_follows_the_body()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        // Build has already connected the rear axle when the callback runs, so setting null here
        // leaves the differential with nothing to drive.
        var t = TestCar.Build(engine, c => c.Differential.connectedAxle = null);
        t.Car.Rigid!.velocity = new Vector3(0f, 0f, 10f);
        engine.RunFrame(0.02f);
        // The frame just run may have altered the body's velocity, so it is set again right before
        // Aggregate. The 10 m/s then reads as 10 x 3.6 = 36 km/h.
        t.Car.Rigid!.velocity = new Vector3(0f, 0f, 10f);
        t.Car.Aggregate();
        Assert.Empty(t.Car.poweredAxles);
        Assert.Equal(36f, t.Car.speed, 2);
        // These four values depend on powered wheels; with an empty axle list they have to come
        // out as plain zeros and not as the result of a division by zero.
        Assert.Equal(0f, t.Car.wheelRPM2Speed);
        Assert.Equal(0f, t.Car.maximumSpeed);
        Assert.Equal(0f, t.Car.tractionWheelRPM2EngineRPM);
        Assert.Equal(0f, t.Car.targetWheelSpeedForCurrentGear);
    }

    [Fact]
    public void A_single_axle_car_has_no_front_axle_and_keeps_its_steer_angle()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        // With one axle Build leaves Rear null and connects the differential to the only axle.
        // Although that axle object is named "Front", the car reports no front axle.
        var t = TestCar.Build(engine, axleCount: 1);
        t.Car.steerAngle = 12f;
        engine.RunFrame(0.02f);
        Assert.Null(t.Car.FrontAxle);
        // Nothing recomputes the angle when there is no front axle, so the value written before
        // the frame survives it.
        Assert.Equal(12f, t.Car.steerAngle);
    }

    [Fact]
    public void Hub_events_reach_only_the_current_engines_subscribers_and_none_is_fine()
    {
        using var a = new Engine();
        using var b = new Engine();
        a.MakeCurrent();
        var heard = new List<string>();
        // Subscribing while engine a is current ties these handlers to a, which the rest of the
        // test relies on.
        Movra_Events.OnBehaviorChanged += () => heard.Add("behavior");
        Movra_Events.OnMovraUIInformer += heard.Add;

        b.MakeCurrent();
        // Engine b has no subscribers, so this covers two rules at once: raising an event with
        // nobody listening does not throw, and handlers of a are not reached.
        var raised = Record.Exception(() =>
        {
            Movra_Events.Event_OnBehaviorChanged();
            Movra_Events.Event_OnVehicleChanged();
            Movra_Events.Event_OnMovraUIInformer("from b");
        });
        Assert.Null(raised);
        Assert.Empty(heard);

        // Switching back is enough for the handlers of a to be heard again, without subscribing a
        // second time.
        a.MakeCurrent();
        Movra_Events.Event_OnBehaviorChanged();
        Movra_Events.Event_OnMovraUIInformer("from a");
        Assert.Equal(["behavior", "from a"], heard);
    }
}
