using System.Numerics;
using Game.Camera;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Input;

/// <summary>
/// What the player drives with, added to a scene in one call: the input manager, the player camera
/// rig and the touch controls (canvas, pedals, buttons, steering wheel and joystick; shown only
/// while the settings enable touch input). On desktop the mouse presses the touch controls too.
/// </summary>
public sealed class PlayerRig
{
    public required Movra_InputManager InputManager { get; init; }
    public required Movra_Camera Camera { get; init; }
    public required Movra_MobileInputs TouchControls { get; init; }

    /// <summary>
    /// Builds the rig into the scene being built (or the active scene). The camera follows the given
    /// car, else the scene's player car when there already is one (later cars are handed to it by
    /// the scene manager as they spawn).
    /// </summary>
    public static PlayerRig Build(Movra_CarController? follow = null)
    {
        var manager = Movra_InputManager.Existing ?? new SceneObject(nameof(Movra_InputManager)).AddComponent<Movra_InputManager>();
        var camera = Movra_CameraRig.Create();
        var target = follow != null ? follow : Movra_SceneManager.Existing?.activePlayerVehicle;
        if (target != null) camera.SetTarget(target);
        var touch = BuildTouchControls();
        return new PlayerRig { InputManager = manager, Camera = camera, TouchControls = touch };
    }

    /// <summary>
    /// The touch hub with its canvas beneath it (the hub switches the canvas on and off). The canvas shares
    /// the HUD's reference size and scaling, so the controls keep clear of the HUD's read-outs at any size:
    /// the steering controls sit at the bottom right of the three-dimensional dash, the pedals above the
    /// tachometer, its icons and the NOS bottle, below the dashboard buttons.
    /// </summary>
    public static Movra_MobileInputs BuildTouchControls(UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var hub = new SceneObject(nameof(Movra_MobileInputs)).AddComponent<Movra_MobileInputs>();
        var canvas = UiBuilder.CreateCanvas("Movra_TouchCanvas", Game.UI.HudBuilder.Reference, 0.5f, sortingOrder: 10);
        canvas.Transform.SetParent(hub.Transform, false);
        canvas.SceneObject.SetActive(false);
        hub.mobileCanvas = canvas.SceneObject;
        var parent = canvas.Transform;
        var bottomLeft = new Vector2(0f, 0f);
        var bottomRight = new Vector2(1f, 0f);

        hub.left = Pedal(parent, "Left", "<", bottomLeft, new Vector2(312f, 76f), new Vector2(114f, 114f), theme);
        hub.right = Pedal(parent, "Right", ">", bottomLeft, new Vector2(442f, 76f), new Vector2(114f, 114f), theme);
        hub.throttle = Pedal(parent, "Throttle", "GAS", bottomRight, new Vector2(-80f, 414f), new Vector2(114f, 168f), theme);
        hub.brake = Pedal(parent, "Brake", "BRAKE", bottomRight, new Vector2(-210f, 388f), new Vector2(114f, 114f), theme);
        hub.ebrake = Pedal(parent, "Handbrake", "HAND", bottomRight, new Vector2(-210f, 516f), new Vector2(114f, 86f), theme);
        hub.nos = Pedal(parent, "NOS", "NOS", bottomRight, new Vector2(-80f, 560f), new Vector2(114f, 86f), theme);

        var wheel = UiBuilder.CreateImage(parent, new Color(1f, 1f, 1f, 0.85f), theme.RingSprite, "Steering Wheel");
        Centre(wheel.Rect, bottomLeft, new Vector2(392f, 142f), new Vector2(252f, 252f));
        wheel.SceneObject.AddComponent<CanvasGroup>();
        var spoke = UiBuilder.CreateImage(wheel.Transform, new Color(1f, 1f, 1f, 0.85f), theme.PanelSprite, "Spoke");
        spoke.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(16f, 74f));
        spoke.PointerTarget = false;
        hub.steeringWheel = wheel.SceneObject.AddComponent<Movra_UI_SteeringWheelController>();

        var stickBack = UiBuilder.CreateImage(parent, new Color(1f, 1f, 1f, 0.35f), theme.CircleSprite, "Joystick");
        Centre(stickBack.Rect, bottomLeft, new Vector2(372f, 126f), new Vector2(214f, 214f));
        var handle = UiBuilder.CreateImage(stickBack.Transform, new Color(1f, 1f, 1f, 0.9f), theme.CircleSprite, "Handle");
        handle.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(86f, 86f));
        handle.PointerTarget = false;
        var stick = stickBack.SceneObject.AddComponent<Movra_UI_Joystick>();
        stick.backgroundSprite = stickBack.Rect;
        stick.handleSprite = handle.Rect;
        hub.joystick = stick;
        return hub;
    }

    /// <summary>Places a widget's centre at an offset from one anchor point of the canvas.</summary>
    private static void Centre(UiRect rect, Vector2 anchor, Vector2 offset, Vector2 size) =>
        rect.Set(anchor, anchor, new Vector2(0.5f, 0.5f), offset, size);

    private static Movra_UIController Pedal(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, UiTheme theme)
    {
        var button = UiBuilder.CreateButton(parent, label, theme, name);
        Centre(button.Rect, anchor, position, size);
        // Pedals are held, never focused by keyboard or pad navigation.
        button.Navigation = NavigationMode.None;
        return button.SceneObject.AddComponent<Movra_UIController>();
    }
}
