using System.Numerics;

namespace Platform.UI;

/// <summary>
/// One pointer as a device reports it this frame. Screen pixels, origin bottom-left, y up.
/// The mouse reports each button (ids -1, -2, -3) every frame, pressed or not; a touch is reported
/// (pressed) only while the finger is down.
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Pressed, bool IsTouch = false, Vector2 Scroll = default);
