/*
 * Feeds a height field's triangles to collision, with GetTriangles also keeping ShapeChanged
 * subscribed to the current data's Changed event so edits reach the collider.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Static collision for a height field; uses the Terrain on the same object when no data is set.</summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;
    private TerrainData? _subscribed;

    public TerrainData? terrainData
    {
        get => _data ?? GetComponent<Terrain>()?.terrainData;
        set { _data = value; ShapeChanged(); }
    }

    /// <summary>
    /// A reference carried over from the source would match the data and stop GetTriangles from
    /// subscribing this copy's own handler.
    /// </summary>
    private protected override void OnCopied() => _subscribed = null;

    internal override bool GetTriangles(List<Vector3> vertices, List<int> indices)
    {
        var data = terrainData;
        // Runs before the null return so that losing the data also detaches the old handler.
        if (!ReferenceEquals(data, _subscribed))
        {
            if (_subscribed is not null) _subscribed.Changed -= ShapeChanged;
            if (data is not null) data.Changed += ShapeChanged;
            _subscribed = data;
        }
        if (data is null) return false;
        data.BuildTriangles(vertices, indices);
        return true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null) _subscribed.Changed -= ShapeChanged;
        _subscribed = null;
    }
}
