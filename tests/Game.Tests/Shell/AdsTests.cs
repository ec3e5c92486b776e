/*
 * Checks the advert flow from the components that request adverts down to the service that answers
 * them. NewEngine prepares an engine with stored ids and, if given, a service; the tests then load
 * a scene with the ad components and watch calls, events and log. ScriptedService lets a test
 * decide when a show ends, while the house service is driven by real frames. The last test talks
 * to the house service directly, with Listener noting its answers.
 */
using Game.Shell;
using Platform.Core;
using Platform.Input;
using Platform.Services;
using Platform.Storage;
using Platform.UI;
using Xunit;

namespace Game.Tests.Shell;

public sealed class AdsTests
{
    /// <summary>A service that answers only when the test tells it to.</summary>
    private sealed class ScriptedService : IAdvertisingService
    {
        public readonly List<string> Calls = [];
        public IAdsShowListener? Shown;
        public bool IsInitialized { get; set; }
        /// <summary>
        /// Answers with a failure before returning, so every test with this service also covers
        /// starting up without a working network.
        /// </summary>
        public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) { Calls.Add("init " + gameId); listener.OnInitializationFailed(AdsInitializationError.InternalError, "offline"); }
        public void Load(string placementId, IAdsLoadListener listener) { Calls.Add("load " + placementId); listener.OnAdLoaded(placementId); }
        /// <summary>
        /// Only keeps the listener. The show stays open until the test calls the listener, which
        /// makes the state in between visible.
        /// </summary>
        public void Show(string placementId, IAdsShowListener listener) { Calls.Add("show " + placementId); Shown = listener; }
    }

    /// <summary>
    /// Distinctive values, so that finding either in a log line can only mean that the id was
    /// written there.
    /// </summary>
    private const string SecretGame = "game-7f3a91";
    private const string SecretPlacement = "placement-c0ffee";

    /// <summary>
    /// The engine is made current first because Prefs and Advertising are reached statically, with
    /// no engine passed to them. The ids are stored before a scene loads, since the ad components
    /// need them as they start.
    /// </summary>
    private static Engine NewEngine(IAdvertisingService? service = null)
    {
        var engine = new Engine(new InputSystem(new HeadlessInputDevices()), new UiSystem());
        engine.MakeCurrent();
        Prefs.SetString(AdsSettings.AndroidGameIdKey, SecretGame);
        Prefs.SetString(AdsSettings.AndroidPlacementKey, SecretPlacement);
        if (service is not null) Advertising.Current = service;
        return engine;
    }

    /// <summary>
    /// The null row stands for a show that fails, which has no completion state of its own.
    /// </summary>
    [Theory]
    [InlineData(AdsShowCompletionState.Completed)]
    [InlineData(AdsShowCompletionState.Skipped)]
    [InlineData(null)]
    public void Every_end_of_a_show_loads_the_next_ad_and_no_id_reaches_the_log(AdsShowCompletionState? end)
    {
        var service = new ScriptedService();
        using var engine = NewEngine(service);
        using var log = Log.Capture();
        InterstitialAds ads = null!;
        AdsInitializer init = null!;
        engine.LoadScene("ads", _ =>
        {
            var o = new SceneObject("Ads");
            init = o.AddComponent<AdsInitializer>();
            ads = o.AddComponent<InterstitialAds>();
        });
        // The load follows even though initialization failed, so a failed start does not keep
        // adverts from being requested.
        Assert.Equal(["init " + SecretGame, "load " + SecretPlacement], service.Calls);
        Assert.False(init.Initialized);
        Assert.True(ads.IsLoaded);

        ads.ShowAd();
        Assert.True(ads.IsShowing);
        if (end is { } state) service.Shown!.OnShowComplete(SecretPlacement, state);
        else service.Shown!.OnShowFailure(SecretPlacement, AdsShowError.NotReady, "none loaded");
        Assert.False(ads.IsShowing);
        // One load at start-up and one after the show ended, so the next advert is ready whichever
        // way this one finished.
        Assert.Equal(2, ads.Loads);
        Assert.Equal("load " + SecretPlacement, service.Calls[^1]);

        Assert.Contains(log.Entries, e => e.Message.StartsWith("Loading Ad: ", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Showing Ad: ", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message.Contains("InternalError - offline", StringComparison.Ordinal));
        // The lines for loading and showing are still written, as checked above, but without the
        // ids.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(SecretGame, StringComparison.Ordinal) || e.Message.Contains(SecretPlacement, StringComparison.Ordinal));
    }

    [Fact]
    public void No_service_completes_at_once()
    {
        using var engine = NewEngine();
        Assert.IsType<NoAdvertisingService>(AdsSettings.Install());
        InterstitialAds ads = null!;
        var ends = new List<AdsShowCompletionState>();
        engine.LoadScene("ads", _ => ads = new SceneObject("Ads").AddComponent<InterstitialAds>());
        // Subscribed before the show because this service ends it inside ShowAd; a later
        // subscriber would miss the event. No frame is run for the same reason.
        ads.ShowEnded += ends.Add;
        ads.ShowAd();
        Assert.Equal([AdsShowCompletionState.Completed], ends);
        Assert.True(ads.IsLoaded);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, as " House " shows. An empty name means no
    /// service and is no mistake, so only the unknown "popups" logs a warning.
    /// </summary>
    [Theory]
    [InlineData("house", typeof(HouseAdvertisingService), false)]
    [InlineData(" House ", typeof(HouseAdvertisingService), false)]
    [InlineData("none", typeof(NoAdvertisingService), false)]
    [InlineData("", typeof(NoAdvertisingService), false)]
    [InlineData("popups", typeof(NoAdvertisingService), true)]
    public void Stored_service_name_picks_the_service_and_an_unknown_one_falls_back_with_one_line(string name, Type expected, bool warns)
    {
        using var engine = NewEngine();
        using var log = Log.Capture();
        // Stored before Install, which reads the name to choose the service.
        Prefs.SetString(AdsSettings.ServiceKey, name);
        Assert.IsType(expected, AdsSettings.Install());
        Assert.Same(Advertising.Current, Advertising.Current);
        Assert.Equal(warns ? 1 : 0, log.AtLeast(LogLevel.Warning).Count());
    }

    [Fact]
    public void House_advert_closes_only_after_its_delay_and_holds_the_game_meanwhile()
    {
        using var engine = NewEngine(new HouseAdvertisingService(AdsSettings.HouseAds, closeDelay: 2f));
        var service = (HouseAdvertisingService)Advertising.Current;
        InterstitialAds ads = null!;
        var ends = new List<AdsShowCompletionState>();
        engine.LoadScene("ads", _ =>
        {
            var o = new SceneObject("Ads");
            o.AddComponent<AdsInitializer>();
            ads = o.AddComponent<InterstitialAds>();
        });
        ads.ShowEnded += ends.Add;
        Assert.True(ads.IsLoaded);
        ads.ShowAd();
        engine.RunFrame(0.02f);
        var screen = service.Showing!;
        Assert.NotNull(screen);
        // The game stands still while the advert is up, so the close delay has to count time that
        // ignores the time scale; scaled time would never reach 2 seconds.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(screen.Close());
        // 60 frames of 0.05 make 3 seconds, past the delay of 2. The attempt above came after a
        // single frame of 0.02 and had to be turned down.
        for (int i = 0; i < 60; i++) engine.RunFrame(0.05f);
        Assert.True(screen.CanClose);
        Assert.True(screen.Close());
        // Closing is followed by one frame before the end of the show, the restored time scale and
        // the next load are checked.
        engine.RunFrame(0.02f);
        Assert.Equal([AdsShowCompletionState.Completed], ends);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(service.Showing);
        Assert.True(ads.IsLoaded);

        // a second show, cut short by a scene change, ends skipped and the game runs again
        ads.ShowAd();
        engine.RunFrame(0.02f);
        // Loading a scene takes the advert's screen away before it could be closed. The show must
        // still report an end, or the game would stay stopped at time scale 0.
        engine.LoadScene("next", _ => { });
        engine.RunFrame(0.02f);
        Assert.Equal([AdsShowCompletionState.Completed, AdsShowCompletionState.Skipped], ends);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void House_service_refuses_a_show_that_was_not_loaded_or_has_nothing_to_show()
    {
        using var engine = NewEngine();
        var empty = new HouseAdvertisingService([]);
        var listener = new Listener();
        // Loading before Initialize is refused as such. After it, the empty advert list gives
        // NoFill, so the two causes can be told apart.
        empty.Load("p", listener);
        Assert.Equal("failed Initialization", listener.Last);
        empty.Initialize("", false, listener);
        empty.Load("p", listener);
        Assert.Equal("failed NoFill", listener.Last);
        var house = new HouseAdvertisingService(AdsSettings.HouseAds);
        house.Initialize("", false, listener);
        // Initialized but not loaded, so the show is refused. Initialize has just replaced the
        // listener's text, so this answer cannot be left over from an earlier call.
        house.Show("p", listener);
        Assert.Equal("show failed NotReady", listener.Last);
        house.Load("p", listener);
        // A load counts only for its own placement: "p" is ready, but "other" was never loaded and
        // is refused.
        house.Show("other", listener);
        Assert.Equal("show failed NotReady", listener.Last);
    }

    /// <summary>
    /// Keeps just the latest answer as text, with the error's name added, as in "failed NoFill".
    /// One object serves all three listener roles, so each new callback overwrites the one before.
    /// </summary>
    private sealed class Listener : IAdsInitializationListener, IAdsLoadListener, IAdsShowListener
    {
        public string Last = "";
        public void OnInitializationComplete() => Last = "init";
        public void OnInitializationFailed(AdsInitializationError error, string message) => Last = "init failed";
        public void OnAdLoaded(string placementId) => Last = "loaded";
        public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) => Last = "failed " + error;
        public void OnShowStart(string placementId) => Last = "start";
        public void OnShowClick(string placementId) => Last = "click";
        public void OnShowComplete(string placementId, AdsShowCompletionState state) => Last = "complete " + state;
        public void OnShowFailure(string placementId, AdsShowError error, string message) => Last = "show failed " + error;
    }
}
