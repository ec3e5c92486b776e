using Platform.Core;

namespace Game.UI.Customization;

/// <summary>Chooses where the next decals go: every decal button of the scene takes this place.</summary>
public sealed class Movra_UI_DecalSetLocation : Movra_UI_CustomizationWidget
{
    public int location;

    public void Upgrade()
    {
        foreach (var d in Platform.Core.Scene.DefaultTarget.FindObjectsOfType<Movra_UI_Decal>(true)) d.SetLocation(location);
    }

    public void SetLocation(int newLocation) => location = newLocation;
}
