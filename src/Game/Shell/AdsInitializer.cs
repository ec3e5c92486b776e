/*
 * Starts the current advertising service on creation, preferring ids set on the component to
 * stored ones. Initialized stays null until the service answers through one of the two callbacks.
 */
using Platform.Core;
using Platform.Services;
using Platform.Storage;

namespace Game.Shell;

/// <summary>Initialises the advertising service once, with the game id from the settings.</summary>
public class AdsInitializer : Component, IAdsInitializationListener
{
    public string androidGameID = "";
    public string iOSGameID = "";
    public bool testMode;
    public string gameID = "";

    /// <summary>Set once the service has answered.</summary>
    public bool? Initialized { get; private set; }

    protected override void OnCreate()
    {
        if (androidGameID.Length == 0) androidGameID = Prefs.GetString(AdsSettings.AndroidGameIdKey, "");
        if (iOSGameID.Length == 0) iOSGameID = Prefs.GetString(AdsSettings.IOSGameIdKey, "");
        // The stored setting can only switch test mode on: a testMode already true stays true with
        // a stored 0.
        testMode |= Prefs.GetInt(AdsSettings.TestModeKey, 0) != 0;
        gameID = AdsSettings.IsIOS ? iOSGameID : androidGameID;
        var service = Advertising.Current;
        // A service that is already initialised is not started again, so the flag is set here
        // without a callback.
        if (service.IsInitialized) { Initialized = true; return; }
        service.Initialize(gameID, testMode, this);
    }

    public void OnInitializationComplete()
    {
        Initialized = true;
        Log.Info("Advertising initialisation complete.");
    }

    public void OnInitializationFailed(AdsInitializationError error, string message)
    {
        Initialized = false;
        Log.Warning($"Advertising initialisation failed: {error} - {message}");
    }
}
