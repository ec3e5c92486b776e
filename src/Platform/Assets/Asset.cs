namespace Platform.Assets;

/// <summary>Shared authored content (meshes, materials, clips, settings). Instantiation never copies an asset.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name}({Name})";
}
