/*
 * Ties one slider to one value of the player car's tuning record, picked by customizationClass.
 * Enabling the widget loads the record's value into the slider, and OnSlider sends the slider's
 * value to the car's CustomizationManager. The two directions use separate switches over the same
 * enum, so a member must map to the same value in both. Both paths end in ShowValue, which formats
 * the label from the slider itself.
 */
using System.Globalization;
using Game.Customization;
using Platform.UI;

namespace Game.UI.Customization;

/// <summary>A slider for one suspension or camber value of the car's tuning record.</summary>
public sealed class Movra_UI_CustomizationSlider : Movra_UI_CustomizationWidget
{
    public enum CustomizationClass
    {
        Cambers_Front = 0, Cambers_Rear = 1, SuspensionSprings_Front = 2, SuspensionSprings_Rear = 3,
        SuspensionDistances_Front = 4, SuspensionDistances_Rear = 5, SuspensionDampers_Front = 6, SuspensionDampers_Rear = 7,
        SuspensionTargets_Front = 8, SuspensionTargets_Rear = 9,
    }

    public CustomizationClass customizationClass;
    public Slider? slider;
    public Text? sliderValue;

    /// <summary>
    /// A slider assigned beforehand is kept; otherwise the one on this object is used, and with
    /// neither the widget does nothing.
    /// </summary>
    protected override void OnCreate() => slider ??= SceneObject.GetComponent<Slider>();

    /// <summary>
    /// Switching the object off and on reads the record again, so the slider picks up values
    /// changed elsewhere.
    /// </summary>
    protected override void OnEnable()
    {
        var data = PlayerCustomizer?.loadout?.customizationData;
        if (data == null || slider == null) return;
        // Set without notifying, so that showing the stored value is not treated as a player's
        // change and sent back to the car.
        slider.SetValueWithoutNotify(Shown(data));
        ShowValue();
    }

    /// <summary>
    /// The last arm catches SuspensionTargets_Rear and any value not listed, so a new member needs
    /// its own arm here as well as a case in OnSlider.
    /// </summary>
    private float Shown(Movra_CustomizationData d) => customizationClass switch
    {
        CustomizationClass.Cambers_Front => d.cambersFront,
        CustomizationClass.Cambers_Rear => d.cambersRear,
        CustomizationClass.SuspensionSprings_Front => d.suspensionSpringForceFront,
        CustomizationClass.SuspensionSprings_Rear => d.suspensionSpringForceRear,
        CustomizationClass.SuspensionDistances_Front => d.suspensionDistanceFront,
        CustomizationClass.SuspensionDistances_Rear => d.suspensionDistanceRear,
        CustomizationClass.SuspensionDampers_Front => d.suspensionDamperFront,
        CustomizationClass.SuspensionDampers_Rear => d.suspensionDamperRear,
        CustomizationClass.SuspensionTargets_Front => d.suspensionTargetFront,
        _ => d.suspensionTargetRear,
    };

    public void OnSlider()
    {
        var m = PlayerCustomizer?.CustomizationManager;
        // Without a manager the label is left as it was too.
        if (m == null || slider == null) return;
        float v = slider.Value;
        switch (customizationClass)
        {
            case CustomizationClass.Cambers_Front: m.SetFrontCambers(v); break;
            case CustomizationClass.Cambers_Rear: m.SetRearCambers(v); break;
            case CustomizationClass.SuspensionSprings_Front: m.SetFrontSuspensionsSpringForce(v); break;
            case CustomizationClass.SuspensionSprings_Rear: m.SetRearSuspensionsSpringForce(v); break;
            case CustomizationClass.SuspensionDistances_Front: m.SetFrontSuspensionsDistances(v); break;
            case CustomizationClass.SuspensionDistances_Rear: m.SetRearSuspensionsDistances(v); break;
            case CustomizationClass.SuspensionDampers_Front: m.SetFrontSuspensionsSpringDamper(v); break;
            case CustomizationClass.SuspensionDampers_Rear: m.SetRearSuspensionsSpringDamper(v); break;
            case CustomizationClass.SuspensionTargets_Front: m.SetFrontSuspensionsTargetPos(v); break;
            case CustomizationClass.SuspensionTargets_Rear: m.SetRearSuspensionsTargetPos(v); break;
        }
        ShowValue();
    }

    // whole units read best for springs and dampers; the small ranges keep two decimals
    private void ShowValue()
    {
        if (sliderValue == null || slider == null) return;
        // The slider's range decides, not its value: 0 to 100 shows 42.4 as "42", while a range of
        // exactly 50 or less shows "42.40".
        string format = slider.MaxValue - slider.MinValue > 50f ? "F0" : "F2";
        sliderValue.Value = slider.Value.ToString(format, CultureInfo.InvariantCulture);
    }
}
