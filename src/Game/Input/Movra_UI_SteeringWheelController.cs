using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Input;

/// <summary>
/// An on-screen steering wheel turned by dragging around its centre. It turns up to
/// <see cref="steeringWheelMaximumsteerAngle"/> each way, springs back to the centre when let go,
/// and outputs the angle as -1..1 in steps of 0.01.
/// </summary>
public class Movra_UI_SteeringWheelController : Component
{
    public Image? steeringWheelTexture;
    public float input;
    private float steeringWheelAngle;
    public float steeringWheelMaximumsteerAngle = 270f;
    /// <summary>Return speed; the wheel comes back by this × 100 degrees per second.</summary>
    public float steeringWheelResetPosSpeed = 20f;
    /// <summary>Touches this close to the centre, in pixels, do not turn the wheel.</summary>
    public float steeringWheelCenterDeadZoneRadius = 5f;
    public UiRect? steeringWheelRect;
    public CanvasGroup? steeringWheelCanvasGroup;
    private float steeringWheelTempAngle;
    private float steeringWheelNewAngle;
    private bool steeringWheelPressed;
    private Vector2 steeringWheelCenter;
    private Vector2 steeringWheelTouchPos;
    public EventTrigger? eventTrigger;

    /// <summary>The current wheel angle in degrees, positive turned right.</summary>
    public float SteeringWheelAngle => steeringWheelAngle;

    protected override void OnCreate()
    {
        if (steeringWheelTexture == null) steeringWheelTexture = GetComponent<Image>();
        if (steeringWheelTexture == null) return;
        steeringWheelRect = steeringWheelTexture.Rect;
        if (steeringWheelCanvasGroup == null) steeringWheelCanvasGroup = steeringWheelTexture.SceneObject.GetComponent<CanvasGroup>();
        steeringWheelCenter = steeringWheelRect.ScreenPosition;

        var pictureObject = steeringWheelTexture.SceneObject;
        eventTrigger = pictureObject.GetComponent<EventTrigger>() ?? pictureObject.AddComponent<EventTrigger>();
        eventTrigger.AddListener(EventTriggerType.PointerDown, OnWheelDown);
        eventTrigger.AddListener(EventTriggerType.Drag, OnWheelDrag);
        eventTrigger.AddListener(EventTriggerType.EndDrag, OnWheelReleased);
        // A tap that never becomes a drag ends with a pointer up only; it must let go of the wheel too.
        eventTrigger.AddListener(EventTriggerType.PointerUp, OnWheelReleased);
    }

    protected override void OnEnable() => Release();

    protected override void OnDisable() => Release();

    public float GetSteeringWheelInput() => input;

    public bool IsPressed() => steeringWheelPressed;

    private void OnWheelDown(PointerEventData pointer)
    {
        // The layout may have moved the wheel since it was created.
        if (steeringWheelRect != null) steeringWheelCenter = steeringWheelRect.LocalToScreen(steeringWheelRect.LocalRect.Center);
        steeringWheelPressed = true;
        steeringWheelTouchPos = pointer.Position;
        steeringWheelTempAngle = AngleFromUp(steeringWheelTouchPos - steeringWheelCenter);
    }

    private void OnWheelDrag(PointerEventData pointer) => steeringWheelTouchPos = pointer.Position;

    private void OnWheelReleased(PointerEventData pointer) => steeringWheelPressed = false;

    private void Release()
    {
        steeringWheelPressed = false;
        input = 0f;
    }

    protected override void OnAfterFrame()
    {
        if (steeringWheelCanvasGroup == null || steeringWheelRect == null)
        {
            if (steeringWheelTexture != null && steeringWheelTexture.Enabled) steeringWheelTexture.Enabled = false;
            return;
        }
        if (steeringWheelTexture != null && !steeringWheelTexture.Enabled) steeringWheelTexture.Enabled = true;

        if (steeringWheelPressed)
        {
            Vector2 fromCentre = steeringWheelTouchPos - steeringWheelCenter;
            steeringWheelNewAngle = AngleFromUp(fromCentre);
            if (fromCentre.Length() > steeringWheelCenterDeadZoneRadius)
            {
                float change = steeringWheelNewAngle - steeringWheelTempAngle;
                steeringWheelAngle += steeringWheelTouchPos.X > steeringWheelCenter.X ? change : -change;
            }
            steeringWheelAngle = Mathx.Clamp(steeringWheelAngle, -steeringWheelMaximumsteerAngle, steeringWheelMaximumsteerAngle);
            steeringWheelTempAngle = steeringWheelNewAngle;
        }
        else if (!Mathx.Approximately(steeringWheelAngle, 0f))
        {
            // Close to the centre the wheel snaps straight; the picture and output follow in the same frame.
            if (MathF.Abs(steeringWheelResetPosSpeed) > MathF.Abs(steeringWheelAngle))
                steeringWheelAngle = 0f;
            else
                steeringWheelAngle = Mathx.MoveTowards(steeringWheelAngle, 0f, steeringWheelResetPosSpeed * Time.DeltaTime * 100f);
        }

        steeringWheelRect.Transform.Rotation = Euler.ToQuaternion(0f, 0f, -steeringWheelAngle);
        float max = steeringWheelMaximumsteerAngle;
        float ratio = max != 0f ? steeringWheelAngle / max : 0f;
        input = MathF.Round(ratio * 100f, MidpointRounding.ToEven) / 100f;
    }

    /// <summary>Unsigned angle in degrees between screen up and a direction; 0 for a zero direction.</summary>
    public static float AngleFromUp(Vector2 direction)
    {
        float lengths = direction.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(direction.Y / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
