/*
 * Turns a tap on a dashboard button into one input manager call chosen by buttonType, then brings
 * the button's overlay in line with the player's car. Click dispatches the command and ends in
 * Check, which asks OverlayState what the car's parts say and applies the answer to imageOn. The
 * component keeps no on/off state of its own, so the car stays the only source. Check also runs on
 * enabling and on each vehicle change while enabled; nothing here polls per frame.
 */
using Game.Input;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.UI;

namespace Game.UI;

/// <summary>A touch button of the dashboard: forwards its click to the input manager and shows an "on" overlay.</summary>
public class Movra_UI_DashboardButton : Component, IPointerClickHandler
{
    public ButtonType buttonType;
    public SceneObject? imageOn;

    /// <summary>
    /// Created on the first enable and reused, so later enables allocate no new delegate and
    /// OnDisable removes the same one that was added.
    /// </summary>
    private Movra_Events.onVehicleChanged? _onVehicleChanged;

    protected override void OnEnable()
    {
        _onVehicleChanged ??= Check;
        Movra_Events.OnVehicleChanged += _onVehicleChanged;
        // Catches up with vehicle changes raised while the button was disabled and unsubscribed.
        Check();
    }

    protected override void OnDisable()
    {
        if (_onVehicleChanged is not null) Movra_Events.OnVehicleChanged -= _onVehicleChanged;
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        var input = Movra_InputManager.Instance;
        switch (buttonType)
        {
            case ButtonType.StartEngine: input.StartEngine(); break;
            case ButtonType.StopEngine: input.StopEngine(); break;
            case ButtonType.ABS: input.ABS(); break;
            case ButtonType.ESP: input.ESP(); break;
            case ButtonType.TCS: input.TCS(); break;
            case ButtonType.Headlights: input.LowBeamHeadlights(); break;
            case ButtonType.LeftIndicator: input.IndicatorLeftlights(); break;
            case ButtonType.RightIndicator: input.IndicatorRightlights(); break;
            case ButtonType.HazardLights: input.Indicatorlights(); break;
            case ButtonType.ChangeCamera: input.ChangeCamera(); break;
            case ButtonType.SteeringHelper: input.SteeringHelper(); break;
            case ButtonType.TractionHelper: input.TractionHelper(); break;
            case ButtonType.AngularDragHelper: input.AngularDragHelper(); break;
            case ButtonType.TurnHelper: input.TurnHelper(); break;
        }
        // Must follow the switch: the overlay is read back from the car, so a toggle made during
        // the call shows at once.
        Check();
    }

    /// <summary>Refreshes the overlay from the player car; types without an overlay leave it as it is.</summary>
    public void Check()
    {
        if (imageOn == null) return;
        var car = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (car == null) return;
        bool? on = OverlayState(buttonType, car);
        // Null skips the update, and an overlay already in the right state is not set again.
        if (on is { } state && imageOn.ActiveSelf != state) imageOn.SetActive(state);
    }

    /// <summary>What the overlay shows for a type, or null when the type has none (or the car lacks the part).</summary>
    public static bool? OverlayState(ButtonType type, Movra_CarController car)
    {
        var stability = car.Stability;
        switch (type)
        {
            // Reads the ABS, ESP and TCS switches, not the Engaged flags that tint the canvas
            // icons.
            case ButtonType.ABS: return stability != null ? stability.ABS : null;
            case ButtonType.ESP: return stability != null ? stability.ESP : null;
            case ButtonType.TCS: return stability != null ? stability.TCS : null;
            case ButtonType.SteeringHelper: return stability != null ? stability.steeringHelper : null;
            case ButtonType.TractionHelper: return stability != null ? stability.tractionHelper : null;
            case ButtonType.AngularDragHelper: return stability != null ? stability.angularDragHelper : null;
            case ButtonType.TurnHelper: return stability != null ? stability.turnHelper : null;
            case ButtonType.Headlights:
                var lights = car.Lights;
                return lights != null ? lights.lowBeamHeadlights : null;
            case ButtonType.TrailAttachDetach:
                var attacher = car.OtherAddonsManager?.TrailAttacher;
                // With an attacher, a trailer gives true and none gives false; without an attacher
                // the result is null.
                return attacher != null ? attacher.attachedTrailer != null : null;
            default: return null;
        }
    }
}
