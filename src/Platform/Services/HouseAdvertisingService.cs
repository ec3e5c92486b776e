/*
 * Serves the game's own adverts through the usual initialise, load, show sequence, answering each
 * request through its listener. Load fetches nothing: it only notes the placement id, and Show
 * uses that note up, so every show needs its own load. Show then picks the next advert and hands
 * HouseAdScreen a callback that frees the service and tells the listener how the advert ended.
 */
using Platform.Core;

namespace Platform.Services;

/// <summary>
/// Adverts of the game's own content: a full-screen interstitial the player can close once
/// <see cref="CloseDelay"/> seconds have passed. The adverts rotate in their listed order.
/// </summary>
public sealed class HouseAdvertisingService : IAdvertisingService
{
    /// <summary>
    /// Held by reference, so the list must not shrink later: Show indexes it without checking the
    /// count again.
    /// </summary>
    private readonly IReadOnlyList<HouseAd> _ads;
    private int _next;
    /// <summary>
    /// One slot only: loading B after A leaves A not ready.
    /// </summary>
    private string? _loaded;
    private HouseAdScreen? _showing;

    public HouseAdvertisingService(IReadOnlyList<HouseAd> ads, float closeDelay = 3f)
    {
        _ads = ads;
        // Out-of-range delays are clamped, so -1 gives 0 and 45 gives 30; NaN and infinities give
        // 3.
        CloseDelay = float.IsFinite(closeDelay) ? Math.Clamp(closeDelay, 0f, 30f) : 3f;
    }

    public float CloseDelay { get; }
    public bool IsInitialized { get; private set; }
    public bool IsShowing => _showing != null;

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        // Set before the listener is told, so it can call Load from inside its callback.
        IsInitialized = true;
        listener.OnInitializationComplete();
    }

    public void Load(string placementId, IAdsLoadListener listener)
    {
        if (!IsInitialized) { listener.OnAdFailedToLoad(placementId, AdsLoadError.Initialization, "The advertising service is not initialised."); return; }
        if (string.IsNullOrEmpty(placementId)) { listener.OnAdFailedToLoad(placementId, AdsLoadError.InvalidArgument, "No placement given."); return; }
        if (_ads.Count == 0) { listener.OnAdFailedToLoad(placementId, AdsLoadError.NoFill, "No house adverts to show."); return; }
        _loaded = placementId;
        listener.OnAdLoaded(placementId);
    }

    public void Show(string placementId, IAdsShowListener listener)
    {
        if (!IsInitialized) { listener.OnShowFailure(placementId, AdsShowError.NotInitialized, "The advertising service is not initialised."); return; }
        // Tested before readiness, so a repeated Show during an advert is answered AlreadyShowing,
        // not NotReady.
        if (_showing != null) { listener.OnShowFailure(placementId, AdsShowError.AlreadyShowing, "An advert is already showing."); return; }
        if (_loaded is null || _loaded != placementId) { listener.OnShowFailure(placementId, AdsShowError.NotReady, "The placement is not loaded."); return; }
        _loaded = null;
        var ad = _ads[_next];
        // Wraps at the end: three adverts give 0, 1, 2, 0. The count is not zero here, because
        // Load refuses an empty list and only Load sets the placement.
        _next = (_next + 1) % _ads.Count;
        listener.OnShowStart(placementId);
        _showing = HouseAdScreen.Create(ad, CloseDelay, state =>
        {
            // Cleared before the listener hears of it, so it may load and show the next advert
            // from OnShowComplete.
            _showing = null;
            listener.OnShowComplete(placementId, state);
        });
    }

    /// <summary>The interstitial on screen, if any.</summary>
    public HouseAdScreen? Showing => _showing;
}
