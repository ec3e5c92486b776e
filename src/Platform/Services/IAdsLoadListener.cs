/*
 * Receives a placement's load result, possibly before the Load call returns.
 */
namespace Platform.Services;

public interface IAdsLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, AdsLoadError error, string message);
}
