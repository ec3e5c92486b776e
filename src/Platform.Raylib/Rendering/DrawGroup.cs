namespace Platform.Raylib.Rendering;

/// <summary>A run of draw items sharing mesh and material.</summary>
internal readonly record struct DrawGroup(int Start, int Count, float NearestDistanceSquared)
{
    public sealed class NearFirst : IComparer<DrawGroup>
    {
        public static readonly NearFirst Instance = new();
        public int Compare(DrawGroup a, DrawGroup b) => a.NearestDistanceSquared.CompareTo(b.NearestDistanceSquared);
    }
}
