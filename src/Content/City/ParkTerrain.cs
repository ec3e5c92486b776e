using System.Numerics;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// The gentle hills of a park block and its grass/dirt splat. Both the drawn mesh and the physics
/// height field sample these functions on the same grid, so they agree.
/// </summary>
public static class ParkTerrain
{
    /// <summary>Height samples per side of the park's grid.</summary>
    public const int Resolution = 65;
    public const float MaxHeight = 1.6f;
    /// <summary>The hills fade to zero over this distance from the lot edge, meeting the pavement.</summary>
    public const float EdgeFade = 7f;

    /// <summary>Height in metres above the pavement at a world ground point of the park.</summary>
    public static float Height(CityLayout layout, CityBlock block, float x, float z)
    {
        var lot = block.Lot;
        float edge = MathF.Min(MathF.Min(x - lot.MinX, lot.MaxX - x), MathF.Min(z - lot.MinZ, lot.MaxZ - z));
        float fade = Smooth(Math.Clamp(edge / EdgeFade, 0f, 1f));
        float ph = (layout.Settings.Seed % 97) * 0.37f;
        float u = x - lot.MinX, v = z - lot.MinZ;
        float hills = 0.55f + 0.25f * MathF.Sin(u * 0.11f + ph) * MathF.Cos(v * 0.09f - ph) + 0.2f * MathF.Sin((u + v) * 0.05f + 2f * ph);
        // paths run flatter than the grass around them
        float path = Math.Clamp(ParkPaths.DistanceToPath(block, new Vector3(x, 0, z)) / (ParkPaths.Width * 2f), 0f, 1f);
        return MaxHeight * fade * Math.Clamp(hills, 0f, 1f) * (0.6f + 0.4f * path);
    }

    /// <summary>Weight of the dirt layer (0 grass .. 1 dirt) at a world ground point.</summary>
    public static float DirtWeight(CityBlock block, float x, float z)
    {
        float d = ParkPaths.DistanceToPath(block, new Vector3(x, 0, z));
        float half = ParkPaths.Width * 0.5f;
        return 1f - Smooth(Math.Clamp((d - half + 0.4f) / 0.8f, 0f, 1f));
    }

    public static Color SurfaceColor(float dirt) => Color.Lerp(CityPalette.Grass, CityPalette.Dirt, dirt);

    /// <summary>World position of grid sample (i, j) (i along x, j along z) at ground level 0.</summary>
    public static Vector2 SamplePoint(CityBlock block, int i, int j)
    {
        var lot = block.Lot;
        return new Vector2(lot.MinX + lot.Width * i / (Resolution - 1), lot.MinZ + lot.Depth * j / (Resolution - 1));
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
