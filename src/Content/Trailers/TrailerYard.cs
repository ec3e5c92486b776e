using System.Numerics;
using Content.Cars;
using Platform.Core;
using Platform.Maths;

namespace Content.Trailers;

/// <summary>
/// A parked trailer with a spawn point in front of it: a car starting at the spawn point ("Trailer"
/// + suffix) has the trailer's drawbar two metres behind its hitch, so reversing straight hitches it.
/// </summary>
public static class TrailerYard
{
    public static SceneObject? Park(string template, string spawnName, Vector3 carPosition, float yaw)
    {
        TrailerBuilder.RegisterTemplates(Engine.Current);
        var rotation = Euler.ToQuaternion(0f, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        // spawn points stand about 0.6 m above the ground; the trailer settles onto its wheels and leg
        var at = new Vector3(carPosition.X, carPosition.Y - 0.55f, carPosition.Z) + back * BehindCar(template);
        var trailer = Platform.Assets.Templates.Instantiate(template, at, rotation);
        SpawnPoints.Add(spawnName, carPosition, rotation);
        return trailer;
    }

    /// <summary>How far behind the car's origin the parked trailer's origin stands.</summary>
    public static float BehindCar(string template)
    {
        // car hitch 2.75 m behind the car's origin, then a 2 m gap to the trailer's hitch point
        float hitchZ = template == TrailerBuilder.Caravan ? 3.4f : 2.6f;
        return 2.75f + 2f + hitchZ;
    }
}
