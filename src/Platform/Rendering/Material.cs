using Platform.Assets;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>
/// Surface description: a shader kind, named colours ("_Color" is the main one, "_EmissionColor"
/// is used when the "_EMISSION" keyword is on), a main texture, named floats and keywords.
/// Shared by every renderer that uses it unless a renderer asks for its own copy.
/// </summary>
public sealed class Material : Asset
{
    public const string MainColor = "_Color";
    public const string EmissionColor = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private static int _nextId;

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "")
    {
        this.shader = shader;
        Name = name;
        _colors[MainColor] = Color.White;
        Id = Interlocked.Increment(ref _nextId);
    }

    public Material(Material source) : this(source.shader, source.Name)
    {
        CopyPropertiesFrom(source);
    }

    /// <summary>A process-unique number (batching keys).</summary>
    public int Id { get; }

    /// <summary>Bumped on every property change.</summary>
    public int Version { get; private set; }

    private ShaderKind _shader;
    public ShaderKind shader { get => _shader; set { _shader = value; Version++; } }

    private Texture? _mainTexture;
    public Texture? mainTexture { get => _mainTexture; set { _mainTexture = value; Version++; } }

    /// <summary>Draw order among transparent materials (higher later).</summary>
    private int _renderQueue;
    public int renderQueue { get => _renderQueue; set { _renderQueue = value; Version++; } }

    /// <summary>Shorthand for the "_Color" colour.</summary>
    public Color color { get => GetColor(MainColor); set => SetColor(MainColor, value); }

    public void SetColor(string name, Color value)
    {
        _colors[name ?? ""] = value;
        Version++;
    }

    /// <summary>The named colour; black for one never set (white for "_Color").</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name ?? "", out var c) ? c : Color.Black;

    public bool HasColor(string name) => _colors.ContainsKey(name ?? "");

    public void SetFloat(string name, float value)
    {
        _floats[name ?? ""] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name ?? "", out var f) ? f : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name ?? "");

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword ?? "")) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword ?? "")) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword ?? "");

    public IEnumerable<string> shaderKeywords => _keywords;

    /// <summary>Emission to add to the lit colour: the emission colour when the keyword is on, else black.</summary>
    public Color EffectiveEmission => _keywords.Contains(EmissionKeyword) ? GetColor(EmissionColor) : Color.Black;

    public bool IsTransparent => _shader is ShaderKind.Transparent or ShaderKind.Additive or ShaderKind.UnlitTransparent;

    public void CopyPropertiesFrom(Material source)
    {
        _shader = source._shader;
        _mainTexture = source._mainTexture;
        _renderQueue = source._renderQueue;
        _colors.Clear();
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        _floats.Clear();
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        _keywords.Clear();
        foreach (var k in source._keywords) _keywords.Add(k);
        Version++;
    }
}
