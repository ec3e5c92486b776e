using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// The district's few shared materials and its colour palette. Geometry carries its colours as
/// vertex colours, so nearly everything draws with <see cref="Surface"/>; windows and lamp heads
/// have their own materials because they glow at night.
/// </summary>
public sealed class CityPalette
{
    public const int FacadeCount = 8;
    public const int CarPaintCount = 6;

    public static readonly Color Asphalt = new(0.23f, 0.24f, 0.26f);
    public static readonly Color Junction = new(0.25f, 0.26f, 0.28f);
    public static readonly Color Parking = new(0.29f, 0.29f, 0.30f);
    public static readonly Color CycleLane = new(0.46f, 0.24f, 0.21f);
    public static readonly Color Pavement = new(0.66f, 0.65f, 0.62f);
    public static readonly Color Kerb = new(0.80f, 0.79f, 0.76f);
    public static readonly Color Courtyard = new(0.55f, 0.54f, 0.51f);
    public static readonly Color MarkingWhite = new(0.92f, 0.92f, 0.90f);
    public static readonly Color MarkingYellow = new(0.95f, 0.78f, 0.20f);
    public static readonly Color Grass = new(0.36f, 0.58f, 0.27f);
    public static readonly Color Dirt = new(0.62f, 0.49f, 0.33f);
    public static readonly Color RoofFlat = new(0.42f, 0.42f, 0.44f);
    public static readonly Color RoofTile = new(0.62f, 0.30f, 0.24f);
    public static readonly Color Trim = new(0.86f, 0.85f, 0.82f);
    public static readonly Color Glass = new(0.30f, 0.42f, 0.55f);
    public static readonly Color Metal = new(0.30f, 0.31f, 0.33f);
    public static readonly Color Bark = new(0.40f, 0.28f, 0.18f);
    public static readonly Color Wall = new(0.62f, 0.62f, 0.60f);

    private static readonly Color[] _facades =
    [
        new(0.86f, 0.80f, 0.68f), new(0.74f, 0.47f, 0.38f), new(0.62f, 0.70f, 0.76f), new(0.90f, 0.88f, 0.84f),
        new(0.55f, 0.60f, 0.52f), new(0.80f, 0.66f, 0.45f), new(0.48f, 0.50f, 0.58f), new(0.88f, 0.72f, 0.70f),
    ];

    private static readonly Color[] _paints =
    [
        new(0.75f, 0.12f, 0.10f), new(0.12f, 0.30f, 0.65f), new(0.90f, 0.90f, 0.88f),
        new(0.15f, 0.15f, 0.17f), new(0.85f, 0.65f, 0.10f), new(0.20f, 0.50f, 0.35f),
    ];

    private static readonly Color[] _leaves = [new(0.27f, 0.50f, 0.22f), new(0.33f, 0.56f, 0.20f), new(0.22f, 0.44f, 0.26f)];

    public CityPalette()
    {
        Surface = new Material(ShaderKind.Lit, "City_Surface");
        Windows = new Material(ShaderKind.Lit, "City_Windows");
        WindowsDark = new Material(ShaderKind.Lit, "City_WindowsDark");
        LampGlow = new Material(ShaderKind.Lit, "City_LampGlow") { color = new Color(0.95f, 0.93f, 0.85f) };
        LampGlow.SetColor(Material.EmissionColor, new Color(1f, 0.85f, 0.55f));
        // the renderer tints emission by the vertex colour: this over the blue glass gives a warm glow
        WindowGlow = new Color(3.0f, 1.8f, 0.7f);
        TrafficHeadlights = new Material(ShaderKind.Lit, "City_TrafficHeadlights");
        TrafficHeadlights.SetColor(Material.EmissionColor, new Color(2.6f, 2.5f, 2.2f));
        TrafficTaillights = new Material(ShaderKind.Lit, "City_TrafficTaillights");
        TrafficTaillights.SetColor(Material.EmissionColor, new Color(2.2f, 1.2f, 1.2f));
        TrafficBrakelights = new Material(ShaderKind.Lit, "City_TrafficBrakelights");
        TrafficBrakelights.SetColor(Material.EmissionColor, new Color(4f, 1.5f, 1.5f));
        TrafficBrakelights.EnableKeyword(Material.EmissionKeyword);
    }

    /// <summary>Vertex-coloured lit surface of roads, pavements, walls, roofs and props.</summary>
    public Material Surface { get; }
    /// <summary>Window bands; emissive at night.</summary>
    public Material Windows { get; }
    /// <summary>Window bands of rooms left unlit at night.</summary>
    public Material WindowsDark { get; }
    /// <summary>Street-light heads; emissive at night.</summary>
    public Material LampGlow { get; }
    /// <summary>The night emission of the window bands.</summary>
    public Color WindowGlow { get; }
    /// <summary>Headlight lenses of every traffic vehicle: one material, lit at night, so a thousand lamps cost one switch.</summary>
    public Material TrafficHeadlights { get; }
    /// <summary>Tail light lenses of every traffic vehicle and trailer, lit at night.</summary>
    public Material TrafficTaillights { get; }
    /// <summary>Brake light lenses, lit by day and night; a car shows them only while it brakes.</summary>
    public Material TrafficBrakelights { get; }

    public IEnumerable<Material> All => [Surface, Windows, WindowsDark, LampGlow, TrafficHeadlights, TrafficTaillights, TrafficBrakelights];

    /// <summary>A colour darkened (k &lt; 1) or lightened (k &gt; 1), alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public static Color Facade(int index) => _facades[Math.Clamp(index, 0, _facades.Length - 1)];
    public static Color CarPaint(int index) => _paints[Math.Clamp(index, 0, _paints.Length - 1)];
    public static Color Leaves(int index) => _leaves[Math.Clamp(index, 0, _leaves.Length - 1)];
}
