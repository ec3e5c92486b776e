/*
 * Gathers the state of a Movra_Damage component for storing: Initialize assigns its mesh and wheel
 * arrays without cloning them here, and builds a new array from the broken flag of each light.
 */
namespace Game.Effects;

/// <summary>A car's stored damage: captured and dented vertex arrays, wheel positions and which lights are broken.</summary>
[Serializable]
public sealed class DamageData
{
    public Movra_Damage.OriginalMeshVerts[]? originalMeshData;
    public Movra_Damage.OriginalMeshVerts[]? damagedMeshData;
    public Movra_Damage.OriginalWheelPos[]? originalWheelData;
    public Movra_Damage.OriginalWheelPos[]? damagedWheelData;
    public bool[]? lightData;

    public void Initialize(Movra_Damage damage)
    {
        originalMeshData = damage.originalMeshData;
        damagedMeshData = damage.damagedMeshData;
        originalWheelData = damage.originalWheelData;
        damagedWheelData = damage.damagedWheelData;
        var lights = damage.lights ?? [];
        lightData = new bool[lights.Length];
        // An empty light slot is stored as false and keeps its place, so lightData[i] still
        // belongs to lights[i].
        for (int i = 0; i < lights.Length; i++) lightData[i] = lights[i] != null && lights[i].broken;
    }
}
