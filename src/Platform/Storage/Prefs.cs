/*
 * Forwards static calls to the preference store of the engine that is current at that moment. The
 * store is looked up on each call, so after Engine.Current changes, the next call reaches the new
 * engine's store. OpenDefault stands apart: it constructs a separate store object on the data
 * folder's file and does not touch the current engine.
 */
using Platform.Core;

namespace Platform.Storage;

/// <summary>The current engine's preference store (<see cref="Engine.Preferences"/>) for game code.</summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    public static PreferenceStore Store => Engine.Current.Preferences;

    /// <summary>The player's store in the data folder.</summary>
    public static PreferenceStore OpenDefault() => new(Path.Combine(DataFolder.Path, FileName));

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static bool SetString(string key, string value) => Store.SetString(key, value);
    public static bool DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
}
