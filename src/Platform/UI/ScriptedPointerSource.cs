/*
 * Keeps a table of simulated pointers by id, mouse buttons at -1 to -3 and touches from 0, and
 * appends it to the caller's list on each ReadPointers. Entries persist between reads, so a press
 * or touch stays reported until it is released or lifted. Wheel movement instead accumulates and
 * is cleared by each read.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>Pointers set by code: tests and tools click, drag and touch by coordinates.</summary>
public sealed class ScriptedPointerSource : IPointerSource
{
    private readonly Dictionary<int, PointerSample> _pointers = [];
    private Vector2 _scroll;

    public ScriptedPointerSource(float width = 1920f, float height = 1080f) => ScreenSize = new Vector2(width, height);

    public Vector2 ScreenSize { get; set; }

    /// <summary>Moves the mouse (all three buttons keep their state).</summary>
    public void MoveMouse(Vector2 position)
    {
        for (int id = -1; id >= -3; id--)
        {
            // An id not yet in the table counts as released.
            bool pressed = _pointers.TryGetValue(id, out var s) && s.Pressed;
            _pointers[id] = new PointerSample(id, position, pressed);
        }
    }

    public void PressMouse(Vector2 position, int button = 0) { MoveMouse(position); SetMouseButton(button, true); }

    public void ReleaseMouse(int button = 0) => SetMouseButton(button, false);

    public void ScrollMouse(Vector2 delta) => _scroll += delta;

    public void Touch(int id, Vector2 position)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), "Touch ids start at 0.");
        _pointers[id] = new PointerSample(id, position, true, IsTouch: true);
    }

    public void Lift(int id) => _pointers.Remove(id);

    public void ReadPointers(List<PointerSample> pointers)
    {
        // Only id -1 carries the scroll, so one wheel movement is not reported once per button.
        foreach (var p in _pointers.Values)
            pointers.Add(p.Id == -1 ? p with { Scroll = _scroll } : p);
        _scroll = Vector2.Zero;
    }

    private void SetMouseButton(int button, bool pressed)
    {
        // Buttons 0, 1 and 2 map to ids -1, -2 and -3; other values are clamped, so 5 also gives
        // -3.
        int id = -1 - Math.Clamp(button, 0, 2);
        var pos = _pointers.TryGetValue(-1, out var s) ? s.Position : Vector2.Zero;
        if (!_pointers.ContainsKey(-1)) MoveMouse(pos);
        _pointers[id] = new PointerSample(id, pos, pressed);
    }
}
