/*
 * Hands out fonts and text metrics per pixel size and weight, loading each pair on first use
 * through Get. GetFont and GetAdvance share the same cached Entry, so measured and drawn text
 * agree on scale. When the cache is full it is emptied as a whole, which frees the fonts handed
 * out before; callers should ask again and not hold on to a Font. Loading and unloading touch GPU
 * textures, so both need an open window.
 */
using Platform.Core;
using Platform.UI;
using Raylib_cs;

namespace Platform.Raylib.UI;

/// <summary>
/// The UI's fonts: a system sans-serif face (regular and bold) loaded once per pixel size, so text is
/// drawn 1:1 from its atlas and stays crisp; raylib's built-in font when no face is found. Loads
/// Latin-1 plus arrows, dashes, quotes and a few symbols.
/// </summary>
public sealed class RaylibFontCache : IUiFontMetrics, IDisposable
{
    /// <summary>
    /// Counts size and weight pairs: 16 px regular and 16 px bold take two places.
    /// </summary>
    private const int MaxSizes = 48;

    private readonly Dictionary<(int size, bool bold), Entry> _fonts = [];
    private readonly string? _regularFile;
    private readonly string? _boldFile;
    private static readonly int[] _codepoints = BuildCodepoints();

    private sealed class Entry
    {
        public Font Font;
        /// <summary>
        /// False for raylib's built-in font, which raylib itself frees and Clear must leave alone.
        /// </summary>
        public bool Owned;
        public float Scale;
        public float Spacing;
        /// <summary>
        /// Advances in final pixels by codepoint, filled lazily by GetAdvance.
        /// </summary>
        public readonly Dictionary<int, float> Advances = [];
    }

    public RaylibFontCache(string? regularFile = null, string? boldFile = null)
    {
        _regularFile = regularFile ?? SystemFontLocator.Find("sans-serif");
        // Without a bold face, bold text uses the regular file.
        _boldFile = boldFile ?? SystemFontLocator.Find("sans-serif:bold") ?? _regularFile;
        if (_regularFile is null) Log.Warning("No system font found; the UI uses raylib's built-in font.");
        else Log.Info($"UI font: {Path.GetFileName(_regularFile)}");
    }

    public bool UsesSystemFont => _regularFile is not null;

    /// <summary>The codepoints every font is loaded with.</summary>
    public static ReadOnlySpan<int> Codepoints => _codepoints;

    /// <summary>
    /// Characters outside this list have no glyph in the loaded atlas, so new UI symbols or
    /// languages need their codepoints added here.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2194, 0x2195, 0x2212, 0x2248, 0x2260, 0x2264, 0x2265, 0x221E,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25CB, 0x2713, 0x2715, 0x2605, 0x2606, 0x266A,
            0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x0131, 0x011F, 0x015F, 0x0107, 0x010D, 0x0142, 0x0144,
        ]);
        return list.ToArray();
    }

    public Font GetFont(int pixelSize, bool bold) => Get(pixelSize, bold).Font;

    private Entry Get(int pixelSize, bool bold)
    {
        // Clamping before the lookup lets sizes 1 and 4 share one entry.
        pixelSize = Math.Clamp(pixelSize, 4, 400);
        if (_fonts.TryGetValue((pixelSize, bold), out var e)) return e;
        if (_fonts.Count >= MaxSizes)
        {
            Log.Info($"UI font cache is full ({MaxSizes} sizes); reloading.");
            Clear();
        }
        e = Load(pixelSize, bold);
        _fonts[(pixelSize, bold)] = e;
        return e;
    }

    private Entry Load(int pixelSize, bool bold)
    {
        string? file = bold ? _boldFile : _regularFile;
        if (file is not null)
        {
            var font = Raylib_cs.Raylib.LoadFontEx(file, pixelSize, _codepoints, _codepoints.Length);
            if (Raylib_cs.Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new Entry { Font = font, Owned = true, Scale = pixelSize / (float)font.BaseSize, Spacing = 0f };
            }
            Log.Warning($"Font '{Path.GetFileName(file)}' could not be loaded at {pixelSize} px; using the built-in font.");
        }
        var def = Raylib_cs.Raylib.GetFontDefault();
        // The built-in font is stretched from its small base size: with base 10, 24 px gives scale
        // 2.4 and spacing 2.4.
        float scale = pixelSize / (float)Math.Max(1, def.BaseSize);
        return new Entry { Font = def, Owned = false, Scale = scale, Spacing = pixelSize / 10f };
    }

    public float GetAdvance(int codepoint, int pixelSize, bool bold)
    {
        var e = Get(pixelSize, bold);
        if (e.Advances.TryGetValue(codepoint, out float a)) return a;
        var info = Raylib_cs.Raylib.GetGlyphInfo(e.Font, codepoint);
        float adv = info.AdvanceX;
        // The built-in font stores no advances, so the glyph's atlas width is used. A width of 5
        // at 20 px gives 5 * 2 + 2 = 12.
        if (adv == 0)
        {
            var rec = Raylib_cs.Raylib.GetGlyphAtlasRec(e.Font, codepoint);
            adv = rec.Width;
        }
        a = adv * e.Scale + e.Spacing;
        e.Advances[codepoint] = a;
        return a;
    }

    /// <summary>
    /// Depends on the size alone, without loading a font: 16 px gives 19.2, rounded up to 20.
    /// </summary>
    public float GetLineHeight(int pixelSize, bool bold) => MathF.Ceiling(pixelSize * 1.2f);

    /// <summary>Scale from the loaded atlas to the requested size (1 for system fonts).</summary>
    public float GetDrawSize(int pixelSize, bool bold) => Get(pixelSize, bold).Font.BaseSize * Get(pixelSize, bold).Scale;

    private void Clear()
    {
        foreach (var e in _fonts.Values)
            if (e.Owned) Raylib_cs.Raylib.UnloadFont(e.Font);
        _fonts.Clear();
    }

    public void Dispose() => Clear();
}
