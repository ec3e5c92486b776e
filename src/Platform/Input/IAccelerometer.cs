using System.Numerics;

namespace Platform.Input;

/// <summary>A device's accelerometer: reading in g, in device coordinates.</summary>
public interface IAccelerometer
{
    /// <summary>Whether the machine has one at all.</summary>
    bool Exists { get; }

    /// <summary>Switched off sensors read zero.</summary>
    bool Enabled { get; set; }

    Vector3 Acceleration { get; }
}
