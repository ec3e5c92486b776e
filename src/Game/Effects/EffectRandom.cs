namespace Game.Effects;

/// <summary>
/// A small random sequence for cosmetic choices (which crash clip, how bright a flame flickers),
/// seeded from a stable name so a run repeats exactly, and kept apart from the scene's random
/// numbers so sounds and flickers never shift what the simulation draws.
/// </summary>
public struct EffectRandom
{
    private uint _state;

    public EffectRandom(string seedName)
    {
        // FNV-1a of the name; never zero
        uint h = 2166136261u;
        foreach (char c in seedName ?? "") { h ^= c; h *= 16777619u; }
        _state = h == 0 ? 0x9E3779B9u : h;
    }

    public uint NextUInt()
    {
        if (_state == 0) _state = 0x9E3779B9u;
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>A number in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) / 16777216f);

    /// <summary>A whole number in [min, max) (min when the range is empty).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}
