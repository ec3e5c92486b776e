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
