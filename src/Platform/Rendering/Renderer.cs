using Platform.Core;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// Base of everything drawn with materials. <see cref="sharedMaterials"/> are the assets as
/// authored; the first read of <see cref="material"/> or <see cref="materials"/> gives this
/// renderer its own copies, leaving the shared ones untouched.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [];
    // instance id of the renderer that made the copies; a clone gets a new id and copies again on first access
    private int _copiesOwner;
    private bool[] _isCopy = [];

    public bool enabled { get => Enabled; set => Enabled = value; }

    private bool _isStatic;

    /// <summary>Static geometry: merged with other static renderers of the same material and chunk.
    /// Static objects are not expected to move; when they do, their merged batch is rebuilt.</summary>
    public bool isStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            if (IsActiveAndEnabled) RenderWorld.Of(SceneObject.Scene).StaticVersion++;
        }
    }

    /// <summary>Tells the back-end that merged geometry built from this renderer is out of date.</summary>
    public void MarkStaticDirty()
    {
        if (_isStatic && IsActiveAndEnabled) RenderWorld.Of(SceneObject.Scene).StaticVersion++;
    }

    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;

    /// <summary>Bumped when the materials change.</summary>
    public int MaterialsVersion { get; private set; }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = new Material?[1]; _isCopy = new bool[1]; }
            _materials[0] = value;
            if (_isCopy.Length > 0) _isCopy[0] = false;
            MaterialsVersion++;
            MarkStaticDirty();
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _isCopy = new bool[_materials.Length];
            MaterialsVersion++;
            MarkStaticDirty();
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first access).</summary>
    public Material? material
    {
        get
        {
            if (_materials.Length == 0) return null;
            MakeCopy(0);
            return _materials[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials (made on first access).</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) MakeCopy(i);
            return (Material?[])_materials.Clone();
        }
        set => sharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Material slot i as it stands (no copy is made); null outside the slots.</summary>
    public Material? MaterialAt(int i) => (uint)i < (uint)_materials.Length ? _materials[i] : null;

    /// <summary>This renderer's own copy of slot i (made on first access; the shared material stays as it is); null outside the slots.</summary>
    public Material? OwnMaterialAt(int i)
    {
        if ((uint)i >= (uint)_materials.Length) return null;
        MakeCopy(i);
        return _materials[i];
    }

    /// <summary>Sets a colour by property name on this renderer's own copy of slot i; false outside the slots.</summary>
    public bool SetOwnColor(int i, string property, Color value)
    {
        if (OwnMaterialAt(i) is not { } own) return false;
        own.SetColor(property, value);
        return true;
    }

    private void MakeCopy(int i)
    {
        if (_copiesOwner != InstanceId)
        {
            _copiesOwner = InstanceId;
            _isCopy = new bool[_materials.Length];
        }
        if (_isCopy[i] || _materials[i] is not { } src) return;
        _materials[i] = new Material(src) { Name = src.Name + " (Instance)" };
        _isCopy[i] = true;
        MaterialsVersion++;
        MarkStaticDirty();
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>False when there is nothing to draw (no mesh, no particles).</summary>
    public virtual bool HasGeometry => true;

    protected override void OnEnable()
    {
        var w = RenderWorld.Of(SceneObject.Scene);
        RenderWorld.Add(w._renderers, this);
        if (_isStatic) w.StaticVersion++;
    }

    protected override void OnDisable()
    {
        var w = RenderWorld.Of(SceneObject.Scene);
        if (w._renderers.Remove(this) && _isStatic) w.StaticVersion++;
    }
}
