namespace Game.UI.Customization;

/// <summary>Forgets the stored customization and brings back the car as built.</summary>
public sealed class Movra_UI_DeleteCustomization : Movra_UI_CustomizationWidget
{
    public void OnClick() => PlayerCustomizer?.Delete();
}
