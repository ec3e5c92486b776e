namespace Platform.Storage;

/// <summary>Where the player's data lives: $MOVRA_DATA_DIR, else $XDG_DATA_HOME/MovraCity, else ~/.local/share/MovraCity.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "MOVRA_DATA_DIR";

    public static string Path => Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The data folder for the given environment; a relative XDG_DATA_HOME is ignored, as the XDG rules ask.</summary>
    public static string Resolve(Func<string, string?> environment, string home)
    {
        string? overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "MovraCity");
        return System.IO.Path.Combine(home, ".local", "share", "MovraCity");
    }
}
