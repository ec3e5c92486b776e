using System.Globalization;
using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// An accelerometer driven by code or a setting. It reads rest (lying flat, screen up) until told
/// otherwise. Desktops have none: there it exists only when a setting switches it on.
/// </summary>
public sealed class SimulatedAccelerometer : IAccelerometer
{
    public static readonly Vector3 Rest = new(0f, 0f, -1f);

    public SimulatedAccelerometer(bool exists) => Exists = exists;

    public bool Exists { get; set; }
    public bool Enabled { get; set; } = true;
    public Vector3 Acceleration { get; private set; } = Rest;

    /// <summary>Sets the reading; components are limited to ±8 g and non-finite values are refused.</summary>
    public void Set(Vector3 reading)
    {
        if (!float.IsFinite(reading.X) || !float.IsFinite(reading.Y) || !float.IsFinite(reading.Z))
        {
            Log.Warning("Accelerometer reading ignored: not a finite vector.");
            return;
        }
        Acceleration = Vector3.Clamp(reading, new Vector3(-8f), new Vector3(8f));
    }

    public void Reset() => Acceleration = Rest;

    /// <summary>Reads "x,y,z" (invariant culture); switches the sensor on. False with a log line for bad text.</summary>
    public bool ApplySetting(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length == 3 &&
            float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) &&
            float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) &&
            float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z) &&
            float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z))
        {
            Exists = true;
            Set(new Vector3(x, y, z));
            return true;
        }
        Log.Warning($"Accelerometer setting '{Shorten(text)}' is not three numbers \"x,y,z\"; ignored.");
        return false;
    }

    internal static string Shorten(string s) => s.Length <= 64 ? s : s[..64] + "...";
}
