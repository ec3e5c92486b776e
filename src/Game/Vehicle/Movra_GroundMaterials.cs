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
    private static readonly object _lock = new();
    // Per engine thread, so a test's table never leaks into another engine.
    [ThreadStatic] private static Movra_GroundMaterials? _instance;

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
            lock (_lock)
            {
                if (_instance is not null) return _instance;
                var loaded = AssetLibrary.Load<Movra_GroundMaterials>(ResourceName);
                if (loaded is not null && loaded.frictions.Length == 0)
                {
                    Log.Error("Movra_GroundMaterials has no ground entry; using the default ground.");
                    loaded.frictions = [new GroundMaterialFrictions()];
                }
                _instance = loaded ?? new Movra_GroundMaterials();
                return _instance;
            }
        }
    }

    /// <summary>Replaces the shared table (tests and tools); null reloads it on the next access.</summary>
    public static void SetInstance(Movra_GroundMaterials? table)
    {
        lock (_lock) _instance = table;
    }
}
