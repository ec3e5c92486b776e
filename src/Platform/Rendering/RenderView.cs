using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Rendering;

/// <summary>
/// What one camera draws this frame, worked out from the scene's render data alone (no GPU): the
/// opaque and transparent draw items inside the view, the effect renderers (particles, trails,
/// lines), the flares, the sun and the point and spot lights in view. The window back-end draws
/// from it; headless code asks it what would be drawn. Reused frame after frame without allocating.
/// </summary>
public sealed class RenderView
{
    /// <summary>Most point and spot lights considered in one frame (nearest and per-pixel ones first).</summary>
    public const int MaxFrameLights = 64;

    private readonly Plane[] _planes = new Plane[6];
    private readonly List<Renderer> _effects = [];
    private readonly List<LensFlare> _flares = [];
    private readonly List<float> _flareVisibility = [];
    private readonly Dictionary<LensFlare, float> _flareFade = new(ReferenceEqualityComparer.Instance);
    private readonly List<LensFlare> _staleFlares = [];
    private readonly List<Light> _lights = [];
    private readonly Dictionary<Mesh, int> _meshKeys = new(ReferenceEqualityComparer.Instance);
    private readonly LightOrder _lightOrder = new();
    private readonly Comparison<Light> _lightCompare;

    public RenderView() => _lightCompare = _lightOrder.Compare;

    public RenderQueue Opaque { get; } = new();
    public RenderQueue Transparent { get; } = new();

    /// <summary>Leave out what lies wholly outside the view (on by default).</summary>
    public bool FrustumCulling { get; set; } = true;

    /// <summary>Drawn for mesh renderers without a material.</summary>
    public Material DefaultMaterial { get; } = new(ShaderKind.Lit, "Default");

