namespace EndToEnd.Tests.Input;

/// <summary>A table of cases that needs a virtual X server and xdotool; skipped (with the reason) where they are not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux with Xvfb";
        else if (XvfbFactAttribute.FindTool("Xvfb") is null) Skip = "Xvfb is not installed (apt-get install xvfb)";
        else if (XvfbFactAttribute.FindTool("xdotool") is null) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}
