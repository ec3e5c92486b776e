using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Population.People;

/// <summary>
/// A crowd of standing figures on a flat surface (a rectangle or a circle) under this object. A
/// populate fills the surface with figures copied from the templates, each set down on the ground
/// below its spot, animated by a <see cref="PeopleController"/>; the figures go into a "people"
/// container, which a remove destroys.
/// </summary>
public abstract class StandingCrowd : Component
{
    /// <summary>Tries per spot before a figure is left out.</summary>
    public const int SpotTries = 10;
    /// <summary>Distance figures keep from the surface's edge.</summary>
    public const float EdgeMargin = 0.3f;

    public SceneObject? planePrefab, circlePrefab;
    public SceneObject? surface;
    public Vector2 planeSize = Vector2.One;
    public SceneObject?[] peoplePrefabs = [];
    public List<Vector3> spawnPoints = [];

    /// <summary>Figures to place.</summary>
    public int peopleCount;
    public bool isCircle;
    public float circleDiametr = 1f;
    public bool showSurface = true;
    public TestEnum SurfaceType = TestEnum.Rectangle;
    public SceneObject? par;

    /// <summary>Fill the surface when the scene starts, if it holds no figures yet (there is no editor to do it beforehand).</summary>
    public bool populateOnStart = true;

    private SceneRandom? _random;
    private readonly HashSet<SceneObject> _badTemplates = [];

    /// <summary>The random source of the placement; derived from the object's name unless set.</summary>
    public SceneRandom Random
    {
        get => _random ??= new SceneRandom(WalkPath.StableSeed(Name));
        set => _random = value;
    }

    /// <summary>The standing figures placed now.</summary>
    public int FigureCount => par is null || par.IsDestroyed ? 0 : par.Transform.Children.Count;

    protected override void OnStart()
    {
        if (populateOnStart && FigureCount == 0 && peopleCount > 0) PopulateButton();
    }

    // ---- surface ----
    public void SpawnRectangleSurface() => SpawnSurface(planePrefab, false);

    public void SpawnCircleSurface() => SpawnSurface(circlePrefab, true);

    private void SpawnSurface(SceneObject? template, bool circle)
    {
        if (surface != null) SceneObject.Destroy(surface);
        surface = null;
        isCircle = circle;
        SurfaceType = circle ? TestEnum.Circle : TestEnum.Rectangle;
        if (template == null)
        {
            Log.Warning($"Crowd '{Name}': no {(circle ? "circle" : "plane")} surface template.");
            return;
        }
        var s = SceneObject.Instantiate(template, Transform.Position, Quaternion.Identity);
        // the template is an upright quad: laid flat, just above the ground
        s.Transform.Rotation = Euler.ToQuaternion(-90f, 0f, 0f);
        s.Transform.Position += new Vector3(0f, 0.01f, 0f);
        s.Transform.SetParent(Transform);
        s.Name = "surface";
        s.Transform.LocalScale = circle ? new Vector3(circleDiametr, circleDiametr, 1f) : new Vector3(planeSize.X, planeSize.Y, 1f);
        foreach (var r in s.GetComponentsInChildren<MeshRenderer>()) r.enabled = showSurface;
        surface = s;
    }

    /// <summary>The surface's centre and its usable width (x) and depth (z), from its rendered bounds; false without a surface.</summary>
    public bool SurfaceArea(out Vector3 centre, out float width, out float depth)
    {
        centre = Vector3.Zero;
        width = depth = 0f;
        if (surface == null || surface.IsDestroyed) return false;
        var r = surface.GetComponentInChildren<MeshRenderer>(true);
        if (r is null || r.GetComponent<MeshFilter>()?.sharedMesh is null)
        {
            Log.Warning($"Crowd '{Name}': its surface has no mesh to measure; nobody is placed.");
            return false;
        }
        var b = r.bounds;
        centre = surface.Transform.Position;
        width = b.size.X;
        depth = b.size.Z;
        return true;
    }

