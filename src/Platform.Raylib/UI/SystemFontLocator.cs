/*
 * Asks fontconfig's fc-match program for the font file best matching a pattern, and returns its
 * path only if the file exists and is .ttf or .otf. Expected failures give null, most with a
 * logged warning, so callers need a fallback font.
 */
using System.Diagnostics;
using Platform.Core;

namespace Platform.Raylib.UI;

/// <summary>Finds a TrueType font file on the system through fontconfig's matcher.</summary>
public static class SystemFontLocator
{
    /// <summary>The file of the best match for a pattern such as "sans-serif" or "sans-serif:bold", or none.</summary>
    public static string? Find(string pattern)
    {
        // A leading dash would make fc-match read the pattern as an option.
        if (string.IsNullOrWhiteSpace(pattern) || pattern.Length > 100 || pattern.StartsWith('-'))
        {
            Log.Warning($"Font pattern '{pattern}' is not valid.");
            return null;
        }
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            // Prints the file path alone, so the output needs no parsing beyond a trim.
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Reading starts before the wait, so a full pipe cannot stall the child and the
            // three-second limit still holds.
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                Log.Warning("fc-match did not answer; using the built-in font.");
                return null;
            }
            string file = output.Result.Trim();
            if (file.Length == 0 || !File.Exists(file)) return null;
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) return null;
            return file;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // A missing fc-match program arrives here as a Win32Exception from Process.Start.
            Log.Warning($"fontconfig is not available ({e.Message}); using the built-in font.");
            return null;
        }
    }
}
