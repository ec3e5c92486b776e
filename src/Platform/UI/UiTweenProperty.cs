/*
 * Decides which type a tween casts its target to.
 */
namespace Platform.UI;

public enum UiTweenProperty
{
    Alpha,
    Position,
    Scale,
    Color,
}