    // ---- populate ----
    /// <summary>Removes the figures and fills the surface again with <see cref="peopleCount"/> of them.</summary>
    public void PopulateButton()
    {
        RemoveButton();
        par = new SceneObject("people", Transform);
        spawnPoints.Clear();
        if (!SurfaceArea(out var centre, out float width, out float depth)) return;
        var area = new Area(centre, width, depth, isCircle);
        Place(area);
    }

    /// <summary>Destroys the container of the figures and everything in it.</summary>
    public void RemoveButton()
    {
        if (par != null) SceneObject.Destroy(par);
        par = null;
    }

    /// <summary>Places the figures on the measured surface.</summary>
    protected abstract void Place(Area area);

    /// <summary>The usable part of the surface.</summary>
    protected readonly record struct Area(Vector3 Centre, float Width, float Depth, bool Circle)
    {
        /// <summary>Whether a point lies on the surface at least <paramref name="margin"/> inside its edge.</summary>
        public bool Contains(Vector3 p, float margin)
        {
            if (Circle) return new Vector2(p.X - Centre.X, p.Z - Centre.Z).Length() < Width * 0.5f - margin;
            return p.X > Centre.X - Width * 0.5f + margin && p.X < Centre.X + Width * 0.5f - margin
                && p.Z > Centre.Z - Depth * 0.5f + margin && p.Z < Centre.Z + Depth * 0.5f - margin;
        }
    }

    /// <summary>Draws a candidate spot: uniform over the rectangle less its margins, or a uniform radius and angle on the circle.</summary>
    protected Vector3 Candidate(in Area a)
    {
        var rng = Random;
        if (!a.Circle)
        {
            float x = a.Centre.X - a.Width * 0.5f + EdgeMargin + rng.Range(0f, MathF.Max(0f, a.Width - 2f * EdgeMargin));
            float z = a.Centre.Z - a.Depth * 0.5f + EdgeMargin + rng.Range(0f, MathF.Max(0f, a.Depth - 2f * EdgeMargin));
            return new Vector3(x, a.Centre.Y, z);
        }
        float r = a.Width * 0.5f * rng.Value;
        float ang = 360f * rng.Value * Mathx.Deg2Rad;
        return a.Centre + new Vector3(r * MathF.Sin(ang), 0f, r * MathF.Cos(ang));
    }

    /// <summary>Up to <see cref="SpotTries"/> candidates; the first one <paramref name="free"/> accepts.</summary>
    protected bool TryPick(in Area a, Func<Vector3, bool> free, out Vector3 spot)
    {
        for (int i = 0; i < SpotTries; i++)
        {
            var c = Candidate(a);
            if (!Accept(a, c) || !free(c)) continue;
            spot = c;
            return true;
        }
        spot = default;
        return false;
    }

    /// <summary>A shape rule a candidate must meet besides being free (none by default).</summary>
    protected virtual bool Accept(in Area area, Vector3 candidate) => true;

    /// <summary>
    /// Copies a template at a spot set down on the ground below, gives it its controller and
    /// animations, and puts it in the container; null (logged once per template) when the template
    /// lacks the rigid body a standing figure needs.
    /// </summary>
    protected PeopleController? CreateFigure(SceneObject? template, Vector3 spot, string[] animNames)
    {
        if (template == null) return null;
        if (template.GetComponent<Rigidbody>() is null)
        {
            if (_badTemplates.Add(template)) Log.Warning($"Crowd '{Name}': figure template '{template.Name}' has no rigid body; it is left out.");
            return null;
        }
        if (Physics.Raycast(spot + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            spot.Y = hit.point.Y;
        var figure = SceneObject.Instantiate(template, spot, Quaternion.Identity, par!.Transform);
        var controller = figure.GetComponent<PeopleController>() ?? figure.AddComponent<PeopleController>();
        controller.animNames = animNames;
        controller.Random = new SceneRandom(Random.Range(int.MinValue, int.MaxValue));
        var body = figure.GetComponent<Rigidbody>()!;
        // they stand where they are put: nothing pushes them over or around
        body.isKinematic = true;
        body.constraints |= RigidbodyConstraints.FreezeRotation;
        return controller;
    }

    /// <summary>Turns a figure to a heading (degrees).</summary>
    protected static void Face(PeopleController figure, float yaw) => figure.Transform.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
}
