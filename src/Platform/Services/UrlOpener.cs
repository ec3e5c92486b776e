using System.Diagnostics;
using Platform.Core;

namespace Platform.Services;

/// <summary>Opens web links in the desktop's browser: only absolute http and https URLs, started without a shell.</summary>
public static class UrlOpener
{
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Starts the opener with the URL as one argument; refuses anything else with a log line.</summary>
    public static bool Open(string? url, Func<ProcessStartInfo, bool>? starter = null)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning("Refused to open a link that is not an http or https URL.");
            return false;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            if (starter is not null) return starter(psi);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open link: {e.Message}");
            return false;
        }
    }
}
