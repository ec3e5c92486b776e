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

    /// <summary>The touch hub with its canvas beneath it (the hub switches the canvas on and off).</summary>
    public static Movra_MobileInputs BuildTouchControls(UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var hub = new SceneObject(nameof(Movra_MobileInputs)).AddComponent<Movra_MobileInputs>();
        var canvas = UiBuilder.CreateCanvas("Movra_TouchCanvas", new Vector2(1920f, 1080f), 0.5f, sortingOrder: 10);
        canvas.Transform.SetParent(hub.Transform, false);
        canvas.SceneObject.SetActive(false);
        hub.mobileCanvas = canvas.SceneObject;
        var parent = canvas.Transform;
        var bottomLeft = new Vector2(0f, 0f);
        var bottomRight = new Vector2(1f, 0f);

        hub.left = Pedal(parent, "Left", "<", bottomLeft, new Vector2(140f, 150f), new Vector2(170f, 170f), theme);
        hub.right = Pedal(parent, "Right", ">", bottomLeft, new Vector2(340f, 150f), new Vector2(170f, 170f), theme);
        hub.throttle = Pedal(parent, "Throttle", "GAS", bottomRight, new Vector2(-140f, 190f), new Vector2(170f, 250f), theme);
        hub.brake = Pedal(parent, "Brake", "BRAKE", bottomRight, new Vector2(-340f, 150f), new Vector2(170f, 170f), theme);
        hub.ebrake = Pedal(parent, "Handbrake", "HAND", bottomRight, new Vector2(-340f, 350f), new Vector2(170f, 130f), theme);
        hub.nos = Pedal(parent, "NOS", "NOS", bottomRight, new Vector2(-140f, 420f), new Vector2(170f, 130f), theme);

        var wheel = UiBuilder.CreateImage(parent, new Color(1f, 1f, 1f, 0.85f), theme.RingSprite, "Steering Wheel");
        Centre(wheel.Rect, bottomLeft, new Vector2(260f, 260f), new Vector2(380f, 380f));
        wheel.SceneObject.AddComponent<CanvasGroup>();
        var spoke = UiBuilder.CreateImage(wheel.Transform, new Color(1f, 1f, 1f, 0.85f), theme.PanelSprite, "Spoke");
        spoke.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(24f, 110f));
        spoke.PointerTarget = false;
        hub.steeringWheel = wheel.SceneObject.AddComponent<Movra_UI_SteeringWheelController>();

        var stickBack = UiBuilder.CreateImage(parent, new Color(1f, 1f, 1f, 0.35f), theme.CircleSprite, "Joystick");
        Centre(stickBack.Rect, bottomLeft, new Vector2(260f, 260f), new Vector2(320f, 320f));
        var handle = UiBuilder.CreateImage(stickBack.Transform, new Color(1f, 1f, 1f, 0.9f), theme.CircleSprite, "Handle");
        handle.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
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
