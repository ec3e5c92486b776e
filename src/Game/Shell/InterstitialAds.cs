using Platform.Core;
using Platform.Services;
using Platform.Storage;

namespace Game.Shell;

/// <summary>
/// Keeps one interstitial loaded and shows it on request. Whatever way a show ends (completed,
/// skipped or failed) the next advert is loaded, so a single failure never leaves the game without one.
/// </summary>
public class InterstitialAds : Component, IAdsLoadListener, IAdsShowListener
{
    public string androidAdID = "";
    public string iOSAdID = "";
    public string adID = "";

    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; private set; }
    public int Loads { get; private set; }

    /// <summary>Raised when a show ends, however it ended (the placement id is not passed on).</summary>
    public event Action<AdsShowCompletionState>? ShowEnded;

    protected override void OnCreate()
    {
        if (androidAdID.Length == 0) androidAdID = Prefs.GetString(AdsSettings.AndroidPlacementKey, "");
        if (iOSAdID.Length == 0) iOSAdID = Prefs.GetString(AdsSettings.IOSPlacementKey, "");
        adID = AdsSettings.IsIOS ? iOSAdID : androidAdID;
        LoadAd();
    }

    public void LoadAd()
    {
        Log.Info("Loading Ad: " + AdsSettings.Redacted);
        IsLoaded = false;
        Loads++;
        Advertising.Current.Load(adID, this);
    }

    public void ShowAd()
    {
        if (IsShowing) return;
        Log.Info("Showing Ad: " + AdsSettings.Redacted);
        IsShowing = true;
        IsLoaded = false;
        Advertising.Current.Show(adID, this);
    }

    public void OnAdLoaded(string placementId) => IsLoaded = true;

    public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) => IsLoaded = false;

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    public void OnShowComplete(string placementId, AdsShowCompletionState state) => Ended(state);

    public void OnShowFailure(string placementId, AdsShowError error, string message) => Ended(AdsShowCompletionState.Unknown);

    private void Ended(AdsShowCompletionState state)
    {
        IsShowing = false;
        // a component gone with its scene loads nothing more
        if (!IsDestroyed) LoadAd();
        ShowEnded?.Invoke(state);
    }
}
