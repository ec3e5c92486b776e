using System.Diagnostics;

namespace Platform.Tests.Storage;

/// <summary>Ways a stored file turns up damaged that have nothing to do with its format.</summary>
public static class DamagedFile
{
    /// <summary>Kinds for a theory: each one must be refused without a hang, a crash or a lost backup.</summary>
    public static string[] Kinds(int maxBytes) => ["empty", "not UTF-8", "too deep", "folder", "fifo", "endless device", $"huge:{maxBytes}"];

    /// <summary>Puts the damage at the path (replacing what is there).</summary>
    public static void Make(string kind, string path)
    {
        if (File.Exists(path)) File.Delete(path);
        switch (kind.Split(':')[0])
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "not UTF-8": File.WriteAllBytes(path, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']); break;
            case "too deep": File.WriteAllText(path, new string('[', 5000) + new string(']', 5000)); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
            case "endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // sparse: as large as the limit plus one byte, without writing it
                using (var fs = File.Create(path)) fs.SetLength(long.Parse(kind.Split(':')[1]) + 1);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Whether the damage is a regular file whose bytes a set-aside copy should keep.</summary>
    public static bool KeepsBytes(string kind) => kind is "empty" or "not UTF-8" or "too deep" || kind.StartsWith("huge", StringComparison.Ordinal);
}
