namespace Platform.Audio;

/// <summary>The values behind each room preset.</summary>
public static class ReverbPresets
{
    //                                       room  roomHF decay  hfRatio refl  reflDel reverb revDel diff dens
    private static readonly ReverbProperties[] _table =
    [
        new(-100f, -100f, 1.00f, 1.00f, -100f, 0.000f, -100f, 0.000f, 0f, 0f),   // Off
        new(-10f, -1f, 1.49f, 0.83f, -26f, 0.007f, 2f, 0.011f, 100f, 100f),      // Generic
        new(-10f, -60f, 0.17f, 0.10f, -12f, 0.001f, 2f, 0.002f, 100f, 100f),     // PaddedCell
        new(-10f, -4.5f, 0.40f, 0.83f, -16f, 0.002f, 1.5f, 0.003f, 100f, 100f),  // Room
        new(-10f, -12f, 1.49f, 0.54f, -3.7f, 0.007f, 10.3f, 0.011f, 100f, 60f),  // Bathroom
        new(-10f, -60f, 0.50f, 0.10f, -13.8f, 0.003f, -1.5f, 0.004f, 100f, 100f),// Livingroom
        new(-10f, -3f, 2.31f, 0.64f, -7.1f, 0.012f, 0.8f, 0.017f, 100f, 100f),   // Stoneroom
        new(-10f, -4.8f, 4.32f, 0.59f, -17.9f, 0.020f, -2.9f, 0.030f, 100f, 100f),// Auditorium
        new(-10f, -5f, 3.92f, 0.70f, -12.3f, 0.020f, -0.2f, 0.029f, 100f, 100f), // Concerthall
        new(-10f, 0f, 2.91f, 1.30f, -6.0f, 0.015f, -3.0f, 0.022f, 100f, 100f),   // Cave
        new(-10f, -6.98f, 7.24f, 0.33f, -11.7f, 0.020f, 1.6f, 0.030f, 100f, 100f),// Arena
        new(-10f, -10f, 10.05f, 0.23f, -6.0f, 0.020f, 1.98f, 0.030f, 100f, 100f),// Hangar
        new(-10f, -40f, 0.30f, 0.10f, -18.3f, 0.002f, -15.3f, 0.030f, 100f, 100f),// CarpetedHallway
        new(-10f, -3f, 1.49f, 0.59f, -24.6f, 0.007f, 0.1f, 0.011f, 100f, 100f),  // Hallway
        new(-10f, -2.37f, 2.70f, 0.79f, -12.1f, 0.013f, -2.0f, 0.020f, 100f, 100f),// StoneCorridor
        new(-10f, -2.7f, 1.49f, 0.86f, -12.0f, 0.007f, -1.7f, 0.011f, 30f, 100f),// Alley
        new(-10f, -33f, 1.49f, 0.54f, -25.6f, 0.162f, -6.1f, 0.088f, 79f, 100f), // Forest
        new(-10f, -8f, 1.49f, 0.67f, -22.7f, 0.007f, -22.2f, 0.011f, 50f, 100f), // City
        new(-10f, -27f, 1.49f, 0.21f, -27.8f, 0.300f, -20.1f, 0.100f, 27f, 100f),// Mountains
        new(-10f, -100f, 1.49f, 0.83f, -100f, 0.061f, 5f, 0.025f, 100f, 100f),   // Quarry
        new(-10f, -20f, 1.49f, 0.50f, -24.7f, 0.179f, -25.1f, 0.100f, 21f, 100f),// Plain
        new(-10f, 0f, 1.65f, 1.50f, -13.6f, 0.008f, -11.5f, 0.012f, 100f, 100f), // ParkingLot
        new(-10f, -10f, 2.81f, 0.14f, 4.3f, 0.014f, 6.4f, 0.021f, 80f, 60f),     // SewerPipe
        new(-10f, -4f, 3.00f, 0.60f, -6.0f, 0.010f, 5.0f, 0.018f, 90f, 80f),     // Tunnel
        new(-10f, -6f, 1.80f, 0.70f, -8.0f, 0.006f, 2.0f, 0.012f, 80f, 70f),     // Underpass
        new(-10f, -40f, 1.49f, 0.10f, -4.5f, 0.007f, 17f, 0.011f, 100f, 100f),   // Underwater
    ];

    /// <summary>The values of a preset; <see cref="AudioReverbPreset.User"/> and unknown values give the generic room.</summary>
    public static ReverbProperties Get(AudioReverbPreset preset)
    {
        int i = (int)preset;
        return i >= 0 && i < _table.Length ? _table[i] : _table[(int)AudioReverbPreset.Generic];
    }
}
