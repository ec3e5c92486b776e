using Platform.Assets;
using Platform.Physics;

namespace Content.City;

/// <summary>The physics materials of the district's surfaces, named as in the ground friction table.</summary>
public sealed class CityGroundMaterials
{
    public const string AsphaltName = "Ground_Asphalt";
    public const string ConcreteName = "Ground_Concrete";
    public const string GrassName = "Ground_Grass";
    public const string DirtName = "Ground_Dirt";
    public const string TerrainName = "Ground_Terrain";
    public const string GrassLayer = "grass";
    public const string DirtLayer = "dirt";

    public required PhysicsMaterial Asphalt { get; init; }
    public required PhysicsMaterial Concrete { get; init; }
    public required PhysicsMaterial Grass { get; init; }
    public required PhysicsMaterial Dirt { get; init; }
    /// <summary>The park terrain's material; its splat layers pick grass or dirt grip.</summary>
    public required PhysicsMaterial Terrain { get; init; }

    /// <summary>The shared materials from the content, or plain ones of the same name where the content lacks them.</summary>
    public static CityGroundMaterials Load() => new()
    {
        Asphalt = Get(AsphaltName, 0.9f),
        Concrete = Get(ConcreteName, 0.85f),
        Grass = Get(GrassName, 0.6f),
        Dirt = Get(DirtName, 0.65f),
        Terrain = Get(TerrainName, 0.7f),
    };

    private static PhysicsMaterial Get(string name, float friction)
    {
        if (AssetLibrary.Exists(name) && AssetLibrary.Load<PhysicsMaterial>(name) is { } m) return m;
        return new PhysicsMaterial(name) { dynamicFriction = friction, staticFriction = friction };
    }
}
