using Platform.Assets;
using Platform.Core;
using Platform.Physics;

namespace Game.Vehicle;

/// <summary>
/// The ground table: tyre stiffness, damping, skid threshold and skid sound per physics material,
/// index 0 the fallback, plus the mapping of terrain splat layers onto entries.
/// </summary>
public sealed class Movra_GroundMaterials : Asset
{
    public const string ResourceName = "Movra_GroundMaterials";

    /// <summary>One ground kind.</summary>
    [Serializable]
    public sealed class GroundMaterialFrictions
    {
        public AssetRef<PhysicsMaterial>? groundMaterial;
        public float forwardStiffness = 1f;
        public float sidewaysStiffness = 1f;
        public float slip = 0.25f;
        public float damp = 1f;
        public float volume = 1f;
        public string? groundParticles;
        public string? groundSound;
        public string? skidmark;
    }

    /// <summary>Maps a terrain collider's material and its splat layers onto ground entries.</summary>
    [Serializable]
    public sealed class TerrainFrictions
    {
        public AssetRef<PhysicsMaterial>? groundMaterial;
        public SplatmapIndexes[] splatmapIndexes = [];
    }

    [Serializable]
    public sealed class SplatmapIndexes
    {
        public int index;
    }

    public GroundMaterialFrictions[] frictions = [new GroundMaterialFrictions()];
    public TerrainFrictions[] terrainFrictions = [];

    /// <summary>The shared table; a missing asset gives a one-entry default table (logged by the loader).</summary>
    public static Movra_GroundMaterials Instance
    {
        get
        {
            var owned = Engine.Current.Owned;
            if (owned.Find<Movra_GroundMaterials>() is { } live) return live;
            var loaded = AssetLibrary.Load<Movra_GroundMaterials>(ResourceName);
            if (loaded is not null && loaded.frictions.Length == 0)
            {
                Log.Error("Movra_GroundMaterials has no ground entry; using the default ground.");
                loaded.frictions = [new GroundMaterialFrictions()];
            }
            var table = loaded ?? new Movra_GroundMaterials();
            owned.Set(table);
            return table;
        }
    }

    /// <summary>Replaces the current engine's table (tests and tools); null reloads it on the next access.</summary>
    public static void SetInstance(Movra_GroundMaterials? table) => Engine.Current.Owned.Set(table);
}
