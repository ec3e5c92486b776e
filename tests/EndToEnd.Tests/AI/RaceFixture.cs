/*
 * Owns an engine with a physics world and one test scene, and steps it without a window. The
 * constructor makes the engine current and registers the game's scenes before it loads the test
 * scene, whose build callback fills in Race, Cars and Layout as far as the test needs them. Tests
 * then call Run, read the state and dispose the fixture, which disposes the engine.
 */
using System.Numerics;
using Content;
using Content.City;
using Content.Race;
using Game.AI;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace EndToEnd.Tests.AI;

/// <summary>Headless race scenes built for the tests, run at the game's fixed step.</summary>
public sealed class RaceFixture : IDisposable
{
    public readonly Engine Engine;
    /// <summary>
    /// Stays null unless the build callback sets it, as does Layout.
    /// </summary>
    public RaceDirector Race = null!;
    public List<Movra_CarController> Cars = [];
    public CityLayout Layout = null!;

    public RaceFixture(Action<RaceFixture> build)
    {
        Engine = new Engine(new PhysicsWorld());
        Engine.MakeCurrent();
        ContentRegistry.RegisterScenes(Engine);
        Engine.LoadScene("test-race", _ => build(this));
    }

    /// <summary>The district with its route and mesh, and these cars on the grid, all computer-driven.</summary>
    public static RaceFixture District(IReadOnlyList<string> cars, int laps = 3) => new(f =>
    {
        // The layout comes first because the city, the race and the grid position are all derived
        // from it.
        f.Layout = RaceScenes.District();
        CityDistrict.Build(f.Layout, night: false);
        f.Race = DistrictRace.Add(f.Layout, laps);
        var (pole, forward) = DistrictRace.Grid(f.Layout);
        f.Cars = RaceGrid.BuildComputerGrid(f.Race, pole, forward, cars);
    });

    /// <summary>
    /// Steps 50 frames per simulated second, with fractions of a frame dropped: 6 s is 300 frames.
    /// The condition is tested after each frame, so at least one frame runs before it can stop the
    /// loop.
    /// </summary>
    public void Run(float seconds, Func<bool>? until = null)
    {
        int frames = (int)(seconds * 50f);
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(0.02f);
            if (until is not null && until()) return;
        }
    }

    public void Dispose() => Engine.Dispose();
}
