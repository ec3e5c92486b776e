/*
 * Holds no size of its own: each access goes through Engine.Current, so values follow whichever
 * engine is current at that moment.
 */
using Platform.Core;

namespace Platform.Rendering;

/// <summary>The current engine's frame size (<see cref="Engine.Display"/>).</summary>
public static class Display
{
    public static int Width { get => Engine.Current.Display.Width; set => Engine.Current.Display.Width = value; }
    public static int Height { get => Engine.Current.Display.Height; set => Engine.Current.Display.Height = value; }
    public static float Aspect => Engine.Current.Display.Aspect;
}
