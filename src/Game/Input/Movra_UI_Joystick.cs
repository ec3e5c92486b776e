using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Input;

/// <summary>
/// A virtual stick: dragging inside the background moves the handle, and the offset from the
/// background's centre, in units of its radius (at most 1), is the output.
/// </summary>
public class Movra_UI_Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public UiRect? backgroundSprite;
    public UiRect? handleSprite;

    private Vector2 inputVector;
    private Vector2 joystickPosition;

    /// <summary>The camera the canvas renders through; none for a screen-space canvas.</summary>
    public Platform.Rendering.Camera? ReferenceCamera => null;

    public float inputHorizontal => inputVector.X;
    public float inputVertical => inputVector.Y;

    protected override void OnStart() => RefreshCentre();

    protected override void OnEnable() => Clear();

    protected override void OnDisable() => Clear();

    public void OnPointerDown(PointerEventData pointer) { }

    // The stick follows the finger from the first pixel.
    public void OnInitializePotentialDrag(PointerEventData pointer) => pointer.UseDragThreshold = false;

    public void OnDrag(PointerEventData pointer)
    {
        if (backgroundSprite == null) return;
        // The centre is re-read on every drag so a resized window never leaves it stale.
        RefreshCentre();
        Vector2 d = pointer.Position - joystickPosition;
        float radius = backgroundSprite.ScreenRect.width * 0.5f;
        inputVector = radius > 0f && d.Length() <= radius ? d / radius : VectorMath.NormalizeOrZero(d);
        if (handleSprite != null) handleSprite.AnchoredPosition = inputVector * backgroundSprite.Width * 0.5f;
    }

    public void OnPointerUp(PointerEventData pointer) => Clear();

    private void RefreshCentre()
    {
        if (backgroundSprite == null) return;
        joystickPosition = backgroundSprite.LocalToScreen(backgroundSprite.LocalRect.Center);
    }

    private void Clear()
    {
        inputVector = Vector2.Zero;
        if (handleSprite != null) handleSprite.AnchoredPosition = Vector2.Zero;
    }
}
