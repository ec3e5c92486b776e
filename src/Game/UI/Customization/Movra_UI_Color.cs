/*
 * Maps the button's preset to a fixed colour on each click and hands it to the paint manager of
 * the current player car.
 */
using Color = Platform.Maths.Color;

namespace Game.UI.Customization;

/// <summary>A paint button with one of the preset colours.</summary>
public sealed class Movra_UI_Color : Movra_UI_CustomizationWidget
{
    /// <summary>
    /// A new member also needs an arm in ColorOf; without one it falls to the default arm and gives
    /// black with alpha 0.
    /// </summary>
    public enum PickedColor { Orange = 0, Red = 1, Green = 2, Blue = 3, Black = 4, White = 5, Cyan = 6, Magenta = 7, Pink = 8 }

    public PickedColor _pickedColor = PickedColor.Orange;

    /// <summary>The colour the preset paints; every colour is opaque (alpha 1).</summary>
    public static Color ColorOf(PickedColor picked) => picked switch
    {
        PickedColor.Orange => new Color(1f, 0.5f, 0f, 1f),
        PickedColor.Red => new Color(1f, 0f, 0f, 1f),
        PickedColor.Green => new Color(0f, 1f, 0f, 1f),
        PickedColor.Blue => new Color(0f, 0f, 1f, 1f),
        PickedColor.Black => new Color(0f, 0f, 0f, 1f),
        PickedColor.White => new Color(1f, 1f, 1f, 1f),
        PickedColor.Cyan => new Color(0f, 1f, 1f, 1f),
        PickedColor.Magenta => new Color(1f, 0f, 1f, 1f),
        PickedColor.Pink => new Color(1f, 0f, 0.5f, 1f),
        _ => new Color(0f, 0f, 0f, 0f),
    };

    /// <summary>
    /// Without a live player car, customizer or paint manager the null chain stops early, so
    /// ColorOf is not even evaluated.
    /// </summary>
    public void OnClick() => PlayerCustomizer?.PaintManager?.Paint(ColorOf(_pickedColor));
}
