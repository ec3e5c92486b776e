/*
 * Groups the colours for each selection state with their fade time, and picks the colour for a
 * given state.
 */
using Platform.Maths;

namespace Platform.UI;

/// <summary>Tints of a selectable's target graphic per state, faded over <see cref="FadeDuration"/> seconds.</summary>
public struct ColorTints
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;
    public float FadeDuration;

    /// <summary>
    /// Builds a fresh value on each access, so editing the result affects no one else. A plain
    /// new() would have every field zero instead.
    /// </summary>
    public static ColorTints Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        FadeDuration = 0.1f,
    };

    /// <summary>
    /// States without a case of their own get Normal.
    /// </summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
