using Game.Customization;
using Game.Scene;
using Platform.Core;

namespace Game.UI.Customization;

/// <summary>Base of the customization widgets: each acts on the player car's customizer, and does nothing without one.</summary>
public abstract class Movra_UI_CustomizationWidget : Component
{
    protected static Movra_Customizer? PlayerCustomizer
    {
        get
        {
            var car = Movra_SceneManager.Existing?.activePlayerVehicle;
            return car != null && !car.IsDestroyed ? car.Customizer : null;
        }
    }
}
