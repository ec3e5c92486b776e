using Game.Customization;
using Platform.UI;
using Color = Platform.Maths.Color;

namespace Game.UI.Customization;

/// <summary>Three sliders picking the wheel-smoke or headlight colour; the car changes in frames where the colour moved.</summary>
public sealed class Movra_ColorPickerBySliders : Movra_UI_CustomizationWidget
{
    public enum ColorType { WheelSmoke = 0, Headlights = 1 }

    public ColorType colorType;
    public Color color = Color.White;
    public Color oldColor = Color.White;
    public Slider? redSlider;
    public Slider? greenSlider;
    public Slider? blueSlider;
    /// <summary>Optional swatch showing the picked colour.</summary>
    public Image? swatch;

    protected override void OnEnable()
    {
        var data = PlayerCustomizer?.loadout?.customizationData;
        if (data != null)
        {
            var stored = colorType == ColorType.WheelSmoke ? data.wheelSmokeColor : data.headlightColor;
            // a record that never held this colour (alpha 0) shows the picker's own colour, not black
            if (stored.a > 0f) color = stored;
        }
        oldColor = color;
        redSlider?.SetValueWithoutNotify(color.r);
        greenSlider?.SetValueWithoutNotify(color.g);
        blueSlider?.SetValueWithoutNotify(color.b);
        if (swatch != null) swatch.Color = color;
    }

    protected override void OnFrame()
    {
        if (redSlider == null || greenSlider == null || blueSlider == null) return;
        color = new Color(redSlider.Value, greenSlider.Value, blueSlider.Value, 1f);
        if (swatch != null) swatch.Color = color;
        if (!Movra_CustomizationLoadout.SameColor(color, oldColor) && PlayerCustomizer?.CustomizationManager is { } m)
        {
            if (colorType == ColorType.WheelSmoke) m.SetSmokeColor(color);
            else m.SetHeadlightsColor(color);
        }
        oldColor = color;
    }
}
