/*
 * Follows one show: HouseAdvertisingService sends either OnShowFailure alone, or OnShowStart and
 * later OnShowComplete.
 */
namespace Platform.Services;

public interface IAdsShowListener
{
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, AdsShowCompletionState state);
    void OnShowFailure(string placementId, AdsShowError error, string message);
}
