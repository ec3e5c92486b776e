using System.Numerics;
using System.Text;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// A text in its element's rectangle: size in canvas units (drawn at the matching pixel size, so it stays
/// crisp), colour, alignment, optional word wrapping, line spacing, bold. Lines longer than the rectangle
/// overflow it unless wrapping is on; at most <see cref="MaxLines"/> lines are shown.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    // characters set through SetValue, shown without a string until Value is read
    private char[] _chars = [];
    private int _charCount;
    private bool _fromChars;
    private int _fontSize = 24;

    public const int MaxLines = 128;

    public Text() => PointerTarget = false;

    public string Value
    {
        get
        {
            if (_fromChars)
            {
                _value = new string(_chars, 0, _charCount);
                _fromChars = false;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _fromChars = false;
        }
    }

    /// <summary>The text as characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    /// <summary>
    /// Sets the text from characters formatted elsewhere (a stack buffer, say): they are copied into a
    /// buffer the text keeps, so a read-out changing every frame makes no string.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)chars.Length))];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
    }

    /// <summary>Size in canvas units, 1..500.</summary>
    public int FontSize { get => _fontSize; set => _fontSize = Math.Clamp(value, 1, 500); }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; }
    public float LineSpacing { get; set; } = 1f;
    public bool Bold { get; set; }

    /// <summary>The laid-out size of the text in canvas units (after the last layout, wrapping included).</summary>
    public Vector2 PreferredSize { get; private set; }

    internal override void Build(UiDrawList list, IUiFontMetrics metrics)
    {
        var color = DrawColor;
        var value = Chars;
        if (value.Length == 0) return;
        var m = Transform.LocalToWorld;
        var lossy = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(lossy.Y), 1e-4f);
        int px = Math.Clamp((int)MathF.Round(_fontSize * scale), 1, 2000);
        float unitsPerPixel = _fontSize / (float)px;
        float lineHeight = metrics.GetLineHeight(px, Bold) * unitsPerPixel * LineSpacing;
        var r = Rect.LocalRect;
        float maxWidth = Wrap ? r.width : float.PositiveInfinity;

        // First pass: line breaks and widths; second pass: place glyphs.
        Span<(int start, int end, float width)> lines = stackalloc (int, int, float)[MaxLines];
        int lineCount = 0;
        float widest = 0;
        int i = 0;
        while (i <= value.Length && lineCount < lines.Length)
        {
            int end = NextBreak(value, i, maxWidth, metrics, px, unitsPerPixel, out float w, out int next);
            lines[lineCount++] = (i, end, w);
            widest = MathF.Max(widest, w);
            if (next > value.Length) break;
            i = next;
        }
        PreferredSize = new Vector2(widest, lineCount * lineHeight);
        if (color.a <= 0.0005f) return;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        // The last line counts only its glyph cell, so centred and bottom text sits on its letters, not on the gap below.
        float totalHeight = (lineCount - 1) * lineHeight + _fontSize;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Center.Y + totalHeight * 0.5f,
            _ => r.YMin + totalHeight,
        };
        float rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        list.BeginText(px, Bold, color, rotation, _hasClip, _clip);
        for (int l = 0; l < lineCount; l++)
        {
            var (start, end, w) = lines[l];
            float x = col switch { 0 => r.XMin, 1 => r.Center.X - w * 0.5f, _ => r.XMax - w };
            float y = top - l * lineHeight;
            int j = start;
            while (j < end)
            {
                if (Rune.DecodeFromUtf16(value[j..], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
                j += Math.Max(used, 1);
                int cp = rune.Value;
                if (cp == '\r') continue;
                if (cp != ' ' && cp != '\t') list.AddGlyph(cp, UiRect.Project(new Vector2(x, y), m));
                x += metrics.GetAdvance(cp, px, Bold) * unitsPerPixel;
            }
        }
        list.EndCommand();
    }

    /// <summary>Finds the end of the line starting at <paramref name="start"/> and where the next one starts.</summary>
    private int NextBreak(ReadOnlySpan<char> value, int start, float maxWidth, IUiFontMetrics metrics, int px, float unitsPerPixel, out float width, out int next)
    {
        float w = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        int j = start;
        while (j < value.Length)
        {
            char ch = value[j];
            if (ch == '\n') { width = w; next = j + 1; return j; }
            if (ch == '\r') { j++; continue; }
            if (Rune.DecodeFromUtf16(value[j..], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            float adv = metrics.GetAdvance(rune.Value, px, Bold) * unitsPerPixel;
            if (ch == ' ') { lastSpace = j; widthAtSpace = w; }
            else if (w + adv > maxWidth && j > start)
            {
                if (lastSpace > start) { width = widthAtSpace; next = lastSpace + 1; return lastSpace; }
                width = w; next = j; return j;
            }
            w += adv;
            j += Math.Max(used, 1);
        }
        width = w;
        next = value.Length + 1;
        return value.Length;
    }
}
