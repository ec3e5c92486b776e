using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Navigation;

/// <summary>
/// A walker on the navigation mesh. Given a destination it keeps a path (the polygons ahead and
/// the corners through them) from wherever its object stands, and offers the velocity that
/// follows it. With <see cref="updatePosition"/> it moves its object itself, within its speed,
/// acceleration and turning rate; without, something else places the object and the agent only
/// advises (a car's driver reads <see cref="desiredVelocity"/>).
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Top speed, m/s.</summary>
    public float speed = 3.5f;
    /// <summary>Turning rate, degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>m/s².</summary>
    public float acceleration = 8f;
    /// <summary>0 is the most important; others give way to lower numbers.</summary>
    public int avoidancePriority = 50;
    public float stoppingDistance;
    public bool updatePosition = true;
    public bool updateRotation = true;

    private readonly NavMeshPath _path = new();
    private NavigationSystem? _system;
    private int _poly = -1;
    private Vector3 _onMesh;
    private Vector3 _destination;
    private Vector3 _end;
    private bool _hasDestination;
    private bool _cornersDirty = true;
    private Vector3 _desired;
    private Vector3 _velocity;

    public Vector3 destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>The velocity the agent wants to move with: toward the next corner at its speed, bent by avoidance.</summary>
    public Vector3 desiredVelocity => _desired;

    /// <summary>The velocity the agent moves with (its own movement, or zero when placed from outside).</summary>
    public Vector3 velocity => _velocity;

    /// <summary>Whether the agent stands on (or just beside) the mesh.</summary>
    public bool isOnNavMesh
    {
        get
        {
            Locate();
            return _poly >= 0;
        }
    }

    public bool hasPath => _hasDestination && _path.status != NavMeshPathStatus.PathInvalid && _path.polygonCount > 0;

    public NavMeshPathStatus pathStatus => _hasDestination ? _path.status : NavMeshPathStatus.PathInvalid;

    /// <summary>The current path from the agent's place: corners and polygons (kept up to date; do not hold on to it).</summary>
    public NavMeshPath path
    {
        get
        {
            EnsureCorners();
            return _path;
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget
    {
        get
        {
            EnsureCorners();
            return _path.cornerCount >= 2 ? _path.Corners[1] : Transform.Position;
        }
    }

    /// <summary>Length of the path still ahead.</summary>
    public float remainingDistance
    {
        get
        {
            EnsureCorners();
            return _path.Length;
        }
    }

    private NavMesh? Mesh => (_system ??= FindSystem())?.Mesh;

    private NavigationSystem? FindSystem()
    {
        var engine = SceneObject.Scene.Engine;
        return engine is null ? null : NavigationSystem.Ensure(engine);
    }

    private Vector3 Extents => new(MathF.Max(2f, radius * 2.5f), MathF.Max(2f, height * 2f), MathF.Max(2f, radius * 2.5f));

    protected override void OnEnable()
    {
        _system ??= FindSystem();
        _system?.Register(this);
        _poly = -1;
    }

    protected override void OnDisable() => _system?.Unregister(this);

    internal void MeshChanged()
    {
        _poly = -1;
        _path.Clear();
        _cornersDirty = true;
        if (_hasDestination) SetDestination(_destination);
    }

    /// <summary>Asks for a path to a point; false when the agent or the point is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Mesh;
        var query = _system?.Query;
        if (mesh is null || query is null || !VectorMath.IsFinite(target)) { FailPath(target); return false; }
        Locate();
        if (_poly < 0) { FailPath(target); return false; }
        int endPoly = mesh.FindNearestPolygon(target, Extents, out var end);
        if (endPoly < 0) { FailPath(target); return false; }

        bool valid = _hasDestination && _path.polygonCount > 0 && _path.status != NavMeshPathStatus.PathInvalid;
        _destination = target;
        _hasDestination = true;
        _cornersDirty = true;
        if (valid && _path.status == NavMeshPathStatus.PathComplete)
        {
            var polys = _path.Polygons;
            if (polys[^1] == endPoly) { _end = end; return true; }
            for (int i = 0; i < polys.Length; i++)
                if (polys[i] == endPoly)
                {
                    _path.polygonCount = i + 1;
                    _end = end;
                    return true;
                }
        }
        _path.status = query.FindCorridor(_poly, _onMesh, endPoly, end, _path, out _end);
        return true;
    }

    private void FailPath(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        _path.Clear();
        _cornersDirty = true;
        _desired = Vector3.Zero;
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _path.Clear();
        _desired = Vector3.Zero;
        _cornersDirty = true;
    }

    /// <summary>Moves the agent to a point (snapped onto the mesh when near it) and keeps its destination.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        _velocity = Vector3.Zero;
        _poly = -1;
        Locate();
        if (_hasDestination) { _path.Clear(); SetDestination(_destination); }
        return _poly >= 0;
    }

    /// <summary>Finds the polygon under the agent, following the path forward when it moved along it.</summary>
    private void Locate()
    {
        var mesh = Mesh;
        if (mesh is null) { _poly = -1; return; }
        var pos = Transform.Position;
        if (_poly >= 0 && _poly < mesh.PolygonCount && mesh.ContainsXZ(_poly, pos) && MathF.Abs(mesh.HeightAt(_poly, pos.X, pos.Z) - pos.Y) <= Extents.Y)
        {
            _onMesh = new Vector3(pos.X, mesh.HeightAt(_poly, pos.X, pos.Z), pos.Z);
            return;
        }
        int prev = _poly;
        _poly = mesh.FindNearestPolygon(pos, Extents, out _onMesh);
        if (_poly == prev || _poly < 0 || !_hasDestination || _path.polygonCount == 0) return;
        _cornersDirty = true;
        var polys = _path.Polygons;
        for (int i = 0; i < polys.Length; i++)
            if (polys[i] == _poly)
            {
                _path.TrimPolygons(i);
                return;
            }
        // left the way: find a new one from here
        var query = _system?.Query;
        if (query is null) return;
        int endPoly = polys[^1];
        // a partial way ended short of the destination: aim for the destination itself again
        if (_path.status == NavMeshPathStatus.PathPartial) endPoly = mesh.FindNearestPolygon(_destination, Extents, out _end);
        if (endPoly < 0) { _path.Clear(); return; }
        _path.status = query.FindCorridor(_poly, _onMesh, endPoly, _end, _path, out _end);
    }

    private void EnsureCorners()
    {
        Locate();
        if (!_cornersDirty) return;
        _cornersDirty = false;
        var query = _system?.Query;
        if (query is null || _poly < 0 || !_hasDestination || _path.polygonCount == 0 || _path.status == NavMeshPathStatus.PathInvalid)
        {
            _path.ClearCorners();
            return;
        }
        query.StringPull(_onMesh, _end, _path.Polygons, _path.polygonCount, _path);
    }

    /// <summary>Brings the path up to the agent's place and works out the velocity that follows it.</summary>
    internal void Refresh()
    {
        _cornersDirty = true;
        EnsureCorners();
        _desired = Vector3.Zero;
        if (_poly < 0 || _path.cornerCount < 2) return;
        var pos = Transform.Position;
        var corners = _path.Corners;
        var end = corners[^1];
        float toEnd = Flat(end - pos).Length();
        if (toEnd <= MathF.Max(stoppingDistance, 0.05f)) return;
        int k = 1;
        while (k < corners.Length - 1 && Flat(corners[k] - pos).LengthSquared() < 0.01f) k++;
        var dir = Flat(corners[k] - pos);
        float len = dir.Length();
        if (len < 1e-5f) return;
        // slow down into the destination so as to stop on it
        float brake = MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, toEnd - stoppingDistance));
        _desired = dir / len * MathF.Min(speed, brake);
    }

    /// <summary>Seconds ahead an agent looks for others in its way.</summary>
    private const float AvoidanceHorizon = 1.5f;

    /// <summary>
    /// The sideways push away from another agent in the way ahead (within the distance covered in
    /// <see cref="AvoidanceHorizon"/>), stronger when nearer; before weighting by priority.
    /// </summary>
    internal Vector3 AvoidanceFrom(Vector3 other, float otherRadius)
    {
        float sp = _desired.Length();
        if (sp < 1e-4f) return Vector3.Zero;
        var dir = _desired / sp;
        var d = Flat(other - Transform.Position);
        float clear = radius + otherRadius;
        float range = clear + sp * AvoidanceHorizon;
        float dist = d.Length();
        if (dist >= range || dist < 1e-5f) return Vector3.Zero;
        float ahead = Vector3.Dot(dir, d);
        if (ahead <= 0f) return Vector3.Zero;
        float side = dir.X * d.Z - dir.Z * d.X; // > 0: the other is on the left
        if (MathF.Abs(side) >= clear * 1.5f) return Vector3.Zero;
        var left = new Vector3(-dir.Z, 0f, dir.X);
        float strength = 2f * (1f - dist / range);
        return (side > 0f ? -left : left) * (sp * strength);
    }

    internal void ApplyAvoidance(Vector3 push)
    {
        if (push == Vector3.Zero) return;
        float sp = _desired.Length();
        var v = _desired + push;
        float len = v.Length();
        _desired = len > sp && len > 0f ? v * (sp / len) : v;
    }

    /// <summary>Moves the object along the desired velocity within acceleration and turning rate, kept on the mesh.</summary>
    internal void Move(float dt)
    {
        var mesh = Mesh;
        if (mesh is null || _poly < 0) { _velocity = Vector3.Zero; return; }
        var dv = _desired - _velocity;
        float maxDv = acceleration * dt;
        if (dv.Length() > maxDv) dv = dv / dv.Length() * maxDv;
        _velocity += dv;
        var pos = Transform.Position + _velocity * dt;
        int poly = mesh.FindNearestPolygon(pos, Extents, out var snapped);
        if (poly >= 0) pos = snapped;
        Transform.Position = pos;
        if (updateRotation && _velocity.LengthSquared() > 1e-6f)
        {
            var want = VectorMath.LookRotation(Vector3.Normalize(Flat(_velocity)));
            Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, want, angularSpeed * dt);
        }
        _cornersDirty = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
