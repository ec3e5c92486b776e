namespace Platform.Core;

/// <summary>
/// Hashes that are the same in every process (string.GetHashCode and HashCode are randomised per
/// process), for seeds derived from names.
/// </summary>
public static class StableHash
{
    /// <summary>32-bit FNV-1a over the string's UTF-16 code units.</summary>
    public static int Of(string text)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in text) h = (h ^ ch) * 16777619;
            return (int)h;
        }
    }

    /// <summary>Mixes two values into one well-spread value (the finaliser of a 64-bit SplitMix).</summary>
    public static int Combine(int a, int b)
    {
        unchecked
        {
            ulong z = ((ulong)(uint)a << 32 | (uint)b) + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (int)(z ^ (z >> 32));
        }
    }

    /// <summary>A non-zero seed from a name and a seed.</summary>
    public static int Seed(string name, int seed)
    {
        int s = Combine(Of(name), seed);
        return s == 0 ? 1 : s;
    }
}
