using System.Globalization;

namespace Game.UI;

/// <summary>
/// Whole-number read-outs ("F0") without a new string each frame: each integer's text is made
/// once and kept, so a needle sweeping the same range allocates nothing after the first pass.
/// </summary>
public sealed class NumberTexts
{
    private const int Lowest = -1000;
    private const int Highest = 30000;
    private readonly string?[] _cache = new string?[Highest - Lowest + 1];

    /// <summary>The "F0" text of a value; a value that rounds to zero reads "0", never "-0".</summary>
    public string Format(float value)
    {
        if (!float.IsFinite(value)) return "0";
        float whole = MathF.Round(value, MidpointRounding.AwayFromZero);
        if (whole < Lowest || whole > Highest) return whole.ToString("F0", CultureInfo.InvariantCulture);
        int i = (int)whole - Lowest;
        return _cache[i] ??= ((int)whole).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The gear read-out: "R" for any direction but forward, "N" while shifting, else the gear counted from 1.</summary>
    public string Gear(int direction, int currentGear, bool shiftingNow)
    {
        if (direction != 1) return "R";
        if (shiftingNow) return "N";
        return Format(currentGear + 1);
    }
}
