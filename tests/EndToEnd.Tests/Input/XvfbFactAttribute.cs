namespace EndToEnd.Tests.Input;

/// <summary>A test that needs a virtual X server and xdotool; skipped (with the reason) where they are not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux with Xvfb";
        else if (FindTool("Xvfb") is null) Skip = "Xvfb is not installed (apt-get install xvfb)";
        else if (FindTool("xdotool") is null) Skip = "xdotool is not installed (apt-get install xdotool)";
    }

    /// <summary>Also needs ImageMagick's import to capture the screen.</summary>
    public bool Capture
    {
        get => false;
        init
        {
            if (value && Skip is null && FindTool("import") is null) Skip = "ImageMagick is not installed (apt-get install imagemagick)";
        }
    }

    public static string? FindTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
