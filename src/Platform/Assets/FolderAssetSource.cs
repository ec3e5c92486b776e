/*
 * Looks at the disk on every call, so added files show up at once, though a store keeps results it
 * has cached.
 */
namespace Platform.Assets;

/// <summary>JSON assets in a folder (name.json), for tools and modding.</summary>
public sealed class FolderAssetSource(string folder) : IAssetSource
{
    public IEnumerable<string> Names =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>() : [];

    public string? ReadText(string name)
    {
        // A name with a slash or ".." counts as not found, so "sub/door" gives null even if that
        // file exists.
        if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        string path = Path.Combine(folder, name + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
