using System.Text;
using Platform.Core;
using Platform.Storage;

namespace Game.Replay;

/// <summary>
/// The replays in the data folder ("replays" beside the player's preferences; none for an engine whose
/// preferences live in memory, unless a folder is set): new file names, the list, loading a file.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string Extension = ".mvr";
    /// <summary>Most files the list shows (newest first).</summary>
    public const int MaxListed = 200;

    private sealed class Settings
    {
        public string? Folder;
        public bool Set;
    }

    /// <summary>The current engine's replay folder, or null when recordings stay in memory.</summary>
    public static string? Folder
    {
        get
        {
            var s = Engine.Current.Owned.Get<Settings>();
            if (s.Set) return s.Folder;
            string prefs = Engine.Current.Preferences.FilePath;
            if (string.IsNullOrEmpty(prefs)) return null;
            return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs)) ?? ".", FolderName);
        }
        set
        {
            var s = Engine.Current.Owned.Get<Settings>();
            s.Folder = value;
            s.Set = true;
        }
    }

    /// <summary>A name safe as one file name: letters, digits, '-' and '_' kept, anything else '_', at most 64 characters.</summary>
    public static string Sanitise(string? name)
    {
        var sb = new StringBuilder();
        foreach (char c in name ?? "")
        {
            if (sb.Length == 64) break;
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        string s = sb.ToString().Trim('_');
        return s.Length == 0 ? "replay" : s;
    }

    /// <summary>A file path in the folder not taken yet, from the time and the car's name; null without a folder.</summary>
    public static string? NewFilePath(string carName)
    {
        if (Folder is not { } folder) return null;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot make the replay folder: {e.Message}");
            return null;
        }
        string stem = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "_" + Sanitise(carName);
        for (int n = 0; n < 1000; n++)
        {
            string path = Path.Combine(folder, (n == 0 ? stem : $"{stem}-{n}") + Extension);
            if (!File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The replay files of the folder, newest first, at most <see cref="MaxListed"/>.</summary>
    public static IReadOnlyList<string> List()
    {
        if (Folder is not { } folder || !Directory.Exists(folder)) return [];
        try
        {
            return new DirectoryInfo(folder).EnumerateFiles("*" + Extension)
                .OrderByDescending(static f => f.LastWriteTimeUtc).ThenBy(static f => f.Name, StringComparer.Ordinal)
                .Take(MaxListed).Select(static f => f.FullName).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot list the replays: {e.Message}");
            return [];
        }
    }

    /// <summary>The file of a listed name inside the folder (sanitised, so it cannot leave it); null when absent.</summary>
    public static string? PathOf(string name)
    {
        if (Folder is not { } folder) return null;
        string stem = Path.GetFileNameWithoutExtension(name);
        string path = Path.Combine(folder, Sanitise(stem) + Extension);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Reads a replay; null with one line of reason for a missing, oversized, newer or damaged file.</summary>
    public static ReplayData? Load(string path, out string? error)
    {
        if (!StoreFile.TryRead(path, ReplayFormat.MaxFileBytes, out byte[] bytes, out error))
        {
            error ??= "no such file";
            return null;
        }
        return ReplayFormat.Parse(bytes, out error);
    }
}
