/*
 * Reasons passed to OnAdFailedToLoad; HouseAdvertisingService answers NoFill when its advert list
 * is empty.
 */
namespace Platform.Services;

public enum AdsLoadError
{
    Unknown,
    Initialization,
    InvalidArgument,
    NoFill,
}
