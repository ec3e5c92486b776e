namespace Game.UI.Customization;

/// <summary>Fits one of the car's sirens (−1: none).</summary>
public sealed class Movra_UI_Siren : Movra_UI_CustomizationWidget
{
    public int index = -1;

    public void Upgrade() => PlayerCustomizer?.SirenManager?.Upgrade(index);
}
