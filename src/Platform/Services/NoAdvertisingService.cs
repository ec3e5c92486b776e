namespace Platform.Services;

/// <summary>The default: no adverts at all. Every call succeeds at once, so a show completes without showing anything.</summary>
public sealed class NoAdvertisingService : IAdvertisingService
{
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        IsInitialized = true;
        listener.OnInitializationComplete();
    }

    public void Load(string placementId, IAdsLoadListener listener) => listener.OnAdLoaded(placementId);

    public void Show(string placementId, IAdsShowListener listener)
    {
        listener.OnShowStart(placementId);
        listener.OnShowComplete(placementId, AdsShowCompletionState.Completed);
    }
}
