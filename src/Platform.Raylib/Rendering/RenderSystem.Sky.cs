/*
 * Paints a camera's background as vertical gradients, bending the colour at the horizon when that
 * falls inside the rectangle. RenderCamera calls it before setting the camera's viewport, so x and
 * topY are window pixels.
 */
using System.Numerics;
using Platform.Rendering;
using RL = Raylib_cs.Raylib;
using static Platform.Raylib.Rendering.ColorConversion;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    // the sky as a screen gradient split at the horizon, inside the camera's rectangle (top-left origin)
    private static void DrawSky(Camera cam, SkySettings sky, int x, int topY, int w, int h)
    {
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        // Looking straight up or down leaves no horizontal part to normalize, so the up vector
        // takes its place.
        if (flat.LengthSquared() < 1e-6f) flat = cam.Transform.Up;
        var top = sky.Sample(cam.ViewportPointToRay(new Vector3(0.5f, 1f, 0)).Direction);
        var bottom = sky.Sample(cam.ViewportPointToRay(new Vector3(0.5f, 0f, 0)).Direction);
        var hor = sky.HorizonColor;
        var vp = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
        // Viewport y grows upward and screen y downward: 0.75 with h = 400 gives row 100.
        float y = (1f - vp.Y) * h;
        if (vp.Z <= 0 || y <= 0 || y >= h)
        {
            RL.DrawRectangleGradientV(x, topY, w, h, ToRl(top), ToRl(bottom));
            return;
        }
        int hy = (int)y;
        RL.DrawRectangleGradientV(x, topY, w, hy, ToRl(top), ToRl(hor));
        RL.DrawRectangleGradientV(x, topY + hy, w, h - hy, ToRl(hor), ToRl(bottom));
    }
}
