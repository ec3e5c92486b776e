namespace Platform.Assets;

/// <summary>Somewhere asset texts come from: embedded resources, a folder.</summary>
public interface IAssetSource
{
    /// <summary>The text of the named asset, or null when this source does not have it.</summary>
    string? ReadText(string name);

    IEnumerable<string> Names { get; }
}
