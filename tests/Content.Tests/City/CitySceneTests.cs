/*
 * Builds a district into a real engine without a window and checks what physics and rendering make
 * of it. CitySceneFixture generates the layout, builds the scene once and runs a few frames; the
 * tests in CitySceneTests then share that engine, casting rays and reading meshes to compare the
 * scene with the layout. Because the scene is shared, a test that changes it has to put it back.
 * CitySceneVariantTests goes through the registered scene instead, with a new engine for its day
 * and night cases.
 */
using System.Numerics;
using Content.City;
using Content.Scenes;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Tests.City;

/// <summary>The district built into a headless engine with physics.</summary>
public sealed class CitySceneFixture : IDisposable
{
    public Engine Engine { get; }
    public CityLayout Layout { get; }
    /// <summary>
    /// Filled in by the LoadScene callback, and so null until the fixture's constructor has got
    /// that far.
    /// </summary>
    public CityDistrictResult District { get; private set; } = null!;
    public IReadOnlyList<LogEntry> BuildLog { get; }

    /// <summary>
    /// The engine must be current and its assets registered before the district is built. Capturing
    /// starts just before the load, so BuildLog covers the build and the first five frames. The
    /// entries are copied to a list because the capture ends with the constructor.
    /// </summary>
    public CitySceneFixture()
    {
        Engine = new Engine(new PhysicsWorld());
        Engine.MakeCurrent();
        ContentRegistry.RegisterAssets(Engine);
        Layout = CityGenerator.Generate();
        using var log = Log.Capture();
        Engine.LoadScene("CityTest", _ => District = CityDistrict.Build(Layout, night: false));
        for (int i = 0; i < 5; i++) Engine.RunFrame(1f / 60f);
        BuildLog = log.Entries.ToList();
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>
/// xUnit creates a new instance of this class for each test but hands all of them the same fixture,
/// so building the district is paid for once.
/// </summary>
public class CitySceneTests(CitySceneFixture f) : IClassFixture<CitySceneFixture>
{
    /// <summary>
    /// Start of a downward ray 80 m over the point. With the usual length of 200 m it reaches far
    /// below ground, so a miss means there is no collider.
    /// </summary>
    private static Vector3 Above(Vector3 p) => new(p.X, 80f, p.Z);

    [Fact]
    public void BuildsWithoutWarningsAndNamesTheSpawnPoints()
    {
        Assert.DoesNotContain(f.BuildLog, e => e.Level >= LogLevel.Warning);
        var scene = f.Engine.ActiveScene;
        foreach (var s in f.Layout.SpawnPoints)
        {
            var o = scene.Find(s.Name);
            Assert.NotNull(o);
            // Spawn points become named objects in the scene, and both position and heading must
            // survive the step from layout to transform.
            Assert.True(Vector3.Distance(s.Position, o!.Transform.Position) < 1e-3f);
            Assert.True(Vector3.Dot(o.Transform.Forward, s.Forward) > 0.999f);
        }
    }

    [Fact]
    public void RaysDownOnRoadCentresHitAsphaltAtRoadHeight()
    {
        foreach (var r in f.Layout.Roads)
        {
            var p = r.PointAt(r.Length * 0.5f, 0f);
            Assert.True(Physics.Raycast(Above(p), -Vector3.UnitY, out var hit, 200f), r.Name);
            // Road surfaces lie at height 0, and the last argument compares to three decimals. A
            // kerb or pavement reaching over the road would show up as a higher hit.
            Assert.Equal(0f, hit.point.Y, 3);
            Assert.Equal(CityGroundMaterials.AsphaltName, hit.collider.material?.Name);
        }
        foreach (var j in f.Layout.Junctions)
        {
            Assert.True(Physics.Raycast(Above(j.Position), -Vector3.UnitY, out var hit, 200f));
            Assert.Equal(0f, hit.point.Y, 3);
        }
    }

    [Fact]
    public void KerbIsAStepACarFeels()
    {
        float kerb = f.Layout.KerbHeight;
        Assert.InRange(kerb, 0.1f, 0.25f);
        foreach (var b in f.Layout.Blocks)
        {
            var lot = b.Bounds;
            // on the pavement next to the kerb
            var onPavement = new Vector3(lot.Center.X, 0, lot.MinZ + 1f);
            Assert.True(Physics.Raycast(Above(onPavement), -Vector3.UnitY, out var top, 200f));
            Assert.Equal(kerb, top.point.Y, 3);
            Assert.Equal(CityGroundMaterials.ConcreteName, top.collider.material?.Name);
            // a wheel-height ray along the road into the kerb face stops at the block's edge
            var from = new Vector3(lot.Center.X, kerb * 0.5f, lot.MinZ - 2f);
            // (parked cars in the strip are bodies; the kerb is the first static surface)
            var face = Physics.RaycastAll(from, Vector3.UnitZ, 10f).First(h => h.rigidbody == null);
            Assert.Equal(lot.MinZ, face.point.Z, 2);
            // The face must look back towards the road, against the ray's +Z direction.
            Assert.True(face.normal.Z < -0.9f);
        }
    }

    [Fact]
    public void RaysAtBuildingCentresHitTheBuilding()
    {
        foreach (var b in f.Layout.Blocks)
            foreach (var lot in b.Buildings)
            {
                // The centre is a two-dimensional point on the ground plan, so its Y is the
                // world's Z in the rays below.
                var c = lot.Footprint.Center;
                Assert.True(Physics.Raycast(new Vector3(c.X, 200f, c.Y), -Vector3.UnitY, out var hit, 400f));
                // Buildings stand on the pavement, so the kerb height is added to the top height
                // taken from the layout.
                Assert.Equal(f.Layout.KerbHeight + lot.TopHeight, hit.point.Y, 2);
                // sideways at mid height from the street onto the facade
                var side = new Vector3(c.X, f.Layout.KerbHeight + lot.Height * 0.5f, c.Y);
                // The sphere sits at the centre of the footprint at half the building's height,
                // and touching any collider is enough.
                Assert.NotEmpty(Physics.OverlapSphere(side, 0.5f));
                if (!lot.HasSetback) continue;
                // the lower part's roof around the tower
                var ledge = new Vector3(c.X, 200f, lot.Footprint.MinZ + lot.SetbackInset * 0.5f);
                Assert.True(Physics.Raycast(ledge, -Vector3.UnitY, out var low, 400f));
                Assert.Equal(f.Layout.KerbHeight + lot.SetbackHeight, low.point.Y, 2);
            }
    }

    [Fact]
    public void ParkTerrainCarriesGrassAndDirtUnderItsHills()
    {
        var park = f.Layout.Blocks.Single(b => b.Kind == CityBlockKind.Park);
        var terrain = f.Engine.ActiveScene.FindObjectOfType<Terrain>();
        Assert.NotNull(terrain);
        Assert.Equal(["grass", "dirt"], terrain!.terrainData!.terrainLayers);
        var lot = park.Lot;
        // a path centre is dirt, a point between paths is grass
        var path = new Vector3(lot.Center.X, 0, lot.MinZ + lot.Depth * 0.12f);
        var grass = new Vector3(lot.MinX + lot.Width * 0.1f, 0, lot.MinZ + lot.Depth * 0.1f);
        var d = terrain.terrainData;
        // Layers are looked up by fractions of the lot, from 0 to 1 on both axes. Index 1 is dirt
        // and index 0 is grass, in the order asserted above.
        Assert.Equal(1, d.GetDominantLayer((path.X - lot.MinX) / lot.Width, (path.Z - lot.MinZ) / lot.Depth));
        Assert.Equal(0, d.GetDominantLayer((grass.X - lot.MinX) / lot.Width, (grass.Z - lot.MinZ) / lot.Depth));
        foreach (var p in new[] { path, grass, new Vector3(lot.Center.X + 7f, 0, lot.Center.Y + 9f) })
        {
            // Triggers are ignored so that an invisible volume over the park cannot stop the ray
            // before the ground.
            Assert.True(Physics.Raycast(Above(p), -Vector3.UnitY, out var hit, 200f, Layers.AllMask, QueryTriggerInteraction.Ignore));
            if (hit.collider is not TerrainCollider) continue; // a tree
            float expected = f.Layout.KerbHeight + ParkTerrain.Height(f.Layout, park, p.X, p.Z);
            // Collider and height function are compared to one decimal only, because the terrain's
            // surface is interpolated between samples.
            Assert.Equal(expected, hit.point.Y, 1);
        }
        Assert.True(ParkTerrain.Height(f.Layout, park, lot.Center.X + 10f, lot.Center.Y + 10f) > 0.1f);
        // the fountain where the paths cross is solid
        var centre = new Vector3(lot.Center.X + 1.5f, 0, lot.Center.Y);
        Assert.True(Physics.Raycast(Above(centre), -Vector3.UnitY, out var top, 200f));
        Assert.IsType<MeshCollider>(top.collider);
        Assert.True(top.point.Y > f.Layout.KerbHeight + ParkTerrain.Height(f.Layout, park, centre.X, centre.Z));
    }

    [Fact]
    public void ParkedCarsSettleOnTheirWheelsWhereTheyWerePlacedAndBlockTheWay()
    {
        // Ninety frames of 1/60 s give the cars 1.5 s to come to rest on their suspension before
        // they are measured.
        for (int i = 0; i < 90; i++) f.Engine.RunFrame(1f / 60f);
        var cars = f.District.Root.Transform.Find("ParkedCars")!.Children;
        Assert.Equal(f.Layout.ParkedCars.Count, cars.Count);
        // The children are in the same order as the layout's list, so the same index means the
        // same car.
        for (int i = 0; i < cars.Count; i++)
        {
            var placed = f.Layout.ParkedCars[i];
            var body = cars[i].SceneObject.GetComponent<Rigidbody>();
            Assert.NotNull(body);
            var p = cars[i].Position;
            // Only the ground distance is compared, as the height changes while the car settles.
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(placed.Position.X, placed.Position.Z)) < 0.2f, cars[i].SceneObject.Name);
            Assert.True(cars[i].Up.Y > 0.99f);
            Assert.True(body!.velocity.Length() < 0.2f);
            // the car stands in the way of a ray along its parking strip
            var from = placed.Position + new Vector3(0, 0.6f, 0) - cars[i].Forward * 3.2f;
            Assert.True(Physics.Raycast(from, cars[i].Forward, out var hit, 4f));
            Assert.Same(body, hit.rigidbody);
        }
    }

