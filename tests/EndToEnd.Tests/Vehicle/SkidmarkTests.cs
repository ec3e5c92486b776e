/*
 * Checks that a car braking with locked wheels along a world axis leaves skid marks. The test
 * accelerates, switches ABS off, brakes fully at 4 s and then looks at the segments caught by a
 * recording subclass of the skidmark manager.
 */
using System.Numerics;
using Content;
using Content.Cars;
using Game.Effects;
using Platform.Core;
using Xunit;

namespace EndToEnd.Tests.Vehicle;

public class SkidmarkTests
{
    private sealed class RecordingSkidmarks : Movra_SkidmarksManager
    {
        public readonly List<(Vector3 position, int ground)> Segments = [];

        /// <summary>
        /// Stores the segment and returns its index in the list, 0 for the first.
        /// </summary>
        public override int AddSkidMark(Vector3 position, Vector3 normal, float intensity, float width, int lastIndex, int groundIndex)
        {
            Segments.Add((position, groundIndex));
            return Segments.Count - 1;
        }
    }

    [Fact]
    public void Locked_wheels_lay_skid_marks_even_along_the_world_axes()
    {
        var script = DriveScript.Parse(ScriptedDrive.Json("MuscleCar", "start", 12f,
            ScriptedDrive.Step(0f, "\"throttle\": 1"), ScriptedDrive.Step(0.5f, "\"call\": \"ABS:false\""),
            ScriptedDrive.Step(4f, "\"throttle\": 0, \"brake\": 1")), out _)!;
        using var engine = new Engine(new Platform.Physics.PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script));
        Assert.Null(session.Begin());
        // Added before the run starts, so the recorder is in place when the wheels lock.
        var skids = new SceneObject("Skidmarks").AddComponent<RecordingSkidmarks>();
        session.RunToEnd();
        // Needed because the Assert.All below would pass on an empty list.
        Assert.NotEmpty(skids.Segments);
        // the car drives along the z axis: its wheels pass within a metre of x = 0
        Assert.Contains(skids.Segments, s => MathF.Abs(s.position.X) <= 1f);
        Assert.All(skids.Segments, s => Assert.Equal(0, s.ground));
    }
}
