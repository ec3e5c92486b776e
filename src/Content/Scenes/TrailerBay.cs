using System.Numerics;
using Content.City;
using Content.Trailers;

namespace Content.Scenes;

/// <summary>
/// Where the district's parked trailer waits to be hitched: in a street's parking strip, clear of
/// the lanes, the crossings, the parked cars and the underpass, with room in the strip ahead of it
/// for a car to pull up and reverse onto it. The bay nearest the start and ahead of it is chosen, the
/// nearest one behind when none lies ahead.
/// </summary>
public static class TrailerBay
{
    /// <summary>The box trailer's tail behind its origin, with a margin.</summary>
    public const float TrailerTail = 2.6f;

    /// <summary>The hitching car's nose ahead of its origin, with a margin.</summary>
    public const float CarNose = 3f;

    /// <summary>Room kept to a parked car's centre either end of the bay.</summary>
    public const float ParkedCarRoom = 3.5f;

    /// <summary>
    /// The car's place in front of the trailer (a spawn point standing <see cref="CitySpawnPoint.DropHeight"/>
    /// above the strip, facing away from the trailer), or null when no street has a free stretch of strip.
    /// </summary>
    public static CitySpawnPoint? Find(CityLayout layout, CitySpawnPoint start, string template = TrailerBuilder.BoxTrailer)
    {
        float behind = TrailerYard.BehindCar(template);
        float clear = CityGenerator.CrossingOffset + CityGenerator.CrossingDepth + 2f;
        var underpass = CityUnderpass.RoadFor(layout);
        CitySpawnPoint? best = null;
        float bestScore = float.MaxValue;
        foreach (var road in layout.Roads)
        {
            if (road.ParkingWidth <= 0f) continue;
            float length = road.Length;
            for (int side = -1; side <= 1; side += 2)
            {
                float off = side * (road.KerbSideOfLanes + road.ParkingWidth * 0.5f);
                // the car faces the way the traffic beside the strip drives; along the road, the stretch
                // runs from the trailer's tail to the car's nose
                float tailBack = behind + TrailerTail;
                for (float along = clear; along <= length - clear; along += 1f)
                {
                    float lo = side > 0 ? along - tailBack : along - CarNose;
                    float hi = side > 0 ? along + CarNose : along + tailBack;
                    if (lo < clear || hi > length - clear) continue;
                    if (road == underpass && Overlaps(lo, hi, CityUnderpass.CentreAlong(road), CityUnderpass.Length * 0.5f + 2f)) continue;
                    var at = road.PointAt(along, off);
                    var forward = side > 0 ? road.Direction : -road.Direction;
                    var toTrailer = at - forward * behind - start.Ground;
                    toTrailer.Y = 0f;
                    // one behind the start only when none lies ahead
                    float score = toTrailer.Length() + (Vector3.Dot(toTrailer, start.Forward) > 0f ? 0f : 10_000f);
                    if (score >= bestScore || ParkedCarIn(layout, road, off, lo - ParkedCarRoom, hi + ParkedCarRoom)) continue;
                    bestScore = score;
                    best = new CitySpawnPoint("Trailer", at + new Vector3(0f, CitySpawnPoint.DropHeight, 0f), forward, road.Id);
                }
            }
        }
        return best;
    }

    private static bool Overlaps(float lo, float hi, float centre, float half) => hi > centre - half && lo < centre + half;

    private static bool ParkedCarIn(CityLayout layout, CityRoad road, float off, float lo, float hi)
    {
        foreach (var car in layout.ParkedCars)
        {
            var d = car.Position - road.Start;
            float along = Vector3.Dot(d, road.Direction);
            float across = Vector3.Dot(d, road.Right);
            if (MathF.Abs(across - off) < road.ParkingWidth && along > lo && along < hi) return true;
        }
        return false;
    }
}