    [Fact]
    public void StaticGeometryFitsTheDrawCallBudget()
    {
        // every draw the renderer forms for the whole district, before culling and instancing
        f.Engine.MakeCurrent();
        var world = RenderWorld.Of(f.Engine.ActiveScene);
        var batches = new StaticBatcher();
        // The batches have to be synced with the render world before the view is built, because
        // the view draws from them.
        batches.Sync(world, new Material());
        // The camera needs an object in the shared scene. It is destroyed in the finally block so
        // that a failed assertion does not leave it behind for other tests.
        var eye = new SceneObject("DrawCountEye");
        try
        {
            var view = new RenderView { FrustumCulling = false };
            view.Build(world, eye.AddComponent<Camera>(), 16f / 9f, batches);
            int draws = view.Opaque.Count + view.Transparent.Count + view.Effects.Length;
            // With frustum culling off, every static batch must be in the view. A lower count
            // would make the budget check below meaningless.
            Assert.Equal(batches.Batches.Count, view.StaticBatches);
            Assert.InRange(draws, 1, 300);
        }
        finally { SceneObject.Destroy(eye); }
        // a small palette of shared materials
        var materials = world.Renderers.Select(r => r.sharedMaterial).Distinct().ToList();
        // Renderers that share a material can be batched together, so an extra material tends to
        // cost extra draws.
        Assert.InRange(materials.Count, 1, 5);
    }

