namespace Platform.Storage;

/// <summary>Where the player's data lives: $MOVRA_DATA_DIR, else $XDG_DATA_HOME/MovraCity, else ~/.local/share/MovraCity.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "MOVRA_DATA_DIR";

    public static string Path
    {
        get
        {
            string? overridden = Environment.GetEnvironmentVariable(OverrideVariable);
            if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "MovraCity");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "MovraCity");
        }
    }
}
