using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// Collects static district geometry into one mesh per material and ground chunk (the chunks the
/// renderer merges static geometry in), then makes one static renderer for each, so the whole
/// district draws in a few dozen calls.
/// </summary>
public sealed class CityGeometry
{
    /// <summary>Meshes are split before they pass this many vertices (16-bit index buffers).</summary>
    public const int MaxVertices = 60000;

    private readonly Dictionary<(int Material, int X, int Z), List<MeshBuilder>> _parts = [];
    private readonly Dictionary<int, Material> _materials = [];

    /// <summary>The builder for geometry of a material around a ground point; parts added should stay near it.</summary>
    public MeshBuilder At(Material material, Vector3 point)
    {
        var (x, z) = StaticBatcher.ChunkOf(point);
        var key = (material.Id, x, z);
        _materials[material.Id] = material;
        if (!_parts.TryGetValue(key, out var list)) _parts[key] = list = [new MeshBuilder()];
        if (list[^1].VertexCount > MaxVertices - 4000) list.Add(new MeshBuilder());
        return list[^1];
    }

    public int MeshCount
    {
        get
        {
            int n = 0;
            foreach (var l in _parts.Values) foreach (var b in l) if (b.VertexCount > 0) n++;
            return n;
        }
    }

    /// <summary>Makes the static renderers under a parent; returns how many were made.</summary>
    public int Emit(Transform parent, string prefix)
    {
        int made = 0;
        var keys = new List<(int Material, int X, int Z)>(_parts.Keys);
        keys.Sort();
        foreach (var key in keys)
        {
            var list = _parts[key];
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].VertexCount == 0) continue;
                var mat = _materials[key.Material];
                string name = $"{prefix}_{mat.Name}_{key.X}_{key.Z}" + (i > 0 ? $"_{i}" : "");
                var obj = new SceneObject(name, parent);
                obj.AddComponent<MeshFilter>().sharedMesh = list[i].ToMesh(name);
                var r = obj.AddComponent<MeshRenderer>();
                r.sharedMaterial = mat;
                r.isStatic = true;
                made++;
            }
        }
        _parts.Clear();
        return made;
    }
}
