/*
 * Collects the frame's triangles and glyphs in two growing arrays and cuts them into commands,
 * each a First/Count range of one array. A caller opens a command with BeginTriangles or
 * BeginText, adds vertices or glyphs, then calls EndCommand, which measures the range and stores
 * it. Clear rewinds the counts but keeps the arrays for the next frame.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.UI;

/// <summary>The frame's UI as geometry and glyph runs, in drawing order; reused from frame to frame.</summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[1024];
    private UiGlyph[] _glyphs = new UiGlyph[512];
    private readonly List<UiDrawCommand> _commands = [];
    private int _vertexCount, _glyphCount;
    private UiDrawCommand _open;
    private bool _isOpen;

    /// <summary>
    /// Read this after building: a later AddVertex may move the data to a larger array, leaving an
    /// earlier span on the old one.
    /// </summary>
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<UiGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);
    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public void Clear()
    {
        _vertexCount = 0; _glyphCount = 0; _commands.Clear(); _isOpen = false;
    }

    internal void BeginTriangles(Sprite? sprite, bool hasClip, Rect clip)
    {
        // Replaces a command that is still open, so EndCommand has to come first or that range is
        // never listed.
        _open = new UiDrawCommand { Kind = UiDrawKind.Triangles, Sprite = sprite, First = _vertexCount, HasClip = hasClip, Clip = clip };
        _isOpen = true;
    }

    internal void BeginText(int pixelSize, bool bold, Color color, float rotation, bool hasClip, Rect clip)
    {
        _open = new UiDrawCommand
        {
            Kind = UiDrawKind.Text, First = _glyphCount, FontPixelSize = pixelSize, Bold = bold, Color = color,
            RotationDegrees = rotation, HasClip = hasClip, Clip = clip,
        };
        _isOpen = true;
    }

    internal void AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = new UiVertex(position, uv, color);
    }

    internal void AddGlyph(int codepoint, Vector2 position)
    {
        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[_glyphCount++] = new UiGlyph { Codepoint = codepoint, Position = position };
    }

    internal void EndCommand()
    {
        if (!_isOpen) return;
        _isOpen = false;
        // Counts what was added since the begin call: First 6 with 18 vertices now gives 12, four
        // triangles. Empty runs are dropped.
        _open.Count = (_open.Kind == UiDrawKind.Text ? _glyphCount : _vertexCount) - _open.First;
        if (_open.Count > 0) _commands.Add(_open);
    }
}
