using System.Text.Json;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Population.People;

/// <summary>The district's pedestrians and cyclists over ten simulated minutes, read through the per-second statistics.</summary>
[Collection(CityTrafficRuns.Name)]
public class CityPeopleRunTests(DistrictTenMinutes district, ITestOutputHelper output)
{
    private static int Int(JsonElement e, string key) => e.GetProperty(key).GetInt32();

    [Fact]
    public void TenMinutesOfTheDistrictKeepPeopleWalkingRidingAndWaitingForGreen()
    {
        var run = district.Get();
        output.WriteLine($"ten simulated minutes of the district in {run.Wall.TotalSeconds:0} s");
        Assert.Equal(600.0, run.SimulatedSeconds, 0);
        var lines = run.Lines;
        Assert.InRange(lines.Length, 595, 600);
        var last = lines[^1];

        // nobody crosses on red, falls through the world or stands for ever away from a crossing
        Assert.Equal(0, Int(last, "crossedOnRed"));
        Assert.Equal(0, Int(last, "peopleFallen"));
        Assert.Equal(0, Int(last, "cyclistsFallen"));
        Assert.Equal(0, Int(last, "cyclistsRanRed"));
        Assert.All(lines, l => Assert.Equal(0, Int(l, "pedestriansStillOver60sAwayFromCrossings")));

        // the pavements never empty, and the cyclists stay on their lanes in numbers
        Assert.All(lines, l =>
        {
            Assert.Equal(0, Int(l, "emptyPavements"));
            Assert.True(Int(l, "pedestriansOnPavements") >= 300, $"{Int(l, "pedestriansOnPavements")} on the pavements at {l.GetProperty("time")} s");
            Assert.True(Int(l, "cyclistsAlive") >= 20, $"{Int(l, "cyclistsAlive")} cyclists at {l.GetProperty("time")} s");
        });

        // they keep walking their lanes: most are on the move minute by minute, the crossings are
        // crossed and walkers arrive at the far kerb, and nobody strays from its lane
        for (int m = 0; m < 10; m++)
        {
            var minute = lines.Skip(m * 60).Take(60).ToArray();
            double moving = minute.Average(l => (double)(Int(l, "pedestriansWalking") + Int(l, "pedestriansRunning")) / Int(l, "pedestriansAlive"));
            Assert.True(moving > 0.5, $"minute {m}: {moving:P0} of the pedestrians moving");
            int arrived = Int(minute[^1], "pedestriansArrived") - (m == 0 ? 0 : Int(lines[m * 60 - 1], "pedestriansArrived"));
            Assert.True(arrived >= 20, $"minute {m}: {arrived} pedestrians crossed and arrived");
        }
        Assert.True(run.PedestrianSamples > 100000, $"{run.PedestrianSamples} pedestrian samples");
        Assert.True(run.PedestriansOffLane == 0, "off their lanes: " + string.Join("; ", run.PedestriansOffLaneAt));

        // cyclists ride and wait at red lights, and do not end up under the traffic
        Assert.Contains(lines, l => Int(l, "cyclistsStoppedAtRedLight") > 0);
        Assert.True(lines.Average(l => (double)Int(l, "cyclistsMoving") / Int(l, "cyclistsAlive")) > 0.4, "the cyclists keep riding");
        // riders have their own lane beside the cars' and turning cars give way to them: a hit is a rare mishap
        Assert.True(Int(last, "cyclistsHitByCar") <= 5, $"{Int(last, "cyclistsHitByCar")} cyclists hit by cars");
    }
}
