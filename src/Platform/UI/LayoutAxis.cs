/*
 * Chooses the direction in which a LayoutGroup stacks its children.
 */
namespace Platform.UI;

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}
