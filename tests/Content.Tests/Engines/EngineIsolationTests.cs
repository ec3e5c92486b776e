/*
 * Runs two scripted drives, first one after the other and then at the same time on two threads,
 * and requires the same outcome both ways. A Side owns one engine and writes its own tag, volume
 * and width through the static helpers; Check reads them back after construction and after each
 * frame, so a value leaking from the other engine shows up in the frame where it happens. Finish
 * condenses the drive into an Outcome, which the test compares between the lone and the paired
 * runs.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Content.Cars;
using Content.City;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;

namespace Content.Tests.Engines;

/// <summary>
/// Two engines with different scenes in one process, side by side on two threads: each sees only
/// its own objects, templates, assets, clock, physics, events, singletons, preferences, listener
/// and display, and each drive comes out byte for byte as it does alone.
/// </summary>
public class EngineIsolationTests
{
    private const float Dt = 0.02f;
    /// <summary>
    /// 350 frames of 0.02 s make 7 s, which ends inside the 8 s the scripts run for.
    /// </summary>
    private const int Frames = 350;

    // into the test track's wall at full throttle: contacts
    private const string Track =
        """{ "scene": "TestTrack", "car": "Hatchback", "spawn": "wall", "until": 8, "steps": [ { "at": 0, "call": "StartEngine" }, { "at": 0.3, "throttle": 1 } ] }""";

    // along the district's lane from the player's spawn, then a turn
    private static string City()
    {
        // The pose is taken from the generated layout, so the drive starts in the lane wherever
        // the generator puts the spawn.
        var spawn = CityGenerator.Generate().SpawnPoint(CityDistrict.PlayerSpawnName)!;
        // Yaw is measured from +Z towards +X: a forward of (1, 0, 0) gives atan2(1, 0), which is
        // 90 degrees.
        float yaw = MathF.Atan2(spawn.Forward.X, spawn.Forward.Z) * 180f / MathF.PI;
        return string.Create(CultureInfo.InvariantCulture,
            $$"""{ "scene": "City", "car": "MuscleCar", "spawn": { "x": {{spawn.Position.X}}, "y": {{spawn.Position.Y}}, "z": {{spawn.Position.Z}}, "yaw": {{yaw}} }, "until": 8, "steps": [ { "at": 0, "call": "StartEngine" }, { "at": 0.5, "throttle": 0.6 }, { "at": 3, "steer": 0.4 }, { "at": 5, "throttle": 0, "brake": 1 } ] }""");
    }

    /// <summary>
    /// As a record it compares by value, so one Assert.Equal covers the whole telemetry text and
    /// both counts.
    /// </summary>
    private sealed record Outcome(string Telemetry, int Collisions, int Spawned);

    /// <summary>One engine with a drive and a marker of its own in every piece of state the static helpers reach.</summary>
    private sealed class Side : IDisposable
    {
        private readonly string _tag;
        private readonly float _volume;
        private readonly int _width;
        private readonly Engine _engine;
        private readonly MemoryStream _telemetry = new();
        private readonly DriveSession _session;
        private readonly List<Movra_CarController> _spawned = [];
        private readonly long _firstFrame;
        private int _collisions;
        private int _frames;

        /// <summary>
        /// The order matters: the static calls below act on the current engine, so MakeCurrent
        /// comes before them, and the event handlers are attached before Begin so that cars spawned
        /// while the scene loads are counted.
        /// </summary>
        public Side(string tag, string script, float volume, int width)
        {
            (_tag, _volume, _width) = (tag, volume, width);
            _engine = new Engine(new PhysicsWorld(), new InputSystem(new HeadlessInputDevices()), new UiSystem(), new AudioSystem());
            _engine.MakeCurrent();
            ContentRegistry.RegisterScenes(_engine);
            Templates.Register("Probe", () => new SceneObject(tag));
            AssetLibrary.Register("Probe", tag);
            Prefs.SetString("probe", tag);
            AudioListener.volume = volume;
            Display.Width = width;
            Movra_Events.OnMovraSpawned += _spawned.Add;
            Movra_Events.OnMovraCollision += (_, _) => _collisions++;
            var parsed = DriveScript.Parse(script, out string? error) ?? throw new InvalidOperationException(error);
            // The writer doesn't own the stream, so closing the telemetry leaves it to Finish to
            // read.
            _session = _engine.AddSystem(new DriveSession(parsed, new TelemetryWriter(_telemetry, ownsStream: false)));
            Assert.Null(_session.Begin());
            // Taken after Begin, so Check can expect exactly one more count for each call of
            // Frame, whatever the start-up used.
            _firstFrame = Time.FrameCount;
            Check();
        }

        public void Frame()
        {
            _engine.RunFrame(Dt);
            _frames++;
            Check();
        }

        /// <summary>
        /// Reads each marker back through the static helper that stored it, then checks that the
        /// physics world, scene, car and scene roots belong to this engine. It throws on the first
        /// mismatch.
        /// </summary>
        private void Check()
        {
            Assert.Same(_engine, Engine.Current);
            Assert.Equal(_firstFrame + _frames, Time.FrameCount);
            Assert.Equal(_tag, Templates.Get("Probe")!.Name);
            Assert.Equal(_tag, AssetLibrary.Load<string>("Probe"));
            Assert.Equal(_tag, Prefs.GetString("probe"));
            Assert.Equal(_volume, AudioListener.volume);
            Assert.Equal(_width, Display.Width);
            Assert.Same(_engine.GetSystem<PhysicsWorld>(), Physics.World);
            Assert.Same(_engine.ActiveScene, Movra_SceneManager.Instance.SceneObject.Scene);
            var car = _session.Car!;
            Assert.Same(_engine.ActiveScene, car.SceneObject.Scene);
            // a playable scene's own car gave its place to the script's: of this engine's spawns only that one is left
            Assert.Equal(car, Assert.Single(_spawned, c => !c.SceneObject.IsDestroyed));
            foreach (var root in _engine.ActiveScene.RootObjects) Assert.Same(_engine.ActiveScene, root.Scene);
            // A ray from 3 m above the car downwards has to hit something, and what it hits has to
            // belong to this engine: that tests the static physics query itself, not just the
            // world behind it.
            Assert.True(Physics.Raycast(car.Transform.Position + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 20f));
            Assert.Same(_engine, hit.collider!.SceneObject.Scene.Engine);
        }

        public Outcome Finish()
        {
            // Closed before reading, so the text is complete when it is compared.
            _session.CloseTelemetry();
            return new Outcome(Encoding.UTF8.GetString(_telemetry.ToArray()), _collisions, _spawned.Count);
        }

        public void Dispose() => _engine.Dispose();
    }

    /// <summary>
    /// The baseline: the same script, markers and frame count as the paired run, with no second
    /// engine stepping beside it.
    /// </summary>
    private static Outcome Alone(string script, string tag, float volume, int width)
    {
        using var side = new Side(tag, script, volume, width);
        for (int i = 0; i < Frames; i++) side.Frame();
        return side.Finish();
    }

    [Fact]
    public void Two_engines_with_different_scenes_run_side_by_side_on_two_threads_without_touching_each_other()
    {
        string city = City();
        var trackAlone = Alone(Track, "track", 0.25f, 800);
        var cityAlone = Alone(city, "city", 0.75f, 1600);

        // both threads build, then step in lockstep so every frame of one overlaps a frame of the other
        var results = new Outcome?[2];
        // An exception that escaped a thread would end the test process, so each thread stores its
        // own in its slot and the test thread reports it.
        var failures = new Exception?[2];
        using var lockstep = new Barrier(2);
        void Run(int i, string script, string tag, float volume, int width)
        {
            try
            {
                // Built on the thread that steps it, so MakeCurrent and the later checks run on
                // the same thread.
                using var side = new Side(tag, script, volume, width);
                for (int f = 0; f < Frames; f++)
                {
                    // Waiting before the first frame too means neither side steps until both are
                    // built. After that, frame f of one starts together with frame f of the other.
                    if (!lockstep.SignalAndWait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the other engine stopped");
                    side.Frame();
                }
                results[i] = side.Finish();
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
            finally
            {
                // Leaves the barrier on success and on failure alike. A side that fails lets the
                // other run on alone instead of holding it until the timeout.
                lockstep.RemoveParticipant();
            }
        }
        var threads = new[]
        {
            new Thread(() => Run(0, Track, "track", 0.25f, 800)),
            new Thread(() => Run(1, city, "city", 0.75f, 1600)),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(3)), "an engine thread hung");
        // Failures come before the outcomes, since a thread that threw leaves its result null and
        // the comparison would hide the cause.
        foreach (var f in failures) Assert.True(f is null, f?.ToString());

        Assert.Equal(trackAlone, results[0]);
        Assert.Equal(cityAlone, results[1]);
        // Guards against a hollow match: without a contact, two collision counts of 0 would agree
        // and show nothing about the events.
        Assert.True(trackAlone.Collisions > 0, "the car hit the wall");
        Assert.Equal(2, trackAlone.Spawned); // the track's own player car, then the script's in its place
        // More than 175 lines for 350 frames, so two empty or broken-off recordings can't pass as
        // equal.
        Assert.True(trackAlone.Telemetry.Count(c => c == '\n') > Frames / 2, "one telemetry line per physics step");
        Assert.NotEqual(trackAlone.Telemetry, cityAlone.Telemetry);
    }
}
