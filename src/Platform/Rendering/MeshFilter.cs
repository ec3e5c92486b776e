using Platform.Core;

namespace Platform.Rendering;

/// <summary>Holds the mesh its object's renderer draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private int _copyOwner;

    /// <summary>The mesh as assigned (shared with every other user).</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _copyOwner = 0; Changed(); }
    }

    /// <summary>This object's own copy of the mesh, made on first access; safe to deform.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null) return null;
            if (_copyOwner != InstanceId)
            {
                _mesh = _mesh.Copy();
                _copyOwner = InstanceId;
                Changed();
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _copyOwner = value is null ? 0 : InstanceId;
            Changed();
        }
    }

    private void Changed()
    {
        if (IsActiveAndEnabled) GetComponent<Renderer>()?.MarkStaticDirty();
    }
}
