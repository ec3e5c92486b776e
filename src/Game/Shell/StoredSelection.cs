using Platform.Core;
using Platform.Storage;

namespace Game.Shell;

/// <summary>The chosen car's index in the car list, kept under "SelectedMovraVehicle".</summary>
public static class StoredSelection
{
    public const string Key = "SelectedMovraVehicle";

    /// <summary>The stored index for a list of <paramref name="count"/> cars: 0 when unset, and 0 with one log line when outside the list.</summary>
    public static int Read(int count)
    {
        int index = Prefs.GetInt(Key, 0);
        if (count <= 0) return 0;
        if ((uint)index >= (uint)count)
        {
            Log.Warning($"Stored car index {index} is outside the car list (0..{count - 1}); using the first car.");
            return 0;
        }
        return index;
    }

    public static void Write(int index) => Prefs.SetInt(Key, index);
}
