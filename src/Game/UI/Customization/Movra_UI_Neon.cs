using Platform.Rendering;

namespace Game.UI.Customization;

/// <summary>Switches the neon kit to a material of its catalogue (the "none" material switches it off).</summary>
public sealed class Movra_UI_Neon : Movra_UI_CustomizationWidget
{
    public Material? material;

    public void Upgrade() => PlayerCustomizer?.NeonManager?.Upgrade(material);
}
