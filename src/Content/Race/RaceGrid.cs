using System.Numerics;
using Content.Scenes;
using Game.AI;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;

namespace Content.Race;

/// <summary>Puts cars on a staggered starting grid, one a row, and hands them to the race.</summary>
public static class RaceGrid
{
    /// <summary>
    /// The computer drivers' cars in grid order, quickest first, with the player behind them: a
    /// quicker car starting behind a slower one overtakes it on the opening straight and runs onto
    /// the kerb or into it at the first corner.
    /// </summary>
    public static readonly string[] Rivals = ["MuscleCar", "TurboCoupe", "PoliceSaloon"];

    /// <summary>
    /// The grid slot of a car: pairs of slots a row apart, the first at the pole; odd slots stand half
    /// a row further back and to the left of the direction of travel. The default spacing gives a
    /// staggered file of one car a row: cars side by side off the line push each other onto the
    /// kerbs with their obstacle rays.
    /// </summary>
    public static Vector3 Slot(Vector3 pole, Vector3 forward, int index, float across = 1.2f, float rowGap = 20f)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float side = index % 2 == 0 ? across : -across;
        return pole - forward * (rowGap * (index / 2) + (index % 2) * rowGap * 0.5f) + right * side;
    }

    /// <summary>
    /// The rivals and the player in the last slot (computer-driven when <paramref name="playerDriven"/>
    /// is false), each starting toward the first waypoint ahead of it.
    /// </summary>
    public static List<Movra_CarController> Build(RaceDirector race, Vector3 pole, Vector3 forward, bool playerDriven, float height = 0.7f,
        float rowGap = 20f, float across = 1.2f)
    {
        AICars.RegisterTemplates(Engine.Current);
        var cars = new List<Movra_CarController>();
        var rotation = VectorMath.LookRotation(forward);
        var up = new Vector3(0f, height, 0f);
        string chosen = PlayerSession.ChosenCar();
        var player = PlayerSession.Add(Slot(pole, forward, Rivals.Length, across, rowGap) + up, rotation, playerDriven ? chosen : AICars.Prefix + chosen);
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
            var car = Movra.SpawnMovra(template, Slot(pole, forward, i, across, rowGap) + up, rotation, registerAsPlayerVehicle: false, isControllable: true, isEngineRunning: true);
            if (car == null) continue;
            car.SceneObject.Name = $"{Rivals[i]}_{i + 1}";
            Prepare(race, car, isPlayer: false);
            cars.Add(car);
        }
        return cars;
    }

    /// <summary>Computer-driven cars only, one per car name, in grid order (none of them the player's).</summary>
    public static List<Movra_CarController> BuildComputerGrid(RaceDirector race, Vector3 pole, Vector3 forward, IReadOnlyList<string> carNames,
        float height = 0.7f, float rowGap = 20f)
    {
        AICars.RegisterTemplates(Engine.Current);
        var cars = new List<Movra_CarController>();
        var rotation = VectorMath.LookRotation(forward);
        for (int i = 0; i < carNames.Count; i++)
        {
            var template = Templates.Get(AICars.Prefix + carNames[i])?.GetComponent<Movra_CarController>();
            if (template == null) continue;
            var car = Movra.SpawnMovra(template, Slot(pole, forward, i, rowGap: rowGap) + new Vector3(0f, height, 0f), rotation, registerAsPlayerVehicle: false, isControllable: true, isEngineRunning: true);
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
        var ai = car.GetComponentInChildren<Movra_AI>();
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
