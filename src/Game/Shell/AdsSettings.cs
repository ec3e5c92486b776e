using Platform.Core;
using Platform.Maths;
using Platform.Services;
using Platform.Storage;

namespace Game.Shell;

/// <summary>
/// Which advertising service runs and with which ids, read from the preference store. The ids are
/// per-build settings: none is built into the game and none is ever written to the log.
/// </summary>
public static class AdsSettings
{
    public const string ServiceKey = "Ads.Service";
    public const string AndroidGameIdKey = "Ads.AndroidGameID";
    public const string IOSGameIdKey = "Ads.iOSGameID";
    public const string AndroidPlacementKey = "Ads.AndroidAdID";
    public const string IOSPlacementKey = "Ads.iOSAdID";
    public const string TestModeKey = "Ads.TestMode";

    public const string None = "none";
    public const string House = "house";

    /// <summary>Stands for an id in log lines.</summary>
    public const string Redacted = "(id from settings)";

    /// <summary>The game's own adverts, shown by the house service.</summary>
    public static readonly HouseAd[] HouseAds =
    [
        new("Movra City", "Paint it, tune it, drive it: the showroom is open in the district.", new Color(0.12f, 0.36f, 0.72f, 1f)),
        new("Night Drive", "Headlights on: the district looks different after dark.", new Color(0.42f, 0.16f, 0.55f, 1f)),
        new("Record Your Run", "Record a drive and watch it back from the pause menu.", new Color(0.70f, 0.22f, 0.14f, 1f)),
    ];

    /// <summary>Makes the stored choice of service the engine's; an unknown name logs once and falls back to none.</summary>
    public static IAdvertisingService Install()
    {
        string name = Prefs.GetString(ServiceKey, None).Trim().ToLowerInvariant();
        IAdvertisingService service;
        switch (name)
        {
            case None:
            case "":
                service = new NoAdvertisingService();
                break;
            case House:
                service = new HouseAdvertisingService(HouseAds);
                break;
            default:
                Log.Warning($"Unknown advertising service in the settings ('{Printable(name)}'); using none.");
                service = new NoAdvertisingService();
                break;
        }
        Advertising.Current = service;
        return service;
    }

    public static bool IsIOS => false;

    private static string Printable(string s) => s.Length > 24 ? s[..24] : s.Replace('\n', ' ').Replace('\r', ' ');
}
