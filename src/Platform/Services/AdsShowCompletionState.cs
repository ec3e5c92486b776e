/*
 * How a show ended: HouseAdScreen reports Completed when closed and Skipped when destroyed before
 * that.
 */
namespace Platform.Services;

public enum AdsShowCompletionState
{
    Completed,
    Skipped,
    Unknown,
}
