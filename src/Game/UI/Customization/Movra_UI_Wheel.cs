namespace Game.UI.Customization;

/// <summary>Fits one wheel of the wheel catalogue (−1: the car's own wheels).</summary>
public sealed class Movra_UI_Wheel : Movra_UI_CustomizationWidget
{
    public int wheelIndex = -1;

    public void OnClick() => PlayerCustomizer?.WheelManager?.UpdateWheel(wheelIndex);
}
