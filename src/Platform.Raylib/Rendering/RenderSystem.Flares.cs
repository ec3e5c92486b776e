using System.Numerics;
using Platform.Rendering;
using RL = Raylib_cs.Raylib;
using PMaterial = Platform.Rendering.Material;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    private readonly EffectMesh _flareMesh = new();
    private readonly PMaterial _flareMaterial = new(ShaderKind.Additive, "Flare");

    /// <summary>The view's flares as additive screen-facing glows of the brightness their data gives, all in one draw;
    /// the view has already left out (or faded) those hidden behind something.</summary>
    private void DrawFlares(Camera cam, Vector3 camPos)
    {
        var flares = _view.Flares;
        if (flares.Length == 0) return;
        _flareMesh.Begin();
        var up = cam.Transform.Up;
        var right = cam.Transform.Right;
        var fwd = cam.Transform.Forward;
        float tan = MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        var shown = _view.FlareVisibility;
        for (int i = 0; i < flares.Length; i++)
        {
            var f = flares[i];
            float brightness = f.brightness * shown[i];
            var p = f.Transform.Position;
            var to = p - camPos;
            float z = Vector3.Dot(to, fwd);
            // constant size on screen, pulled a little toward the camera so its own lamp does not hide it
            float half = f.size * MathF.Min(brightness, 4f) * (cam.orthographic ? cam.orthographicSize : z * tan);
            var q = p - Vector3.Normalize(to) * MathF.Min(0.5f, z * 0.5f);
            var c = f.color * MathF.Min(brightness, 1f);
            c.a = 1f;
            Vector3 rx = right * half, uy = up * half;
            _flareMesh.Quad(q - rx - uy, q - rx + uy, q + rx + uy, q + rx - uy, c, c, c, c);
        }
        if (_flareMesh.Quads == 0) return;
        _flareMesh.End();
        var prog = _plain!;
        ApplyMaterial(prog, _flareMaterial);
        prog.Material.Maps[0].Texture = _glow;
        prog.Set(prog.Textured, 1);
        var mesh = _flareMesh.Gpu.Mesh;
        mesh.TriangleCount = _flareMesh.Quads * 2;
        RL.DrawMesh(mesh, prog.Material, Matrix4x4.Identity);
        Stats.DrawCalls++;
        ForgetMaterial();
    }
}
