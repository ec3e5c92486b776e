using Platform.Rendering;

namespace Game.UI.Customization;

/// <summary>Puts a decal material at the chosen place (0 front, 1 back, 2 left, 3 right).</summary>
public sealed class Movra_UI_Decal : Movra_UI_CustomizationWidget
{
    public int location;
    public Material? material;

    public void Upgrade() => PlayerCustomizer?.DecalManager?.Upgrade(location, material);

    public void SetLocation(int newLocation) => location = newLocation;
}
