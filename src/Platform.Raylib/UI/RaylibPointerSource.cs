using System.Numerics;
using Platform.UI;
using Raylib_cs;

namespace Platform.Raylib.UI;

/// <summary>
/// Reads the mouse (three buttons and the wheel) and, when enabled, touch points straight from raylib,
/// flipping positions to the UI's bottom-left origin. The desktop back-end reports the pressed mouse as
/// touch point 0, so touches are off by default there.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    public bool ReadTouches { get; set; }

    public Vector2 ScreenSize => new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    public void ReadPointers(List<PointerSample> pointers)
    {
        float h = Raylib_cs.Raylib.GetScreenHeight();
        var m = Raylib_cs.Raylib.GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y);
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        pointers.Add(new PointerSample(-1, pos, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left), Scroll: new Vector2(wheel.X, wheel.Y)));
        pointers.Add(new PointerSample(-2, pos, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right)));
        pointers.Add(new PointerSample(-3, pos, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle)));
        if (!ReadTouches) return;
        int count = Raylib_cs.Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib_cs.Raylib.GetTouchPointId(i);
            if (id < 0) continue;
            var t = Raylib_cs.Raylib.GetTouchPosition(i);
            pointers.Add(new PointerSample(id, new Vector2(t.X, h - t.Y), true, IsTouch: true));
        }
    }
}
