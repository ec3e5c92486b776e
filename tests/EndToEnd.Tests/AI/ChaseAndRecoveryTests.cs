/*
 * Runs two computer-driven situations headless and judges them by how they develop over simulated
 * time. Each test builds its scene in the callback given to RaceFixture, keeps references to the
 * drivers in locals, then steps the engine with Run. The callback passed to Run samples the state
 * after each frame, because the closest gap and a spell of reversing are gone by the time the run
 * ends.
 */
using System.Numerics;
using Content.City;
using Content.Race;
using Content.Scenes;
using Game.AI;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Navigation;
using Xunit;

namespace EndToEnd.Tests.AI;

/// <summary>A police car chasing a car on a fixed route, and a car that starts against a wall.</summary>
public class ChaseAndRecoveryTests
{
    /// <summary>
    /// Takes a position on the ground and spawns the car 0.7 m above it, facing along forward. The
    /// name must have a template under AICars.Prefix that carries a car controller.
    /// </summary>
    private static Movra_CarController Spawn(string car, Vector3 at, Vector3 forward)
    {
        var template = Templates.Get(AICars.Prefix + car)!.GetComponent<Movra_CarController>()!;
        return Movra.SpawnMovra(template, at + new Vector3(0f, 0.7f, 0f), VectorMath.LookRotation(forward), false, true, true)!;
    }

    [Fact]
    public void PoliceCarClosesOnACarDrivingAFixedRoute()
    {
        // Both are filled in by the scene callback, which has run by the time the fixture's
        // constructor returns.
        Movra_CarController runner = null!;
        Movra_AI police = null!;
        using var f = new RaceFixture(fx =>
        {
            fx.Layout = RaceScenes.District();
            CityDistrict.Build(fx.Layout, night: false);
            fx.Race = DistrictRace.Add(fx.Layout, laps: 0);
            var (pole, forward) = DistrictRace.Grid(fx.Layout);
            // the runner: a computer driver on the route, held to 50 km/h, tagged as the player
            runner = Spawn("Hatchback", pole, forward);
            runner.SceneObject.Tag = "Player";
            var ai = runner.GetComponent<Movra_AI>()!;
            ai.waypointsContainer = fx.Race.route;
            ai.currentWaypointIndex = RaceGrid.FirstAhead(fx.Race.route, pole, forward, 20f);
            ai.limitSpeed = true;
            ai.maximumSpeed = 50f;
            // The police car starts 60 m behind the runner on the same line and has to make up
            // that gap.
            police = RaceScenes.AddPolice(pole - forward * 60f, forward)!;
        });
        f.Run(6f);
        float early = Vector3.Distance(runner.Transform.Position, police.Transform.Position);
        Assert.Same(runner.Transform, police.targetChase);
        float closest = early;
        f.Run(50f, () =>
        {
            closest = MathF.Min(closest, Vector3.Distance(runner.Transform.Position, police.Transform.Position));
            // Returning false keeps the run going for all 2500 frames, so the minimum covers the
            // whole 50 s.
            return false;
        });
        // Both limits must hold: from an early gap of 55 m the car must come within 15 m, but from
        // 40 m it must come within 10 m.
        Assert.True(closest < early - 30f && closest < 15f, $"gap {early:F0} m after 6 s, closest {closest:F0} m");
    }

    [Fact]
    public void CarStartingAgainstAWallReversesAndDrivesOnToItsWaypoint()
    {
        Movra_AI ai = null!;
        using var f = new RaceFixture(fx =>
        {
            TestTrackScene.BuildTrack(fx.Engine.ActiveScene);
            new SceneObject("Navigation").AddComponent<NavMeshSurface>().settings = TestTrackRace.NavSettings();
            var route = new SceneObject("Route");
            var w = new SceneObject("W0", route.Transform);
            // About 62 m from the car's start and on the far side from the wall, so driving
            // forward cannot reach it.
            w.Transform.Position = new Vector3(10f, 0f, -130f);
            w.AddComponent<Movra_Waypoint>().targetSpeed = 30f;
            var container = route.AddComponent<Movra_AIWaypointsContainer>();
            // nose two metres from the wall, a little askew, the waypoint behind
            var car = Spawn("Hatchback", new Vector3(0f, 0f, -191.5f), Euler.ToQuaternion(0f, 170f, 0f) is var q ? Vector3.Transform(Vector3.UnitZ, q) : default);
            ai = car.GetComponent<Movra_AI>()!;
            ai.waypointsContainer = container;
        });
        bool reversed = false;
        f.Run(60f, () =>
        {
            // reversingNow tells the state of the moment, so it is latched here; the run ends once
            // a waypoint has been passed.
            reversed |= ai.reversingNow;
            return ai.totalWaypointsPassed > 0;
        });
        Assert.True(reversed, "the car never reversed");
        Assert.True(ai.totalWaypointsPassed > 0, $"stuck at {ai.Transform.Position}");
    }
}
