/*
 * Holds the counts for one moment of a district's traffic and turns them into one line of JSON.
 * The counters start at zero and only grow or get set from outside, apart from the reasons for
 * standing, which Stopped tallies one call at a time. ToJson reads whatever is there, so it
 * belongs after the filling. CityStatsRecorder writes the resulting line and may splice more
 * members in before its last character.
 */
using System.Globalization;
using System.Text;

namespace Game.Population;

/// <summary>One second of a district's traffic as the statistics report it.</summary>
public sealed class CitySnapshot
{
    public float time;
    public int carsAlive, carsMoving, carsStopped, carsSimplified;
    public float meanSpeedKmh;
    public int stoppedByCar, stoppedByPlayer, stoppedByPeople, stoppedByBcycle, stoppedByRedLight, stoppedByCrossing, stoppedByTurn, stoppedByGiveWay, stoppedOther;
    public int redLightsRun, trafficCollisions, playerCollisions, carsFallen, carsOverturned, carsSpawned, carsRecycled, carsStoppedOver30s;
    public int lanes, emptyLanes;
    public float longestEmptyLaneSeconds;
    public int signalsForwardGreen, signalsCrossGreen, signalsYellow, signalsAllRed, signalsPeopleGreen;

    /// <summary>Cars standing at a red light.</summary>
    public int carsOnRedLight => stoppedByRedLight;

    /// <summary>
    /// Adds one to a single reason's counter and leaves carsStopped alone, so the caller has to
    /// keep that total in step itself.
    /// </summary>
    public void Stopped(StopReason reason)
    {
        switch (reason)
        {
            case StopReason.Car: stoppedByCar++; break;
            case StopReason.Player: stoppedByPlayer++; break;
            case StopReason.People: stoppedByPeople++; break;
            case StopReason.Bcycle: stoppedByBcycle++; break;
            case StopReason.RedLight: stoppedByRedLight++; break;
            case StopReason.Crossing: stoppedByCrossing++; break;
            case StopReason.Turn: stoppedByTurn++; break;
            case StopReason.GiveWay: stoppedByGiveWay++; break;
            // StopReason.None and any reason without a case above land here, so no call goes
            // uncounted.
            default: stoppedOther++; break;
        }
    }

    /// <summary>One JSON line; the key names say what they count.</summary>
    public string ToJson()
    {
        var b = new StringBuilder(512);
        // The invariant culture keeps the decimal point: 12.5 becomes 12.50, where a comma culture
        // would give 12,50 and break the JSON.
        var c = CultureInfo.InvariantCulture;
        b.Append('{');
        b.Append(c, $"\"time\":{time:0.00},\"carsAlive\":{carsAlive},\"carsMoving\":{carsMoving},\"carsStopped\":{carsStopped},");
        b.Append(c, $"\"carsSimplified\":{carsSimplified},\"meanSpeedKmhOfMovingCars\":{meanSpeedKmh:0.0},");
        // Doubled braces come out as single literal ones, which nests the reasons in an object of
        // their own.
        b.Append(c, $"\"stoppedBy\":{{\"car\":{stoppedByCar},\"player\":{stoppedByPlayer},\"pedestrian\":{stoppedByPeople},\"cyclist\":{stoppedByBcycle},\"redLight\":{stoppedByRedLight},\"peopleOnCrossing\":{stoppedByCrossing},\"sharpTurn\":{stoppedByTurn},\"oncomingTraffic\":{stoppedByGiveWay},\"other\":{stoppedOther}}},");
        b.Append(c, $"\"carsOnRedLight\":{carsOnRedLight},\"redLightsRun\":{redLightsRun},\"collisionsBetweenTrafficCars\":{trafficCollisions},\"collisionsWithPlayer\":{playerCollisions},");
        b.Append(c, $"\"carsFallen\":{carsFallen},\"carsOverturned\":{carsOverturned},\"carsSpawned\":{carsSpawned},\"stuckCarsReplaced\":{carsRecycled},\"carsStoppedOver30s\":{carsStoppedOver30s},");
        b.Append(c, $"\"lanes\":{lanes},\"emptyLanes\":{emptyLanes},\"longestEmptyLaneSeconds\":{longestEmptyLaneSeconds:0.0},");
        b.Append(c, $"\"signals\":{{\"forwardGreen\":{signalsForwardGreen},\"crossGreen\":{signalsCrossGreen},\"yellow\":{signalsYellow},\"allRed\":{signalsAllRed},\"pedestrianGreen\":{signalsPeopleGreen}}}");
        // CityStatsRecorder cuts off exactly this brace to append the people's counts, so nothing
        // may follow it.
        b.Append('}');
        return b.ToString();
    }
}
