/*
 * Names easing curves; Linear is the default value, being zero.
 */
namespace Platform.UI;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
}
