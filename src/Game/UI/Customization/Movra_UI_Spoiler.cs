namespace Game.UI.Customization;

/// <summary>Fits one of the car's spoilers (−1: none).</summary>
public sealed class Movra_UI_Spoiler : Movra_UI_CustomizationWidget
{
    public int index = -1;

    public void OnClick() => PlayerCustomizer?.SpoilerManager?.Upgrade(index);
}
