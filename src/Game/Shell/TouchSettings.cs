using Game.Scene;
using Platform.Core;
using Platform.Storage;

namespace Game.Shell;

/// <summary>The touch controls the player chose: off (-1) or a scheme, stored under "Settings.Touch".</summary>
public static class TouchSettings
{
    public const string Key = GameSettings.Prefix + "Touch";

    public static void Store(Movra_Settings settings) =>
        Prefs.SetInt(Key, settings.mobileControllerEnabled ? (int)settings.mobileController : -1);

    /// <summary>Applies the stored choice; an unknown value logs once and leaves the settings as they are.</summary>
    public static void Restore(Movra_Settings settings, bool hasAccelerometer)
    {
        if (!Prefs.HasKey(Key)) return;
        int v = Prefs.GetInt(Key, -1);
        if (v == -1) { settings.mobileControllerEnabled = false; return; }
        if (!Enum.IsDefined((MobileController)v) || ((MobileController)v == MobileController.Gyro && !hasAccelerometer))
        {
            Log.Warning($"Stored touch controls {v} are not available here; the touch controls stay as they are.");
            return;
        }
        settings.mobileControllerEnabled = true;
        settings.mobileController = (MobileController)v;
    }
}
