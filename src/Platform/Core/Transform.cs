/*
 * Keeps a scene object's place in the hierarchy and turns its local pose into world matrices,
 * position and rotation on demand. The local fields are the source of truth: world setters convert
 * into the parent's space and store local values. Pose changes end in MarkDirty, which flags this
 * transform and its descendants as stale; the next world read goes through UpdateWorld, which
 * refreshes the ancestors first. SetParent relinks live objects, while DetachForPark and
 * AttachFromPark take a pooled object out of the hierarchy and put it back.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// World values are derived and cached; setting a local value marks the subtree stale.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];

    /// <summary>
    /// Starts stale so the first world read computes the pose; cleared only by UpdateWorld.
    /// </summary>
    private bool _worldDirty = true;
    /// <summary>
    /// Separate from _worldDirty so that the matrix inversion is paid for only when WorldToLocal is
    /// read.
    /// </summary>
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    private int _version;

    // the service watching this transform's moves (physics), how many of its parts do, and whether it is queued there
    internal TransformWatch? _watch;
    internal int _watchCount;
    internal bool _movedQueued;

    /// <summary>
    /// Bumped whenever this transform's world pose may have changed; renderers and physics compare it.
    /// Reading it brings the world pose up to date.
    /// </summary>
    public int Version
    {
        // The refresh matters to callers that compare versions: MarkChildrenDirty skips a
        // transform that is already stale, without bumping it. Returning the number while still
        // stale would let a later parent move go unnoticed.
        get { UpdateWorld(); return _version; }
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on the way in, so repeated multiplication in Rotate does not let the
        // quaternion drift from unit length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _worldPosition; }
        // Under a parent at (5,0,0) with scale 2, setting (7,0,0) stores a local position of
        // (1,0,0).
        set { _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so the parent's inverse goes on the left. With a
            // parent yaw of 90 degrees, a world yaw of 120 stores a local yaw of 30.
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld { get { UpdateWorld(); return _localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                // A zero scale on some axis leaves the matrix without an inverse; identity is used
                // then, so points and vectors pass through unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = VectorMath.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Replaces the whole rotation with the turn from world X to the value; the current
        // rotation plays no part.
        set => Rotation = VectorMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = VectorMath.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>
    /// Writes both values before a single MarkDirty, so the subtree is marked and the version
    /// bumped once instead of twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // conversions
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    /// <summary>
    /// Points take translation, rotation and scale; the Direction pair below only rotates and keeps
    /// length; the Vector pair rotates and scales but ignores translation.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The delta is rotated but not scaled, then added in world space, so one unit moves one
        // world unit even under a scaled parent.
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Rotates by Euler angles in degrees, about local axes (Self) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's; swapping the operands swaps the two meanings.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        // The offset from the point and the object's own orientation turn by the same q, so the
        // object keeps its distance and the side it shows to the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 dir = worldPoint - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself; SetParent relies
        // on that to refuse parenting an object to itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            // The first live child with the name wins and there is no backtracking: for "Body/Arm"
            // with two children named Body, only the first is searched for Arm.
            foreach (var c in current._children)
                if (c.SceneObject.Name == part && !c.SceneObject.IsDestroyed) { next = c; break; }
            current = next;
        }
        return current;
    }

    public int SiblingIndex
    {
        get
        {
            if (_parent is not null) return _parent._children.IndexOf(this);
            // A root has no parent list, so its order is held by the scene.
            return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }
        _parent._children.Remove(this);
        // The index is clamped after the removal, so it refers to the list without this child.
        // Moving A to 2 in A, B, C inserts into B, C and gives B, C, A; int.MaxValue lands at the
        // end. Order does not affect poses, so nothing is marked stale.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Re-parents; with worldPositionStays the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // A cycle would make the parent walks in Root and IsChildOf endless, and UpdateWorld would
        // recurse without end.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");

        // Read before the links change, while the old parent still defines the world pose.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local values were kept, because the new parent gives them a
        // different world pose.
        MarkDirty();
        SceneObject.OnParentChanged(oldParent?.SceneObject, parent?.SceneObject);
    }

    /// <summary>
    /// Finds the local scale that restores a world scale: 2 under a parent scale of 4 gives 0.5. A
    /// parent scale near zero cannot be divided out, so the world scale is used as it is.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>Takes a torn-down object out of the hierarchy entirely (it waits in a pool).</summary>
    internal void DetachForPark()
    {
        // Only the parent link is cut. The object keeps its own children, and a root's entry in
        // the scene's list is not touched here; cached world values stay until AttachFromPark
        // marks them stale.
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Puts a parked object back under <paramref name="parent"/> (or at the root) with the given local values.</summary>
    internal void AttachFromPark(Transform? parent, Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
    {
        _parent = parent;
        // The object must belong to exactly one list, its parent's children or the scene's roots,
        // and it joins at the end of either.
        if (parent is not null) parent._children.Add(this);
        else SceneObject.Scene.AddRoot(SceneObject);
        _localPosition = localPosition;
        _localRotation = localRotation;
        _localScale = localScale;
        MarkDirty();
    }

    /// <summary>Local values straight from another transform, without the change bookkeeping (a parked object's parts).</summary>
    internal void CopyLocalRaw(Transform from)
    {
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
        // Marks the cached pose from the object's earlier life as stale, so it cannot be read back
        // after the copy.
        MarkDirty();
    }

    private void MarkDirty()
    {
        _version++;
        // Raised once per change however many descendants follow, while versions are bumped per
        // transform. The transform itself is bumped even if already stale; only descendants are
        // skipped.
        SceneObject.Scene.TransformStamp++;
        _watch?.Moved(this);
        _worldDirty = true;
        _inverseDirty = true;
        MarkChildrenDirty();
    }

    // A transform whose world pose is stale has only stale descendants: nothing below it has been
    // read (or had its version read) since it was marked, so it is not walked again. A figure moved
    // every step marks its parts once until something looks at them.
    private void MarkChildrenDirty()
    {
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c._worldDirty) continue;
            c._version++;
            c._worldDirty = true;
            c._inverseDirty = true;
            c._watch?.Moved(c);
            c.MarkChildrenDirty();
        }
    }

    /// <summary>Brings the cached world pose up to date now.</summary>
    internal void RefreshWorld() => UpdateWorld();

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // Row-vector order: scale applies first, then rotation, then translation, and the parent's
        // matrix is multiplied on the right below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, up to the root, so an up-to-date
            // transform has up-to-date ancestors. MarkChildrenDirty depends on this when it stops
            // at a stale child.
            _localToWorld = local * _parent.LocalToWorld;
            _worldPosition = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
            // Composed from the quaternions rather than taken from the matrix, where scale would
            // distort it.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    public override string ToString() => $"Transform({SceneObject.Name})";
}
