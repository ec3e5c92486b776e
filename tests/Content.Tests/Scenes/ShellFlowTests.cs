/*
 * Follows the advert break from counting a return to closing the advert, and checks how the demo
 * scene's spawner swaps the player's car. NewEngine stores the advert preferences and then
 * installs the service, and AdBreak.CountReturn decides whether a return is due a break. The break
 * itself plays out over frames after the selection scene has loaded, so the tests count first,
 * load next and run Frames last.
 */
using Content.Scenes;
using Game.Scene;
using Game.Shell;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Services;
using Platform.Storage;
using Platform.UI;

namespace Content.Tests.Scenes;

/// <summary>The advert break on the way back to the car selection, and the demo scene's spawner.</summary>
public sealed class ShellFlowTests
{
    /// <summary>
    /// The preferences are written after MakeCurrent and before Install, so that the service is set
    /// up from these values. With every at 2 the first return gives no break and the second does;
    /// with 1 the first already does.
    /// </summary>
    private static Engine NewEngine(string service, int every)
    {
        var engine = new Engine(new PhysicsWorld(), new InputSystem(new HeadlessInputDevices()), new UiSystem(), new AudioSystem());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        Prefs.SetString(AdsSettings.ServiceKey, service);
        Prefs.SetString(AdsSettings.AndroidPlacementKey, "placement-from-settings");
        Prefs.SetInt(AdBreak.EveryKey, every);
        AdsSettings.Install();
        return engine;
    }

    private static void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(0.05f);
    }

    [Fact]
    public void Every_second_return_to_the_selection_shows_the_house_advert_which_closes_after_its_delay()
    {
        using var engine = NewEngine(AdsSettings.House, 2);
        using var log = Log.Capture();
        var house = (HouseAdvertisingService)Advertising.Current;
        Assert.False(AdBreak.CountReturn());
        engine.LoadScene(CarSelectionScene.Name);
        Frames(engine, 5);
        Assert.Null(house.Showing);

        Assert.True(AdBreak.CountReturn());
        engine.LoadScene(CarSelectionScene.Name);
        Frames(engine, 5);
        var screen = Assert.IsType<HouseAdScreen>(house.Showing);
        Assert.Equal(0f, Time.TimeScale);
        // Only 5 frames of 0.05 s, a quarter of a second, have run, so closing is refused. Another
        // 60 frames add 3 s and it is accepted. The time scale is 0 meanwhile, so the delay can't
        // depend on scaled time.
        Assert.False(screen.Close());
        Frames(engine, 60);
        Assert.True(screen.Close());
        Frames(engine, 2);
        Assert.Null(house.Showing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, log.Count("placement-from-settings"));
        Assert.True(log.Contains("Showing Ad: "));
        // the next advert is loaded for the next break
        Assert.True(Platform.Core.Component.FindObjectOfType<InterstitialAds>()!.IsLoaded);
    }

    [Fact]
    public void With_no_advert_service_the_break_completes_at_once_and_nothing_is_shown()
    {
        using var engine = NewEngine(AdsSettings.None, 1);
        Assert.True(AdBreak.CountReturn());
        engine.LoadScene(CarSelectionScene.Name);
        AdsShowCompletionState? ended = null;
        // Subscribed after the load, when the component exists, but before any frame runs, so that
        // an end that comes at once is still caught.
        Platform.Core.Component.FindObjectOfType<InterstitialAds>()!.ShowEnded += s => ended = s;
        Frames(engine, 3);
        Assert.True(Platform.Core.Component.FindObjectOfType<AdBreak>()!.Shown);
        Assert.Equal(AdsShowCompletionState.Completed, ended);
        Assert.Null(Platform.Core.Component.FindObjectOfType<HouseAdScreen>());
        Assert.NotEqual(0f, Time.TimeScale);
    }

    [Fact]
    public void The_demo_spawner_puts_the_chosen_car_where_the_players_car_stood_and_replaces_it()
    {
        using var engine = NewEngine(AdsSettings.None, 0);
        Assert.True(engine.LoadScene(DemoScene.Name));
        Frames(engine, 2);
        var demo = Platform.Core.Component.FindObjectOfType<Movra_Demo>()!;
        Assert.Null(Movra_SceneManager.Existing?.activePlayerVehicle);
        var first = demo.Spawn()!;
        Assert.Equal(demo.Transform.Position, first.Transform.Position);
        Frames(engine, 20);
        // Taken after 20 frames, once physics has had a second to move the car, so the next spawn
        // is compared with where the car stood and not with the spawner's position.
        var stood = first.Transform.Position;
        demo.SelectVehicle(2);
        var second = demo.Spawn()!;
        Assert.Equal(stood, second.Transform.Position);
        // The replaced car is checked as gone only after a frame has run, while the new car's
        // position is checked before one, as physics could move it.
        Frames(engine, 1);
        Assert.True(first == null, "the old car is still in the scene");
        Assert.Same(second, Movra_SceneManager.Existing!.activePlayerVehicle);
        Assert.Equal(Content.Cars.CarLibrary.CarNames[2], second.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.True(second.canControl);

        // Capturing starts only here, so the single warning expected is the one for index 99. That
        // spawn returns null and must leave the current car in place.
        using var log = Log.Capture();
        demo.SelectVehicle(99);
        Assert.Null(demo.Spawn());
        Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.Same(second, Movra_SceneManager.Existing!.activePlayerVehicle);
    }
}
