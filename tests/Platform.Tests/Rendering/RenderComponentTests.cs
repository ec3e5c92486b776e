/*
 * Checks rendering components in small scenes: shared against per-object resources, screen
 * geometry, culling, and behaviour over time. Each test makes its own engine current, builds its
 * objects in a LoadScene callback and carries the components out through captured locals for the
 * asserts. The particle tests step Simulate and the trail test passes timestamps to Sample, so
 * expected counts are plain arithmetic. MakeCamera serves the round-trip theory, and FrustumCases
 * feeds the culling one.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Platform.Tests.Rendering;

public class RenderComponentTests
{
    /// <summary>
    /// Reading material gives a renderer its own copy and puts that copy in its sharedMaterial
    /// slot. Two renderers start on one material so that a can show that only b was detached.
    /// </summary>
    [Fact]
    public void Per_renderer_material_copy_leaves_the_shared_material_alone()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        MeshRenderer a = null!, b = null!;
        var shared = new Material(ShaderKind.Lit, "Paint") { color = Color.Blue };
        shared.EnableKeyword(Material.EmissionKeyword);
        engine.LoadScene("t", _ =>
        {
            a = new SceneObject("a").AddComponent<MeshRenderer>();
            b = new SceneObject("b").AddComponent<MeshRenderer>();
            a.sharedMaterial = shared;
            b.sharedMaterial = shared;
        });
        var own = b.material!;
        own.color = Color.Red;
        own.SetColor(Material.EmissionColor, Color.Green);
        Assert.NotSame(shared, own);
        Assert.Same(own, b.material); // made once
        Assert.Same(own, b.sharedMaterial);
        Assert.Equal(Color.Blue, shared.color);
        Assert.Equal(Color.Black, shared.GetColor(Material.EmissionColor));
        Assert.True(own.IsKeywordEnabled(Material.EmissionKeyword)); // copied with its keywords
        Assert.Same(shared, a.sharedMaterial);

        // a clone of an object with its own copy makes its own copy again on first access
        var clone = SceneObject.Instantiate(b.SceneObject).GetComponent<MeshRenderer>()!;
        // Has to come before the read of clone.material, because that read swaps the slot to a new
        // copy and own would no longer be found there.
        Assert.Same(own, clone.sharedMaterial);
        Assert.NotSame(own, clone.material);
        Assert.Equal(Color.Red, clone.material!.color);
    }

    [Fact]
    public void Changes_to_static_renderers_mark_the_merged_batches_stale()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        MeshRenderer r = null!;
        var scene = engine.LoadScene("s", _ =>
        {
            var o = new SceneObject("b");
            o.AddComponent<MeshFilter>().sharedMesh = new Mesh("m");
            r = o.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material();
            r.isStatic = true;
        });
        var w = RenderWorld.Of(scene);
        // The steps run in order on one renderer, each from the state the last one left. Clearing
        // isStatic comes last: after it the renderer is movable and its changes no longer raise
        // the version.
        var steps = new (string what, Action change)[]
        {
            ("own material copy", () => _ = r.material),
            ("new shared material", () => r.sharedMaterial = new Material()),
            ("new mesh", () => r.GetComponent<MeshFilter>()!.sharedMesh = new Mesh("n")),
            ("no longer static", () => r.isStatic = false),
        };
        foreach (var (what, change) in steps)
        {
            int before = w.StaticVersion;
            change();
            Assert.True(w.StaticVersion > before, what);
        }
        int v = w.StaticVersion;
        r.sharedMaterial = new Material(); // a movable renderer leaves the batches alone
        Assert.Equal(v, w.StaticVersion);
    }

    [Fact]
    public void Mesh_filter_mesh_is_a_per_object_copy()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        MeshFilter f = null!;
        var shared = new Mesh("m") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };
        shared.triangles = [0, 2, 1];
        engine.LoadScene("t", _ => { f = new SceneObject("a").AddComponent<MeshFilter>(); f.sharedMesh = shared; });
        var own = f.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, f.mesh);
        own.vertices = [Vector3.One, Vector3.UnitX, Vector3.UnitZ];
        Assert.Equal(Vector3.Zero, shared.vertices[0]);
    }

    /// <summary>
    /// Loads a scene with one tagged camera, moved off the origin and turned about three axes, so a
    /// swapped axis or wrong sign shows up. With corner set, rect is (x, y, width, height) in
    /// fractions of the display.
    /// </summary>
    private static Camera MakeCamera(Engine engine, bool ortho, bool corner = false)
    {
        Camera cam = null!;
        engine.LoadScene("cam", _ =>
        {
            var o = new SceneObject("cam") { Tag = Camera.MainCameraTag };
            o.Transform.Position = new Vector3(3, 4, -10);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f);
            cam = o.AddComponent<Camera>();
            cam.orthographic = ortho;
            cam.orthographicSize = 6;
            if (corner) cam.rect = new Vector4(0.6f, 0.5f, 0.3f, 0.4f);
        });
        return cam;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void World_to_screen_and_screen_to_ray_round_trip(bool ortho, bool corner)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        engine.Display.Width = 1280;
        engine.Display.Height = 720;
        var cam = MakeCamera(engine, ortho, corner);
        if (corner)
        {
            // the centre of the view lands in the middle of the camera's corner rectangle
            var mid = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10f);
            // Rectangle centre: 0.6 + 0.3 / 2 = 0.75 across, pixel 960, and 0.5 + 0.4 / 2 = 0.7
            // up, pixel 504.
            Assert.Equal(1280 * 0.75f, mid.X, 1);
            Assert.Equal(720 * 0.7f, mid.Y, 1);
        }
        Assert.Same(cam, Camera.main);
        foreach (var world in new[] { new Vector3(0, 0, 10), new Vector3(5, 3, 20), new Vector3(-4, 8, 5) })
        {
            var s = cam.WorldToScreenPoint(world);
            // The Z of a screen point holds its depth, which lets one pixel lead back to one world
            // point.
            var back = cam.ScreenToWorldPoint(s);
            Assert.True((back - world).Length() < 1e-3f, $"{world} -> {s} -> {back}");
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toPoint = world - ray.Origin;
            // Taking away the part of toPoint along the ray leaves its offset from the ray. This
            // holds only for a Direction of length 1.
            var off = toPoint - ray.Direction * Vector3.Dot(toPoint, ray.Direction);
            Assert.True(off.Length() < 1e-3f, $"ray misses {world} by {off.Length()}");
            // The offset can also be zero for a point behind the origin, so the sign is checked
            // separately.
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0);
        }
    }

    /// <summary>
    /// The camera stays at the origin facing +Z, so a point on that axis lands at 800 / 2 = 400 and
    /// 600 / 2 = 300, with its distance, 10, as Z. Screen Y grows upwards.
    /// </summary>
    [Fact]
    public void Screen_orientation_x_right_y_up()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        engine.Display.Width = 800;
        engine.Display.Height = 600;
        Camera cam = null!;
        engine.LoadScene("o", _ => cam = new SceneObject("c").AddComponent<Camera>());
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(400f, centre.X, 3);
        Assert.Equal(300f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(right.X > 400f);
        Assert.True(up.Y > 300f);
        // the GL projection keeps depth in range and x to the right
        var clip = Vector4.Transform(new Vector4(1, 0, 10, 1), cam.ViewProjection(cam.aspect));
        Assert.True(clip.X / clip.W > 0);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    /// <summary>
    /// At 50 particles a second, a 0.02 s step emits one, so counts follow from the number of
    /// steps.
    /// </summary>
    [Fact]
    public void Particle_counts_over_time()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        ParticleEmitter pe = null!;
        engine.LoadScene("p", _ =>
        {
            pe = new SceneObject("e").AddComponent<ParticleEmitter>();
            pe.emissionRate = 50;
            pe.startLifetime = 1f;
            pe.playOnAwake = false;
        });
        Assert.False(pe.isPlaying);
        pe.Simulate(0.5f);
        Assert.Equal(0, pe.particleCount);
        pe.Play();
        for (int i = 0; i < 25; i++) pe.Simulate(0.02f); // 0.5 s
        Assert.Equal(25, pe.particleCount);
        for (int i = 0; i < 75; i++) pe.Simulate(0.02f); // 2 s: steady state, rate x lifetime
        // 50 a second times 1 s of life keeps 50 alive; the margin of one covers rounding at the
        // moment a particle expires.
        Assert.InRange(pe.particleCount, 49, 51);
        pe.Stop();
        pe.Emit(10);
        Assert.InRange(pe.particleCount, 59, 61);
        // 51 steps are 1.02 s, just over the lifetime, so even the burst has died.
        for (int i = 0; i < 51; i++) pe.Simulate(0.02f);
        Assert.Equal(0, pe.particleCount);
        pe.maxParticles = 5;
        pe.Emit(20);
        Assert.Equal(5, pe.particleCount);
    }

    /// <summary>
    /// Rows hold a name, a box centre, its full size and whether it is kept. With a vertical field
    /// of view of 60 degrees at 16:9, the view at depth 20 reaches 11.5 up and 20.5 sideways. A box
    /// at x 21 spans 20 to 22 and crosses that edge; at x 24 it starts at 23, past the 21.6 reached
    /// at its far face.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> FrustumCases => new()
    {
        { "ahead", new Vector3(0, 0, 20), new Vector3(2), true },
        { "behind", new Vector3(0, 0, -20), new Vector3(2), false },
        { "beyond far", new Vector3(0, 0, 120), new Vector3(2), false },
        { "straddling near", new Vector3(0, 0, 0), new Vector3(2), true },
        { "far to the right", new Vector3(80, 0, 20), new Vector3(2), false },
        { "straddling the right edge", new Vector3(21, 0, 20), new Vector3(2), true },
        { "just past the right edge", new Vector3(24, 0, 20), new Vector3(2), false },
        { "above", new Vector3(0, 40, 20), new Vector3(2), false },
    };

    [Theory]
    [MemberData(nameof(FrustumCases))]
    public void Frustum_culling_by_bounds(string what, Vector3 centre, Vector3 size, bool visible)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        engine.Display.Width = 1600;
        engine.Display.Height = 900;
        Camera cam = null!;
        engine.LoadScene("f", _ =>
        {
            cam = new SceneObject("c").AddComponent<Camera>();
            cam.fieldOfView = 60;
            cam.farClipPlane = 100;
        });
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        cam.GetFrustumPlanes(cam.aspect, planes);
        Assert.True(visible == Camera.BoxInFrustum(planes, new Bounds(centre, size)), what);
    }

    /// <summary>
    /// 50 steps of 0.02 s are 1 s of a 2 s life, so each value sits halfway: size (1 + 3) / 2 = 2,
    /// and 0.5 in red, blue and alpha.
    /// </summary>
    [Fact]
    public void Particles_fade_and_grow_over_their_life()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        ParticleEmitter pe = null!;
        engine.LoadScene("p", _ =>
        {
            pe = new SceneObject("e").AddComponent<ParticleEmitter>();
            pe.playOnAwake = false;
            pe.startLifetime = 2f;
            pe.startSize = 1f;
            pe.endSize = 3f;
            pe.startColor = new Color(1, 0, 0, 1);
            pe.endColor = new Color(0, 0, 1, 0);
        });
        pe.Emit(1);
        for (int i = 0; i < 50; i++) pe.Simulate(0.02f); // half its life
        pe.Evaluate(0, out _, out float size, out var c);
        Assert.Equal(2f, size, 3);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), c);
    }

    /// <summary>
    /// Zero cone, variation and start speed leave gravity as the only motion. Free fall for 1 s is
    /// 9.81 / 2 = 4.9; steps of 0.02 s land about 0.1 to either side, depending on whether speed or
    /// position is updated first, and the range allows both.
    /// </summary>
    [Fact]
    public void Particles_fall_with_gravity_in_world_space()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        ParticleEmitter pe = null!;
        engine.LoadScene("p", _ =>
        {
            pe = new SceneObject("e").AddComponent<ParticleEmitter>();
            pe.playOnAwake = false;
            pe.coneAngle = 0;
            pe.speedVariation = 0;
            pe.startSpeed = 0;
            pe.gravityModifier = 1;
        });
        pe.Emit(1);
        for (int i = 0; i < 50; i++) pe.Simulate(0.02f);
        Assert.InRange(pe.Particles[0].position.Y, -5.1f, -4.8f);
    }

    /// <summary>
    /// Sample adds a point if the trail is emitting and has moved far enough, and drops points
    /// older than time, measured from the timestamp passed in. GetPosition counts from the oldest
    /// point.
    /// </summary>
    [Fact]
    public void Trail_segments_age_out()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        TrailRenderer tr = null!;
        engine.LoadScene("t", _ =>
        {
            tr = new SceneObject("t").AddComponent<TrailRenderer>();
            tr.time = 1f;
            tr.minVertexDistance = 0.5f;
        });
        for (int i = 0; i <= 10; i++) tr.Sample(new Vector3(i, 0, 0), i * 0.2f); // a point every 0.2 s
        Assert.Equal(6, tr.positionCount); // 1.0..2.0 s are within 1 s of now (2.0 s)
        Assert.Equal(new Vector3(5, 0, 0), tr.GetPosition(0));
        // Ageing runs even when no point is added: the one from 1.0 s is now 1.1 s old and goes,
        // which leaves 5.
        tr.Sample(new Vector3(10.2f, 0, 0), 2.1f); // too close: no new point
        Assert.Equal(5, tr.positionCount);
        tr.emitting = false;
        tr.Sample(new Vector3(20, 0, 0), 5f);
        Assert.Equal(0, tr.positionCount);
        // Timestamps continue from 5 s, and a time of 100 s keeps points from ageing out, so index
        // 0 is still the first of these.
        for (int i = 0; i < 300; i++) { tr.emitting = true; tr.time = 100; tr.Sample(new Vector3(i, 0, 0), 6f + i * 0.01f); }
        Assert.Equal(300, tr.positionCount);
        Assert.Equal(new Vector3(0, 0, 0), tr.GetPosition(0));
    }

    /// <summary>
    /// Three positions allow indices 0 to 2. Index 3 is reported in the log, not thrown, so the
    /// capture starts before the call.
    /// </summary>
    [Fact]
    public void Line_renderer_index_checks_and_world_points()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        using var log = Log.Capture();
        LineRenderer lr = null!;
        engine.LoadScene("l", _ =>
        {
            var o = new SceneObject("l");
            o.Transform.Position = new Vector3(0, 10, 0);
            lr = o.AddComponent<LineRenderer>();
        });
        lr.positionCount = 3;
        lr.SetPosition(3, Vector3.One);
        Assert.True(log.Contains("outside"));
        lr.SetPosition(2, new Vector3(1, 0, 0));
        // Points now count from the object: (1, 0, 0) plus its position (0, 10, 0) gives (1, 10,
        // 0).
        lr.useWorldSpace = false;
        Assert.Equal(new Vector3(1, 10, 0), lr.GetWorldPosition(2));
    }

    /// <summary>
    /// RenderWorld follows components as they are switched on and off, and holds its scene's Sky,
    /// which RenderSettings reads and writes for the active scene.
    /// </summary>
    [Fact]
    public void Render_world_tracks_enabled_components_and_sky_per_scene()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Light l = null!;
        var scene = engine.LoadScene("w", _ =>
        {
            l = new SceneObject("l").AddComponent<Light>();
            new SceneObject("r").AddComponent<MeshRenderer>().isStatic = true;
        });
        var w = RenderWorld.Of(scene);
        Assert.Contains(l, w.Lights);
        Assert.Single(w.Renderers);
        l.enabled = false;
        Assert.DoesNotContain(l, w.Lights);
        int sv = w.StaticVersion;
        w.Renderers[0].enabled = false;
        Assert.True(w.StaticVersion > sv);
        RenderSettings.fogDensity = 0.5f;
        Assert.Equal(0.5f, w.Sky.fogDensity);
        var sky = new Material(ShaderKind.Unlit, "Night");
        sky.SetColor("_AmbientColor", new Color(0.1f, 0.1f, 0.2f));
        RenderSettings.skybox = sky;
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f), RenderSettings.ambientLight);
        // The new scene gets a Sky of its own, so the fog set before doesn't carry over.
        var next = engine.LoadScene("w2", _ => { });
        Assert.NotEqual(0.5f, RenderWorld.Of(next).Sky.fogDensity);
    }
}