    [Fact]
    public void NeighbouringFacesOfOtherColoursNeverShareAPlaneWhereTheyOverlap()
    {
        // every axis-aligned face of the district's merged geometry, by the plane it lies in and its extent in it;
        // two faces of different colours overlapping in one plane flicker (the bases and eaves of neighbours did)
        var faces = new Dictionary<(int Axis, int Facing, int Plane), List<(Vector2 Lo, Vector2 Hi, Platform.Maths.Color Color)>>();
        foreach (var r in f.District.Root.Transform.Find("Geometry")!.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Mesh!;
            var v = m.VerticesView;
            var t = m.TrianglesView;
            var colors = m.ColorsView;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // Sorts the triangle by the axis its normal follows. Sloped faces get -1 and are
                // skipped, and so are triangles without area, whose normal is NaN and fails all
                // three comparisons.
                int axis = MathF.Abs(n.X) > 0.999f ? 0 : MathF.Abs(n.Y) > 0.999f ? 1 : MathF.Abs(n.Z) > 0.999f ? 2 : -1;
                if (axis < 0) continue;
                // Drops the coordinate along the normal, leaving the two that span the plane.
                Vector2 InPlane(Vector3 p) => axis == 0 ? new(p.Y, p.Z) : axis == 1 ? new(p.X, p.Z) : new(p.X, p.Y);
                var lo = Vector2.Min(InPlane(a), Vector2.Min(InPlane(b), InPlane(c)));
                var hi = Vector2.Max(InPlane(a), Vector2.Max(InPlane(b), InPlane(c)));
                float plane = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
                // Faces share a key when they look the same way and lie in the same plane to the
                // nearest millimetre: 12.3456 m becomes 12346. The facing is part of the key
                // because back-to-back faces are not seen together.
                var key = (axis, MathF.Sign(axis == 0 ? n.X : axis == 1 ? n.Y : n.Z), (int)MathF.Round(plane * 1000f));
                if (!faces.TryGetValue(key, out var list)) faces[key] = list = [];
                // The first corner's colour stands for the whole face, and a mesh without vertex
                // colours counts as white.
                var face = (lo, hi, colors.Length > 0 ? colors[t[i]] : Platform.Maths.Color.White);
                if (!list.Contains(face)) list.Add(face); // the two triangles of one quad give one face
            }
        }
        Assert.NotEmpty(faces);
        foreach (var (key, list) in faces)
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    var (p, q) = (list[i], list[j]);
                    if (p.Color.Equals(q.Color)) continue;
                    // Length of the overlap on each axis. Spans 0 to 4 and 3 to 6 share 1 m, while
                    // spans that merely touch give 0 and separate ones a negative value. Both axes
                    // must exceed 1 cm to count.
                    float x = MathF.Min(p.Hi.X, q.Hi.X) - MathF.Max(p.Lo.X, q.Lo.X), y = MathF.Min(p.Hi.Y, q.Hi.Y) - MathF.Max(p.Lo.Y, q.Lo.Y);
                    Assert.False(x > 0.01f && y > 0.01f, $"faces overlap in the plane {key}: {p.Lo}..{p.Hi} and {q.Lo}..{q.Hi}");
                }
    }

    [Fact]
    public void NightSwitchTurnsOnStreetLightsAndGlowAndBackAgain()
    {
        var lighting = f.District.Lighting;
        Assert.NotEmpty(lighting.StreetLights);
        Assert.All(lighting.StreetLights, l => Assert.False(l.IsActiveAndEnabled));
        var world = RenderWorld.Of(f.Engine.ActiveScene);
        var sky = world.Sky;
        // Kept so that the same value can be demanded once night has been switched off again.
        float dayAmbient = sky.ambientLight.r;
        // the sun the renderer finds casts the shadows by day only
        Assert.True(RenderView.FindSun(world) is { shadows: true });
        try
        {
            lighting.Night = true;
            Assert.All(lighting.StreetLights, l => Assert.True(l.IsActiveAndEnabled));
            Assert.True(f.District.Palette.LampGlow.IsKeywordEnabled(Material.EmissionKeyword));
            Assert.True(f.District.Palette.Windows.IsKeywordEnabled(Material.EmissionKeyword));
            Assert.True(sky.ambientLight.r < dayAmbient * 0.5f);
            Assert.True(lighting.Sun!.intensity < 0.3f);
            // Night dims the same light instead of swapping it for another, so the sky and the
            // renderer must still point to it.
            Assert.Same(lighting.Sun, sky.sun);
            Assert.Same(lighting.Sun, RenderView.FindSun(world));
            Assert.False(lighting.Sun.shadows);
        }
        finally
        {
            // Day is restored even if an assertion fails, because the other tests use this same
            // district.
            lighting.Night = false;
        }
        Assert.All(lighting.StreetLights, l => Assert.False(l.IsActiveAndEnabled));
        Assert.False(f.District.Palette.LampGlow.IsKeywordEnabled(Material.EmissionKeyword));
        // Compared exactly, so the day value has to be put back and not merely approximated by
        // scaling.
        Assert.Equal(dayAmbient, sky.ambientLight.r);
        Assert.True(lighting.Sun!.shadows);
    }
}

/// <summary>
/// Loads the city by its registered name with scene parameters, the route the shared fixture leaves
/// out by calling the district builder directly.
/// </summary>
public class CitySceneVariantTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RegisteredSceneBuildsInBothVariantsWithoutErrors(bool night)
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        // Opened after registration, so the check for warnings covers the load and the twenty
        // frames that follow.
        using var log = Log.Capture();
        Assert.True(engine.LoadScene(CityScene.Name, SceneParameters.None.With(SceneVariants.Night, night)));
        for (int i = 0; i < 20; i++) engine.RunFrame(1f / 60f);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        var lighting = engine.ActiveScene.FindObjectOfType<CityLighting>();
        Assert.Equal(night, lighting!.Night);
        // The first street light stands for the others here: lit at night and inactive by day.
        Assert.Equal(night, lighting.StreetLights[0].IsActiveAndEnabled);
        Assert.NotNull(Camera.main);
        Assert.NotNull(engine.ActiveScene.Find("PlayerSpawn"));
    }
}
