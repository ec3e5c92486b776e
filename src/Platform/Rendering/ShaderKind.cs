namespace Platform.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient, fog and point/spot lights per pixel.</summary>
    Lit,
    /// <summary>Colour and texture only, still fogged.</summary>
    Unlit,
    /// <summary>Lit, blended by alpha, drawn after opaque geometry.</summary>
    Transparent,
    /// <summary>Additive blending without depth writes (glows, flares, sparks).</summary>
    Additive,
    /// <summary>Unlit, alpha-blended (smoke, trails, lines).</summary>
    UnlitTransparent,
}
