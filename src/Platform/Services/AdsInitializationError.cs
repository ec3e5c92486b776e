/*
 * Reasons passed to OnInitializationFailed; the house and no-advert services never use them, since
 * their Initialize only completes.
 */
namespace Platform.Services;

public enum AdsInitializationError
{
    Unknown,
    InvalidArgument,
    InternalError,
}
