using System.Numerics;
using Content.Scenes;
using Game.AI;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;

namespace Content.Race;

/// <summary>Puts cars on a starting grid, two abreast, and hands them to the race.</summary>
public static class RaceGrid
{
    /// <summary>The computer drivers' cars, in grid order behind the player.</summary>
    public static readonly string[] Rivals = ["TurboCoupe", "MuscleCar", "PoliceSaloon"];

    /// <summary>
    /// The grid slot of a car: rows of two, the first row at the pole, each row further back.
    /// Odd slots stand on the left of the direction of travel.
    /// </summary>
    public static Vector3 Slot(Vector3 pole, Vector3 forward, int index, float across = 2.2f, float rowGap = 8f)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float side = index % 2 == 0 ? across : -across;
        return pole - forward * (rowGap * (index / 2) + (index % 2) * rowGap * 0.5f) + right * side;
    }

    /// <summary>
    /// The player (first slot; computer-driven when <paramref name="playerDriven"/> is false) and
    /// the rivals behind, each starting toward the first waypoint ahead of it.
    /// </summary>
    public static List<Movra_CarController> Build(RaceDirector race, Vector3 pole, Vector3 forward, bool playerDriven, float height = 0.7f)
    {
        AICars.RegisterTemplates(Engine.Current);
        var cars = new List<Movra_CarController>();
        var rotation = VectorMath.LookRotation(forward);
        var up = new Vector3(0f, height, 0f);
        string chosen = PlayerSession.ChosenCar();
        var player = PlayerSession.Add(Slot(pole, forward, 0) + up, rotation, playerDriven ? chosen : AICars.Prefix + chosen);
        if (player != null)
        {
            player.SceneObject.Tag = "Player";
            if (!playerDriven) Movra.RegisterPlayerVehicle(player);
            Prepare(race, player, isPlayer: true);
            cars.Add(player);
        }
        for (int i = 0; i < Rivals.Length; i++)
        {
            var template = Templates.Get(AICars.Prefix + Rivals[i])?.GetComponent<Movra_CarController>();
            if (template == null) continue;
            var car = Movra.SpawnMovra(template, Slot(pole, forward, i + 1) + up, rotation, registerAsPlayerVehicle: false, isControllable: true, isEngineRunning: true);
            if (car == null) continue;
            car.SceneObject.Name = $"{Rivals[i]}_{i + 1}";
            Prepare(race, car, isPlayer: false);
            cars.Add(car);
        }
        return cars;
    }

    /// <summary>Computer-driven cars only, one per car name, in grid order (none of them the player's).</summary>
    public static List<Movra_CarController> BuildComputerGrid(RaceDirector race, Vector3 pole, Vector3 forward, IReadOnlyList<string> carNames, float height = 0.7f)
    {
        AICars.RegisterTemplates(Engine.Current);
        var cars = new List<Movra_CarController>();
        var rotation = VectorMath.LookRotation(forward);
        for (int i = 0; i < carNames.Count; i++)
        {
            var template = Templates.Get(AICars.Prefix + carNames[i])?.GetComponent<Movra_CarController>();
            if (template == null) continue;
            var car = Movra.SpawnMovra(template, Slot(pole, forward, i) + new Vector3(0f, height, 0f), rotation, registerAsPlayerVehicle: false, isControllable: true, isEngineRunning: true);
            if (car == null) continue;
            car.SceneObject.Name = $"{carNames[i]}_{i}";
            Prepare(race, car, isPlayer: false);
            cars.Add(car);
        }
        return cars;
    }

    private static void Prepare(RaceDirector race, Movra_CarController car, bool isPlayer)
    {
        var tracker = race.Track(car.SceneObject, isPlayer);
        int first = FirstAhead(race.route, car.Transform.Position, car.Transform.Forward, race.passDistance);
        tracker.nextWaypoint = first;
        var ai = car.GetComponent<Movra_AI>();
        if (ai == null) return;
        ai.waypointsContainer = race.route;
        ai.currentWaypointIndex = first;
        ai.nextWaypointPassDistance = (int)race.passDistance;
    }

    /// <summary>The nearest waypoint ahead of a point beyond the passing distance (the first one when none is).</summary>
    public static int FirstAhead(Movra_AIWaypointsContainer? route, Vector3 position, Vector3 forward, float passDistance)
    {
        if (route == null) return 0;
        route.Collect();
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < route.waypoints.Count; i++)
        {
            var d = route.waypoints[i].Transform.Position - position;
            float ahead = Vector3.Dot(d, forward);
            if (ahead <= passDistance) continue;
            float dist = d.Length();
            if (dist < bestD) { bestD = dist; best = i; }
        }
        return best;
    }
}
