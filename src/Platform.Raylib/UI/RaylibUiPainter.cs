/*
 * Renders the UI draw list over a frame already drawn. DrawOverlay builds the list and walks its
 * commands in order, keeping the scissor rectangle in step, and hands each command's slice of
 * vertices or glyphs to DrawTriangles or DrawGlyphs. UI positions have y pointing up from the
 * bottom edge, so every step subtracts y from the screen height. Sprite textures are uploaded on
 * first use and kept until Dispose, so drawing and disposal both need the raylib window open.
 */
using Platform.Core;
using Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Raylib.UI;

/// <summary>
/// Draws the UI system's draw list over the frame: textured triangles through rlgl (sprites uploaded once
/// per version), glyph runs from the font cache at their exact pixel size, scissor clipping for masks.
/// </summary>
public sealed class RaylibUiPainter : IScreenOverlay, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int TrianglesPerBatch = 256;

    private readonly UiSystem _ui;
    private readonly RaylibFontCache _fonts;
    /// <summary>
    /// A version differing from the sprite's own means its pixels changed since upload; valid is
    /// false where the upload failed, and such an entry owns no texture to unload.
    /// </summary>
    private readonly Dictionary<Sprite, (Texture2D texture, int version, bool valid)> _textures = [];

    public RaylibUiPainter(UiSystem ui, RaylibFontCache fonts, int order = 1000)
    {
        _ui = ui;
        _fonts = fonts;
        Order = order;
        // Text is measured by the same cache that later draws it, so layout and drawn glyphs
        // agree.
        ui.FontMetrics = fonts;
    }

    public int Order { get; }

    public void DrawOverlay(int screenWidth, int screenHeight)
    {
        // Must come before the list is built. An attached pointer source reports a screen size of
        // its own, so this one is only used without it.
        if (_ui.PointerSource is null) _ui.ScreenSize = new System.Numerics.Vector2(screenWidth, screenHeight);
        var list = _ui.BuildDrawList();
        // Flushes what was batched earlier, because culling state applies when a batch is drawn,
        // not when its vertices are queued.
        Rlgl.DrawRenderBatchActive();
        // Flipping y reverses each triangle's winding, so culling could drop visible faces.
        Rlgl.DisableBackfaceCulling();
        bool clipping = false;
        Platform.UI.Rect clip = default;
        var vertices = list.Vertices;
        var glyphs = list.Glyphs;
        float h = screenHeight;
        foreach (var cmd in list.Commands)
        {
            // The scissor is touched only when the clip changes, so neighbouring commands under
            // one mask can share a batch.
            if (cmd.HasClip != clipping || (cmd.HasClip && cmd.Clip != clip))
            {
                if (clipping) Raylib_cs.Raylib.EndScissorMode();
                clipping = cmd.HasClip;
                clip = cmd.Clip;
                if (clipping)
                {
                    // Edges round outward so partly covered pixels stay visible. With h 720, YMin
                    // 100.5 and YMax 200.25, y0 is 519 and y1 is 620, a height of 101. An inverted
                    // rectangle gets size 0 and hides everything.
                    int x0 = (int)MathF.Floor(clip.XMin), x1 = (int)MathF.Ceiling(clip.XMax);
                    int y0 = (int)MathF.Floor(h - clip.YMax), y1 = (int)MathF.Ceiling(h - clip.YMin);
                    Raylib_cs.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }
            if (cmd.Kind == UiDrawKind.Triangles) DrawTriangles(vertices.Slice(cmd.First, cmd.Count), cmd.Sprite, h);
            else DrawGlyphs(glyphs.Slice(cmd.First, cmd.Count), cmd, h);
        }
        if (clipping) Raylib_cs.Raylib.EndScissorMode();
        // The queued UI has to be drawn before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Triangles go out as quads with the last corner repeated: the quad mode keeps the bound texture
    /// with the draw call, as raylib's own textured shapes do.
    /// </summary>
    private void DrawTriangles(ReadOnlySpan<UiVertex> vertices, Sprite? sprite, float h)
    {
        // Raylib's default texture is a white pixel, so a command without a sprite shows its plain
        // vertex colours.
        uint texture = sprite is null ? Rlgl.GetTextureIdDefault() : TextureOf(sprite);
        for (int start = 0; start < vertices.Length; start += TrianglesPerBatch * 3)
        {
            int n = Math.Min(TrianglesPerBatch * 3, vertices.Length - start);
            // Drops an incomplete last triangle: 1000 vertices go out as 768, then 232 cut to 231.
            n -= n % 3;
            // Each triangle takes four vertices as a quad, 1024 for a full batch. Making room
            // before Begin keeps a flush from falling inside the run.
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(RlQuads);
            for (int i = start; i < start + n; i += 3)
            {
                Emit(vertices[i], h);
                Emit(vertices[i + 1], h);
                Emit(vertices[i + 2], h);
                Emit(vertices[i + 2], h);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Colour and texture coordinate come first because rlgl attaches the current ones to a vertex
    /// when it is issued.
    /// </summary>
    private static void Emit(in UiVertex v, float h)
    {
        Rlgl.Color4ub(ToByte(v.Color.r), ToByte(v.Color.g), ToByte(v.Color.b), ToByte(v.Color.a));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, h - v.Position.Y);
    }

    private void DrawGlyphs(ReadOnlySpan<UiGlyph> glyphs, in UiDrawCommand cmd, float h)
    {
        var font = _fonts.GetFont(cmd.FontPixelSize, cmd.Bold);
        float size = _fonts.GetDrawSize(cmd.FontPixelSize, cmd.Bold);
        var c = cmd.Color;
        var tint = new RlColor(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        bool turned = MathF.Abs(cmd.RotationDegrees) > 0.01f;
        foreach (var g in glyphs)
        {
            if (!turned)
            {
                // Whole pixels keep the 1:1 atlas sharp.
                var p = new System.Numerics.Vector2(MathF.Round(g.Position.X), MathF.Round(h - g.Position.Y));
                Raylib_cs.Raylib.DrawTextCodepoint(font, g.Codepoint, p, size, tint);
            }
            else
            {
                // Moving the origin to the glyph before rotating turns it about its own position,
                // hence the zero draw position. The angle is negated because the y flip mirrors
                // the direction of turning.
                Rlgl.PushMatrix();
                Rlgl.Translatef(g.Position.X, h - g.Position.Y, 0f);
                Rlgl.Rotatef(-cmd.RotationDegrees, 0f, 0f, 1f);
                Raylib_cs.Raylib.DrawTextCodepoint(font, g.Codepoint, System.Numerics.Vector2.Zero, size, tint);
                Rlgl.PopMatrix();
            }
        }
    }

    private uint TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var t))
        {
            // A failed sprite stays on the default texture, so its load and warning are not
            // repeated every frame.
            if (!t.valid) return Rlgl.GetTextureIdDefault();
            if (t.version == sprite.Version) return t.texture.Id;
            // Updating in place needs exactly four bytes per texel of the existing texture, 16384
            // for 64 by 64; otherwise it is unloaded and uploaded anew.
            if (sprite.Pixels is { } px && px.Length == t.texture.Width * t.texture.Height * 4)
            {
                Raylib_cs.Raylib.UpdateTexture(t.texture, px);
                _textures[sprite] = (t.texture, sprite.Version, true);
                return t.texture.Id;
            }
            Raylib_cs.Raylib.UnloadTexture(t.texture);
        }
        var loaded = Upload(sprite, out bool valid);
        _textures[sprite] = (loaded, sprite.Version, valid);
        return valid ? loaded.Id : Rlgl.GetTextureIdDefault();
    }

    private static unsafe Texture2D Upload(Sprite sprite, out bool valid)
    {
        Texture2D tex;
        if (sprite.Pixels is { } px)
        {
            // The array is pinned only while raylib copies it to the GPU. The image borrows that
            // memory, so it must not be unloaded.
            fixed (byte* data = px)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            string? file = sprite.File;
            if (file is null || !File.Exists(file))
            {
                Log.Warning($"Sprite image '{file}' was not found; drawing it plain.");
                valid = false;
                return default;
            }
            tex = Raylib_cs.Raylib.LoadTexture(file);
        }
        valid = Raylib_cs.Raylib.IsTextureValid(tex);
        if (!valid)
        {
            Log.Warning($"Sprite '{sprite.Name}' could not be uploaded; drawing it plain.");
            return tex;
        }
        sprite.SetLoadedSize(tex.Width, tex.Height);
        Raylib_cs.Raylib.SetTextureFilter(tex, sprite.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var (tex, _, valid) in _textures.Values)
            if (valid) Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
