namespace Platform.Physics;

/// <summary>Cells of a flat grid over the ground, keyed by their column and row, for the query grids.</summary>
internal static class GroundCells
{
    /// <summary>The cell a coordinate falls in; far outside any district the cells saturate instead of overflowing.</summary>
    public static int Of(float v, float size) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v / size), -1_000_000f, 1_000_000f) : 0;

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
