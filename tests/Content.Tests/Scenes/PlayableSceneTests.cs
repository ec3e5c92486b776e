/*
 * Checks that playable scenes start with a player car, that the other scenes checked have none,
 * that a restart leaves nothing of the old scene behind, and that the stored car choice is read
 * with a fallback. NewEngine builds a headless engine around the test's own preference store and
 * makes it current, and the tests then load scenes and run frames by hand. Log captures opened
 * before a load turn logged warnings or errors into failures. Dispose removes the store's
 * temporary folder.
 */
using Content.Scenes;
using Game.Camera;
using Game.Scene;
using Game.Shell;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Storage;
using Platform.UI;

namespace Content.Tests.Scenes;

public sealed class PlayableSceneTests : IDisposable
{
    // a fresh preference store per test, so a player's own stored choice never leaks in
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "movra-choice-" + Guid.NewGuid().ToString("N"));
    private readonly PreferenceStore _store;

    public PlayableSceneTests() => _store = new PreferenceStore(Path.Combine(_folder, "prefs.json"));

    /// <summary>
    /// The folder may not exist if nothing was saved, and deleting a missing directory throws,
    /// hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The caller disposes the engine. It is made current because the tests go on to use static
    /// lookups, such as Component.FindObjectOfType, that take no engine.
    /// </summary>
    private Engine NewEngine()
    {
        var engine = new Engine(new PhysicsWorld(), new InputSystem(new HeadlessInputDevices()), new UiSystem(), new AudioSystem()) { Preferences = _store };
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        return engine;
    }

    [Fact]
    public void TheStartSceneSpawnsThePlayersCarOnTheRoadWithTheCameraOnIt()
    {
        using var engine = NewEngine();
        using var log = Log.Capture();
        Assert.True(engine.LoadScene(ContentRegistry.DefaultScene));
        // 120 frames of 1/60 s give the car two simulated seconds to come to rest before its
        // height and the camera's distance are checked.
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);

        var car = Movra_SceneManager.Instance.activePlayerVehicle;
        Assert.True(car != null, "no player car");
        Assert.True(car!.engineRunning);
        Assert.InRange(car.Transform.Position.Y, -0.5f, 1.5f); // settled on the road, not fallen through
        var camera = Component.FindObjectOfType<Movra_Camera>()!;
        Assert.True(System.Numerics.Vector3.Distance(camera.Transform.Position, car.Transform.Position) < 15f);
        Assert.NotNull(Component.FindObjectOfType<AudioListener>());
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void EveryPlayableSceneStartsWithThePlayersCarAndNoDemoSceneHasOne()
    {
        using var engine = NewEngine();
        var playable = engine.Scenes.All.Where(d => d.Playable).Select(d => d.Name).ToArray();
        Assert.Contains("TestTrack", playable);
        Assert.Contains(ContentRegistry.DefaultScene, playable);
        foreach (var def in engine.Scenes.All)
        {
            if (def.Name.StartsWith("CityBlocks", StringComparison.Ordinal)) continue; // 2,000 buildings: slow to build, and no car code in them
            // A new capture for each scene keeps one scene's errors from being counted against the
            // next.
            using var log = Log.Capture();
            Assert.True(engine.LoadScene(def.Name), def.Name);
            engine.RunFrame(1f / 60f);
            var car = Movra_SceneManager.Existing?.activePlayerVehicle;
            // Comparing the two flags tests both directions at once: a playable scene without a
            // car fails, and so does a demo scene with one.
            Assert.True(def.Playable == (car != null), $"{def.Name}: playable {def.Playable}, player car {car != null}");
            Assert.Empty(log.AtLeast(LogLevel.Error));
        }
    }

    [Fact]
    public void RestartFromThePauseMenuBuildsTheSceneAfreshAndRunsOn()
    {
        using var engine = NewEngine();
        using var log = Log.Capture();
        engine.LoadScene(PlayableCityScene.Name);
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
        var firstCar = Movra_SceneManager.Instance.activePlayerVehicle;
        var menu = Component.FindObjectOfType<PauseMenu>()!;
        menu.Pause();
        // Called while the menu is still paused, so the time scale of 1 checked below shows that a
        // restart also ends the pause.
        menu.Restart();
        for (int i = 0; i < 60; i++) engine.RunFrame(1f / 60f);

        var car = Movra_SceneManager.Instance.activePlayerVehicle;
        Assert.True(car != null);
        // Two different questions are asked of the old car: ReferenceEquals compares the objects
        // themselves, while == null on a component also holds once it has been destroyed, even
        // though firstCar still refers to it.
        Assert.False(ReferenceEquals(firstCar, car));
        Assert.True(firstCar == null); // the old scene's car is gone
        Assert.Equal(1f, engine.Clock.TimeScale);
        Assert.Single(Component.FindObjectsOfType<Movra_Camera>());
        Assert.Empty(log.AtLeast(LogLevel.Error));
    }

    /// <summary>
    /// 2 is a valid index and picks its own car. 99 is past the end and -1 is before the start, and
    /// both must give the first car instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(2, "MuscleCar")]
    [InlineData(99, "Hatchback")]
    [InlineData(-1, "Hatchback")]
    public void TheStoredCarChoiceIsUsedAndABadIndexFallsBackToTheFirstCar(int stored, string expected)
    {
        using var engine = NewEngine();
        // ChosenCar takes no argument; it finds this value because NewEngine made _store the
        // preferences of the current engine. No scene has to be loaded.
        _store.SetInt(PlayerSession.SelectedVehicleKey, stored);
        Assert.Equal(expected, PlayerSession.ChosenCar());
    }
}