    public Camera? Camera { get; private set; }
    public float Aspect { get; private set; } = 1f;
    public Vector3 Eye { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;
    public ReadOnlySpan<Plane> Planes => _planes;

    /// <summary>The directional light that lights the scene, if any.</summary>
    public Light? Sun { get; private set; }

    /// <summary>The sun is there and its light casts shadows.</summary>
    public bool SunCastsShadows => Sun is { shadows: true };

    /// <summary>The point and spot lights whose reach is in view: per-pixel ones first, then by distance.</summary>
    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(_lights);

    /// <summary>Particle emitters, trails and lines in view, in the scene's order.</summary>
    public ReadOnlySpan<Renderer> Effects => CollectionsMarshal.AsSpan(_effects);

    /// <summary>Lit flares in front of the camera and not hidden behind an occluder.</summary>
    public ReadOnlySpan<LensFlare> Flares => CollectionsMarshal.AsSpan(_flares);

    /// <summary>How much of each of <see cref="Flares"/> shows, 0..1: flares fade out behind an occluder and back in at their fade speed.</summary>
    public ReadOnlySpan<float> FlareVisibility => CollectionsMarshal.AsSpan(_flareVisibility);

    /// <summary>What hides flares: a ray from the eye to each flare that meets a collider first. None: every flare in front shows.</summary>
    public PhysicsWorld? Occluders { get; set; }

    /// <summary>Hits this close to a flare do not hide it (the housing of its own lamp).</summary>
    public const float FlareOcclusionSlack = 0.5f;

    /// <summary>Items left out by the view's bounds in the last <see cref="Build"/>.</summary>
    public int Culled { get; private set; }

    /// <summary>Merged static batches among the items of the last <see cref="Build"/>.</summary>
    public int StaticBatches { get; private set; }

    /// <summary>Works out what the camera draws. With <paramref name="batches"/> static renderers come
    /// from its merged meshes (synced by the caller); without, each is drawn on its own.</summary>
    /// <param name="deltaTime">seconds since the last build, for the flares' fades (0 shows them at once)</param>
    public void Build(RenderWorld world, Camera camera, float aspect, StaticBatcher? batches = null, float deltaTime = 0f)
    {
        Camera = camera;
        Aspect = aspect;
        Eye = camera.Transform.Position;
        ViewProjection = camera.ViewProjection(aspect);
        Camera.PlanesFromMatrix(ViewProjection, _planes);
        Culled = 0;
        StaticBatches = 0;
        _meshKeys.Clear();
        Sun = FindSun(world);
        CollectLights(world);
        Opaque.Clear();
        Transparent.Clear();
        Collect(world, _planes, Eye, batches, Opaque, Transparent, forShadows: false);
        Opaque.SortByBatch();
        Transparent.SortFarToNear();
        CollectEffects(world);
        CollectFlares(world, deltaTime);
    }

    /// <summary>The shadow casters inside other planes (a light's view), sorted by batch; the camera's layers apply.</summary>
    public void CollectCasters(RenderWorld world, ReadOnlySpan<Plane> planes, Vector3 eye, StaticBatcher? batches, RenderQueue into)
    {
        into.Clear();
        Collect(world, planes, eye, batches, into, null, forShadows: true);
        into.SortByBatch();
    }

    /// <summary>Picks the first frame lights (in <see cref="Lights"/> order) whose reach touches the bounds.</summary>
    public void SelectLights(in Bounds area, LightSelection into)
    {
        into.Clear();
        Vector3 lo = area.Min, hi = area.Max;
        var lights = Lights;
        for (int i = 0; i < lights.Length && !into.Full; i++)
        {
            var l = lights[i];
            if (!into.HasRoomFor(l)) continue;
            var pos = l.Transform.Position;
            var d = pos - Vector3.Clamp(pos, lo, hi);
            if (d.LengthSquared() > l.range * l.range) continue;
            into.TryAdd(l, i);
        }
    }

    /// <summary>The sky's sun when it is an enabled directional light, else the brightest enabled directional light.</summary>
    public static Light? FindSun(RenderWorld world)
    {
        var sun = world.Sky.sun;
        if (sun != null && sun.IsActiveAndEnabled && sun.type == LightType.Directional) return sun;
        sun = null;
        var lights = world._lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l != null && l.IsActiveAndEnabled && l.type == LightType.Directional && (sun is null || l.intensity > sun.intensity)) sun = l;
        }
        return sun;
    }

    private void CollectLights(RenderWorld world)
    {
        _lights.Clear();
        var lights = world._lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l == null || !l.IsActiveAndEnabled || l.type == LightType.Directional || l.intensity <= 0 || l.range <= 0) continue;
            var b = new Bounds(l.Transform.Position, new Vector3(l.range * 2));
            if (FrustumCulling && !Camera.BoxInFrustum(_planes, b)) continue;
            _lights.Add(l);
        }
        _lightOrder.Eye = Eye;
        _lights.Sort(_lightCompare);
        if (_lights.Count > MaxFrameLights) _lights.RemoveRange(MaxFrameLights, _lights.Count - MaxFrameLights);
    }

    private void Collect(RenderWorld world, ReadOnlySpan<Plane> planes, Vector3 eye, StaticBatcher? batches, RenderQueue opaque, RenderQueue? transparent, bool forShadows)
    {
        var cam = Camera!;
        int mask = cam.DrawnLayers;
        if (batches is not null)
        {
            var list = batches.Batches;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if ((mask & (1 << b.Layer)) == 0) continue;
                if (forShadows && !b.CastShadows) continue;
                if (FrustumCulling && !Camera.BoxInFrustum(planes, b.Bounds)) { if (!forShadows) Culled++; continue; }
                var mat = b.Sample is not null && cam.UsesReplacementFor(b.Sample) ? cam.ReplacementMaterial! : b.Material;
                var item = new DrawItem(b.Mesh, mat, Matrix4x4.Identity, b.Bounds, Vector3.DistanceSquared(b.Bounds.Center, eye), null, b, KeyOf(b.Mesh));
                if (mat.IsTransparent) { if (!forShadows) transparent?.Add(item); }
                else opaque.Add(item);
                if (!forShadows) StaticBatches++;
            }
        }
        var renderers = world._renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || mr == null || !mr.IsActiveAndEnabled) continue;
            if (batches is not null && StaticBatcher.Merges(mr)) continue;
            if (forShadows && !mr.castShadows) continue;
            var so = mr.SceneObject;
            if ((mask & (1 << so.Layer)) == 0) continue;
            var mesh = mr.Mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var bounds = mr.bounds;
            if (FrustumCulling && !Camera.BoxInFrustum(planes, bounds)) { if (!forShadows) Culled++; continue; }
            // a mesh without whole triangles has nothing to draw
            if (mesh.triangleIndexCount < 3) continue;
            var mat = cam.UsesReplacementFor(so) ? cam.ReplacementMaterial! : (mr.MaterialAt(0) ?? DefaultMaterial);
            var item = new DrawItem(mesh, mat, so.Transform.LocalToWorld, bounds, Vector3.DistanceSquared(bounds.Center, eye), mr, null, KeyOf(mesh));
            if (mat.IsTransparent) { if (!forShadows) transparent?.Add(item); }
            else opaque.Add(item);
        }
    }

    private void CollectEffects(RenderWorld world)
    {
        _effects.Clear();
        var cam = Camera!;
        var renderers = world._renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || !r.IsActiveAndEnabled || r is MeshRenderer || !r.HasGeometry) continue;
            if ((cam.DrawnLayers & (1 << r.SceneObject.Layer)) == 0) continue;
            if (FrustumCulling && !Camera.BoxInFrustum(_planes, r.bounds)) { Culled++; continue; }
            _effects.Add(r);
        }
    }

    private void CollectFlares(RenderWorld world, float deltaTime)
    {
        _flares.Clear();
        _flareVisibility.Clear();
        var cam = Camera!;
        var fwd = cam.Transform.Forward;
        var flares = world._flares;
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            if (f == null || !f.IsActiveAndEnabled || f.brightness <= 0.001f || !Layers.InMask(f.SceneObject.Layer, cam.DrawnLayers)) continue;
            var p = f.Transform.Position;
            if (Vector3.Dot(p - Eye, fwd) <= cam.nearClipPlane) continue;
            float target = Occluded(p) ? 0f : 1f;
            float shown = _flareFade.TryGetValue(f, out float was) && deltaTime > 0 && f.fadeSpeed > 0
                ? Mathx.MoveTowards(was, target, f.fadeSpeed * deltaTime)
                : target;
            _flareFade[f] = shown;
            if (shown <= 0.001f) continue;
            _flares.Add(f);
            _flareVisibility.Add(shown);
        }
        if (_flareFade.Count > 2 * flares.Count + 32) ForgetGoneFlares(world);
    }

    private bool Occluded(Vector3 flare)
    {
        if (Occluders is null) return false;
        var to = flare - Eye;
        float d = to.Length();
        if (d <= FlareOcclusionSlack) return false;
        return Occluders.Raycast(Eye, to / d, out _, d - FlareOcclusionSlack, Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }

    private void ForgetGoneFlares(RenderWorld world)
    {
        _staleFlares.Clear();
        foreach (var f in _flareFade.Keys)
            if (f == null || !world._flares.Contains(f)) _staleFlares.Add(f!);
        foreach (var f in _staleFlares) _flareFade.Remove(f);
    }

    private int KeyOf(Mesh mesh)
    {
        if (!_meshKeys.TryGetValue(mesh, out int key)) _meshKeys[mesh] = key = _meshKeys.Count;
        return key;
    }

    private sealed class LightOrder : IComparer<Light>
    {
        public Vector3 Eye;

        public int Compare(Light? a, Light? b)
        {
            int pa = Rank(a!), pb = Rank(b!);
            if (pa != pb) return pa.CompareTo(pb);
            return Vector3.DistanceSquared(a!.Transform.Position, Eye).CompareTo(Vector3.DistanceSquared(b!.Transform.Position, Eye));
        }

        private static int Rank(Light l) => l.renderMode == LightRenderMode.ForcePixel ? 0 : l.renderMode == LightRenderMode.ForceVertex ? 2 : 1;
    }
}
