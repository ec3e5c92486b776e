/*
 * The platform reported by IPlatformServices.Platform; HeadlessPlatformServices always answers
 * Headless.
 */
namespace Platform.Services;

public enum PlatformKind
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Headless,
}
