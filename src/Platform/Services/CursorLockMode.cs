/*
 * Cursor modes held by IPlatformServices.CursorLock; None comes first, so an unset property starts
 * there.
 */
namespace Platform.Services;

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}
