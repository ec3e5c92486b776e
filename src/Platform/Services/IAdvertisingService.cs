namespace Platform.Services;

/// <summary>
/// Interstitial advertising: initialise once with a game id, then load and show placements.
/// Every call answers through its listener, possibly at once, always on the main thread.
/// </summary>
public interface IAdvertisingService
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);
    void Load(string placementId, IAdsLoadListener listener);
    void Show(string placementId, IAdsShowListener listener);
}
