using Platform.Physics;

namespace Game.Scene;

/// <summary>Ground data of one scene terrain for the wheels' ground lookup.</summary>
public sealed class Terrains
{
    public Terrain? terrain;
    public TerrainData? mTerrainData;
    public PhysicsMaterial? terrainCollider;
    public int alphamapWidth;
    public int alphamapHeight;
    /// <summary>Splat weights indexed [row along z, column along x, layer].</summary>
    public float[,,]? mSplatmapData;
    public float mNumTextures;
}
