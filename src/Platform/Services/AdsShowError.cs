/*
 * Reasons a show is refused; HouseAdvertisingService tests NotInitialized, then AlreadyShowing,
 * then NotReady.
 */
namespace Platform.Services;

public enum AdsShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    InvalidArgument,
    AlreadyShowing,
}
