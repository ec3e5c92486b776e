/*
 * Puts a CarAIController on a straight lane in a physics engine of its own, places something in
 * front of it and reads TEMP_STOP. CarOnLane builds the lane and the car, and Box builds the
 * car-shaped bodies. A test then calls InitStartPosition once LoadScene has returned, gives the
 * car speed and steps the engine by hand. One test varies what is ahead; the other counts the
 * frames until a car that appears ahead is noticed.
 */
using System.Numerics;
using Game.Population;
using Game.Population.People;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Population;

/// <summary>What a traffic car's look-ahead stops for, on a straight test lane along +z.</summary>
public class LookAheadTests
{
    /// <summary>
    /// The columns are the failure message, the kind the switch below places and whether the car
    /// must stop; "nothing" matches no case, so that lane stays empty.
    /// </summary>
    public static TheoryData<string, string, bool> Ahead => new()
    {
        { "a standing car ahead in the lane", "car ahead", true },
        { "a car coming the other way is not followed", "oncoming car", false },
        { "a rider whose box hangs under its body", "rider", true },
        { "a clear road", "nothing", false },
    };

    [Theory]
    [MemberData(nameof(Ahead))]
    public void TheLookAheadStopsForWhatIsInTheLane(string what, string kind, bool stops)
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        CarAIController car = null!;
        engine.LoadScene("lane", _ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 50);
            // Centred at y -0.5 and 1 m thick, the ground has its top at y 0; along z it spans -20
            // to 120, past both ends of the 100 m lane.
            ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 140);
            car = CarOnLane(100f);

            switch (kind)
            {
                // The car is put at z 20 and both boxes are 4.4 m long, so 8 m between centres
                // leaves 3.6 m between bumpers, inside the 10 m of distanceToCar.
                case "car ahead": Box("Ahead", PopulationTags.Car, new Vector3(0, 0, 28), Vector3.UnitZ, kinematic: true); break;
                // Half a metre sideways still overlaps the car's 1.8 m width, so the heading along
                // -z is what mainly tells this case from the one above.
                case "oncoming car": Box("Oncoming", PopulationTags.Car, new Vector3(0.5f, 0, 28), -Vector3.UnitZ, kinematic: true); break;
                case "rider":
                    var rider = new SceneObject("Rider") { Tag = PopulationTags.Bcycle, Layer = PopulationTags.BcycleLayer };
                    rider.Transform.Position = new Vector3(0, 0, 27);
                    rider.AddComponent<Rigidbody>().isKinematic = true;
                    rider.AddComponent<BcycleGyroController>();
                    // The collider sits on a child, while the body, the tag and the controller are
                    // on the root, so a hit on the box has to be traced up to the rider.
                    var frame = new SceneObject("Collider", rider.Transform) { Layer = PopulationTags.BcycleLayer };
                    var box = frame.AddComponent<BoxCollider>();
                    box.size = new Vector3(0.5f, 1.7f, 1.7f);
                    box.center = new Vector3(0, 0.9f, 0);
                    break;
            }
        });
        // the lanes are built once the scene has come up
        car.movePath!.InitStartPosition(0, 1, false, true);
        // At 1 ms a frame and 5 m/s the car moves about 5 mm a frame, so the stop is judged at the
        // distances laid out above and not after an approach.
        engine.RunFrame(0.001f);
        car.Body!.velocity = new Vector3(0, 0, 5f);
        for (int i = 0; i < 3; i++) engine.RunFrame(0.001f);
        Assert.True(stops == car.TEMP_STOP, $"{what}: stop is {car.TEMP_STOP} ({car.Reason})");
    }

    public static TheoryData<bool, int> Modes => new()
    {
        { false, 1 },
        { true, CarAIController.FarLookAheadInterval },
    };

    /// <summary>A far car looks ahead only now and then: it still stops for a car that turns up in front within that many frames.</summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void ACarStopsForACarThatTurnsUpAheadWithinItsLookAheadInterval(bool simplified, int frames)
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        CarAIController car = null!;
        SceneObject ahead = null!;
        engine.LoadScene("lane", _ =>
        {
            car = CarOnLane(200f);
            car.SetSimplified(simplified);
            ahead = Box("Ahead", PopulationTags.Car, new Vector3(0, 0, 28), Vector3.UnitZ, kinematic: true);
            // The obstacle is made with the scene but kept inactive, so the ten frames before it
            // appears run on a clear road.
            ahead.SetActive(false);
        });
        car.movePath!.InitStartPosition(0, 1, false, true);
        car.curMoveSpeed = 6f;
        if (!simplified) car.Body!.velocity = new Vector3(0, 0, 6f);
        for (int i = 0; i < 10; i++) engine.RunFrame(1f / 60f);
        Assert.False(car.TEMP_STOP, $"stopped on a clear road ({car.Reason})");
        // Placed relative to where the car is now, since it has moved on during the ten frames; 8
        // m between centres is within distanceToCar.
        ahead.Transform.Position = car.Transform.Position + new Vector3(0, 0, 8f);
        ahead.SetActive(true);
        int waited = 0;
        // The cap of ten frames ends the loop for a car that never stops, and the two checks below
        // tell that failure from a late stop.
        while (!car.TEMP_STOP && waited < 10)
        {
            engine.RunFrame(1f / 60f);
            waited++;
        }
        Assert.True(car.TEMP_STOP, "never stopped for the car ahead");
        Assert.True(waited <= frames, $"stopped after {waited} frames, at most {frames}");
    }

    // a lane along +z from the origin and a car on it 20 m in, following at 10 m
    private static CarAIController CarOnLane(float length)
    {
        var o = new SceneObject("Lane");
        // The path stays inactive until its points are in the list, so that it comes up with them
        // in place.
        o.SetActive(false);
        var path = o.AddComponent<CarWalkPath>();
        path.Density = 0f;
        path.createSpawnPoints = false;
        path.pathPoint.Add(new Vector3(0, 0, 0));
        path.pathPoint.Add(new Vector3(0, 0, length));
        o.SetActive(true);
        var c = Box("Car", PopulationTags.Car, new Vector3(0, 0, 20), Vector3.UnitZ, kinematic: false);
        // The lane start is left to the caller, who must call InitStartPosition on the car's
        // movePath after LoadScene.
        c.AddComponent<MovePath>().walkPath = path;
        var car = c.AddComponent<CarAIController>();
        car.moveSpeed = 10f;
        car.distanceToCar = 10f;
        car.distanceToSemaphore = 10f;
        car.speedIncrease = car.speedDecrease = 2f;
        return car;
    }

    /// <summary>
    /// The collider is 1.5 m high and raised by 0.75 m, so it stands on the given position; with
    /// gravity off, a non-kinematic box keeps its height too.
    /// </summary>
    private static SceneObject Box(string name, string tag, Vector3 at, Vector3 facing, bool kinematic)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = PopulationTags.CarLayer };
        o.Transform.Position = at;
        o.Transform.Rotation = Platform.Maths.VectorMath.LookRotation(facing);
        var body = o.AddComponent<Rigidbody>();
        body.isKinematic = kinematic;
        body.useGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.75f, 0);
        box.size = new Vector3(1.8f, 1.5f, 4.4f);
        return o;
    }
}
