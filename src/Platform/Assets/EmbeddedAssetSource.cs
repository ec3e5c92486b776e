/*
 * Indexes an assembly's JSON resources by short name once, at construction, then opens the
 * matching resource stream on each read.
 */
using System.Reflection;

namespace Platform.Assets;

/// <summary>JSON assets embedded in an assembly, named by their file name without extension.</summary>
public sealed class EmbeddedAssetSource : IAssetSource
{
    private readonly Assembly _assembly;
    private readonly Dictionary<string, string> _byName = new(StringComparer.Ordinal);

    public EmbeddedAssetSource(Assembly assembly)
    {
        _assembly = assembly;
        foreach (var res in assembly.GetManifestResourceNames())
        {
            if (!res.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            string file = res.Replace('\\', '/');
            // Only slashes split the resource name: "data/door.json" becomes "door", but
            // "App.data.door.json" becomes "App.data.door", because just the last extension is
            // cut.
            string name = Path.GetFileNameWithoutExtension(file.Split('/')[^1]);
            // When two resources shorten to the same name, the first one listed wins and the later
            // one cannot be reached.
            _byName.TryAdd(name, res);
        }
    }

    public IEnumerable<string> Names => _byName.Keys;

    public string? ReadText(string name)
    {
        if (!_byName.TryGetValue(name, out var res)) return null;
        using var stream = _assembly.GetManifestResourceStream(res);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
