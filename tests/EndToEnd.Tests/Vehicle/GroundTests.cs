using Xunit;
using static EndToEnd.Tests.Vehicle.ScriptedDrive;

namespace EndToEnd.Tests.Vehicle;

/// <summary>Ground detection through physics materials and terrain splat layers on the test track.</summary>
public class GroundTests
{
    [Theory]
    [InlineData("start", 0)]
    [InlineData("grass", 2)]
    [InlineData("terrain", 2)]
    public void Wheels_read_the_ground_under_them(string spawn, int ground)
    {
        var d = Run(Json("Hatchback", spawn, 3f, Step(0f, "\"brake\": 1")));
        Assert.Equal(ground, d.At(3f).GroundIndex);
    }

    [Theory]
    [InlineData(-640f, 3)] // east half: dirt only (layer 1, ground entry 3)
    [InlineData(-675f, 3)] // the blend in the middle: both layers weigh, the last one with any weight decides
    public void The_last_terrain_layer_with_weight_decides(float x, int ground)
    {
        var json = $$"""{ "scene": "TestTrack", "car": "Hatchback", "spawn": { "x": {{x}}, "y": 0.7, "z": 20, "yaw": 0 }, "until": 3, "steps": [ { "at": 0, "brake": 1 } ] }""";
        var d = Run(json);
        Assert.Equal(ground, d.At(3f).GroundIndex);
    }
}

/// <summary>Cars at rest on the flat pad.</summary>
public class ParkedCarTests
{
    public static TheoryData<string> Cars() => CarDriveTests.Cars();

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_parked_car_rests_level_on_its_wheels_without_wandering(string car)
    {
        var d = Run(Json(car, "start", 12f, Step(0f, "\"throttle\": 0")));
        var settled = d.At(3f);
        var end = d.At(12f);
        Assert.True(System.Numerics.Vector3.Distance(settled.Position, end.Position) < 1f,
            $"{car} wandered {System.Numerics.Vector3.Distance(settled.Position, end.Position):0.00} m");
        Assert.Equal(settled.Position.Y, end.Position.Y, 1);
        var e = d.Car.Transform.EulerAngles;
        Assert.True(MathF.Abs(Platform.Maths.Mathx.DeltaAngle(0f, e.X)) < 1f, $"{car} pitches {e.X:0.00} degrees at rest");
    }
}
