/*
 * Races computer drivers round the district and requires clean laps from them. The theory runs
 * each car alone through RaceFixture and also watches its speed in the brake zones, while the grid
 * test loads the registered race scene into an engine of its own. Both step the simulation by 0.02
 * s until the race finishes or 260 s have passed, then hand the trackers to AssertClean.
 */
using Content;
using Content.Cars;
using Content.Race;
using Game.AI;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace EndToEnd.Tests.AI;

/// <summary>Computer drivers race the district route headless.</summary>
public class DistrictRaceTests
{
    /// <summary>
    /// Cuts the four-character prefix from each definition name, so Car_Hatchback becomes
    /// Hatchback, the form the grid builder takes.
    /// </summary>
    public static TheoryData<string> Cars() => new(CarLibrary.DefinitionNames.Select(n => n["Car_".Length..]));

    /// <summary>
    /// A race that ran out of time is caught here by its lap count. The summary is built first so
    /// that whichever check fails reports all the figures.
    /// </summary>
    private static void AssertClean(RaceTracker t, float offRoadAllowed = 0f)
    {
        string who = $"{t.CarName}: laps {t.laps}, off road {t.secondsOffRoad:F2} s, buildings {t.buildingHits}, standstill {t.longestStandstill:F2} s";
        Assert.True(t.laps >= 3, who);
        Assert.True(t.secondsOffRoad <= offRoadAllowed, who);
        Assert.True(t.buildingHits == 0, who);
        Assert.True(t.longestStandstill < 2f, who);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void EachCarDrivesThreeLapsOnTheRoadWithoutHittingBuildingsOrStandingStill(string car)
    {
        using var f = RaceFixture.District([car]);
        var zones = f.Engine.ActiveScene.FindObjectsOfType<Movra_AIBrakeZone>();
        Assert.NotEmpty(zones);
        var inside = new float[zones.Length];
        // Stays at negative infinity until a speed has been sampled, which lets the test tell a
        // car that kept to the caps from one that was never measured.
        float worstOverCap = float.NegativeInfinity;
        var driver = f.Cars[0];
        f.Run(260f, () =>
        {
            // brake zones: two seconds in, the speed is down to the zone's cap
            for (int i = 0; i < zones.Length; i++)
            {
                // Adds one frame's time while the car is in the zone and starts again from zero
                // once it leaves. Each zone has its own clock, so overlapping zones do not disturb
                // each other.
                inside[i] = zones[i].Contains(driver.Transform.Position) ? inside[i] + 0.02f : 0f;
                if (inside[i] >= 2f) worstOverCap = MathF.Max(worstOverCap, driver.speed - zones[i].targetSpeed);
            }
            return f.Race.Finished;
        });
        AssertClean(f.Race.Trackers[0]);
        Assert.True(worstOverCap > float.NegativeInfinity, "the car never stayed two seconds in a brake zone");
        Assert.True(worstOverCap <= 2f, $"{worstOverCap:F1} km/h over a zone's cap");
    }

    [Fact]
    public void TheRaceGridOfThreeComputerCarsAndThePlayersCarFinishesCleanly()
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        Assert.True(engine.LoadScene(RaceScenes.DriveRaceAuto));
        var race = engine.ActiveScene.FindObjectOfType<RaceDirector>()!;
        // 260 s at 50 frames a second, at most 13000 frames.
        for (int i = 0; i < 260 * 50 && !race.Finished; i++) engine.RunFrame(0.02f);
        Assert.Equal(4, race.Trackers.Count);
        Assert.Single(race.Trackers, t => t.isPlayer);
        // four cars abreast off the line jostle: a wheel may touch a kerb for a moment there
        foreach (var t in race.Trackers) AssertClean(t, offRoadAllowed: 1.5f);
    }
}
