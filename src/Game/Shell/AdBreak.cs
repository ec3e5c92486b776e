using Platform.Core;
using Platform.Storage;

namespace Game.Shell;

/// <summary>
/// The game's moment for an interstitial: every Nth return from the drive to the car selection
/// ("Ads.EveryNthReturn", 3 unless set; 0 never). Placed beside the interstitial on the selection
/// screen; it shows the advert once the screen has started and the advert is loaded. With the
/// default service (none) the show completes at once and nothing is seen.
/// </summary>
public sealed class AdBreak : Component
{
    public const string EveryKey = "Ads.EveryNthReturn";
    public const int DefaultEvery = 3;

    /// <summary>The returns to the selection counted on one engine.</summary>
    public sealed class Returns
    {
        public int count;
        public bool pending;
    }

    private InterstitialAds? _ads;
    private bool _armed;

    /// <summary>Whether this break showed its advert.</summary>
    public bool Shown { get; private set; }

    /// <summary>Counts a return from the drive to the selection; true when this one is due an advert.</summary>
    public static bool CountReturn()
    {
        var returns = Engine.Current.Owned.Get<Returns>();
        returns.count++;
        int every = Prefs.GetInt(EveryKey, DefaultEvery);
        if (every < 0 || every > 1000)
        {
            Log.Warning($"Stored setting {EveryKey} = {every} is outside 0..1000; using {DefaultEvery}.");
            every = DefaultEvery;
        }
        returns.pending = every > 0 && returns.count % every == 0;
        return returns.pending;
    }

    protected override void OnCreate() => _ads = GetComponent<InterstitialAds>();

    protected override void OnStart() => _armed = Engine.Current.Owned.Get<Returns>().pending;

    protected override void OnFrame()
    {
        var returns = Engine.Current.Owned.Get<Returns>();
        if (!returns.pending || _ads == null || !_ads.IsLoaded) return;
        returns.pending = false;
        Shown = true;
        _ads.ShowAd();
    }

    // an advert that could not be shown here is not carried to another screen
    protected override void OnDestroyed()
    {
        if (_armed) Engine.Current.Owned.Get<Returns>().pending = false;
    }
}
