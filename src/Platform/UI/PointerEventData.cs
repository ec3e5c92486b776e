using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The state of one pointer as handed to handlers. Each pointer (mouse button, finger) keeps its own
/// record for as long as it exists; handlers must not keep it beyond the call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; 0 and up for touches.</summary>
    public int PointerId { get; internal set; }

    public bool IsTouch { get; internal set; }

    /// <summary>The left mouse button or a finger: the pointer that uses widgets.</summary>
    public bool IsPrimary => PointerId == -1 || IsTouch;

    /// <summary>Screen position in pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (mouse only; positive y scrolls up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>When set by a drag handler's initialise call, dragging starts without the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    /// <summary>The object that received the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is inside (for enter and exit).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    internal bool EligibleForClick;
    internal SceneObject? RawPress;
    internal bool SeenThisFrame;
    internal bool Hovers;

    public override string ToString() => $"Pointer {PointerId} at {Position} (delta {Delta})";
}
