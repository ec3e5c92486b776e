/*
 * Builds small scenes and checks what a camera's RenderView collects from them. LoadScene fills
 * the scene's RenderWorld, StaticBatcher.Sync merges its static renderers, and RenderView.Build
 * culls the rest and sorts it into opaque, transparent, light, effect and flare lists. Sync has to
 * run before a Build that uses its batches, and a view shows scene changes only after another
 * Build. Four tests share the Street scene and rest their numbers on its layout; the batching and
 * flare tests build their own.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Platform.Tests.Rendering;

/// <summary>What a camera would draw, asked of the scene's render data without a window.</summary>
public class RenderViewTests
{
    // a 1 m cube around its origin: 8 corners, 12 triangles
    private static Mesh Cube()
    {
        var m = new Mesh("cube")
        {
            vertices =
            [
                new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
                new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
            ],
        };
        m.triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        // Normals and bounds are worked out from the finished geometry, so these two calls come
        // last.
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Callers run this inside a LoadScene callback or a BeginBuild scope, so the object joins that
    /// scene. Mesh and material are passed in because boxes must hold the same instances to share a
    /// run or a batch.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Mesh mesh, Material material, bool isStatic = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.isStatic = isStatic;
        return r;
    }

    private static Light PointLight(string name, Vector3 at, float range, LightRenderMode mode = LightRenderMode.Auto)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var l = o.AddComponent<Light>();
        l.type = LightType.Point;
        l.range = range;
        l.renderMode = mode;
        return l;
    }

    /// <summary>
    /// The LoadScene callback in the constructor fills the null! fields, so they are set once a
    /// Street exists. Street doesn't dispose its Engine; each test that makes one does so with a
    /// using on s.Engine.
    /// </summary>
    private sealed class Street
    {
        public readonly Engine Engine = new();
        public readonly RenderWorld World;
        public Camera Camera = null!;
        public Light Sun = null!, Near = null!, Vertex = null!, Behind = null!;
        public MeshRenderer Glass = null!, Hidden = null!;
        public ParticleEmitter Smoke = null!;
        public LensFlare Flare = null!, Unlit = null!;
        public readonly Material Paint = new(ShaderKind.Lit, "Paint"), Stone = new(ShaderKind.Lit, "Stone"), Window = new(ShaderKind.Transparent, "Window");

        public Street()
        {
            var cube = Cube();
            var scene = Engine.LoadScene("street", _ =>
            {
                // Stays at the origin facing +Z, so positive Z is ahead. It has no tag, so
                // Camera.main has to find it without one.
                var eye = new SceneObject("eye");
                Camera = eye.AddComponent<Camera>();
                Camera.farClipPlane = 300f;
                var sun = new SceneObject("sun");
                Sun = sun.AddComponent<Light>();
                Sun.type = LightType.Directional;
                // five parked cars of one mesh and paint in a row ahead, one behind the camera
                for (int i = 0; i < 5; i++) Box($"car{i}", new Vector3(-4 + 2 * i, 0, 20), cube, Paint);
                Hidden = Box("behind", new Vector3(0, 0, -20), cube, Paint);
                // two kerb stones in one ground chunk merge into one batch; one far chunk makes another
                Box("kerb0", new Vector3(3, 0, 10), cube, Stone, isStatic: true);
                Box("kerb1", new Vector3(6, 0, 12), cube, Stone, isStatic: true);
                Box("kerb2", new Vector3(StaticBatcher.ChunkSize + 5, 0, 60), cube, Stone, isStatic: true);
                Glass = Box("window", new Vector3(0, 1, 8), cube, Window);
                Near = PointLight("lamp", new Vector3(0, 3, 20), 6f);
                Vertex = PointLight("indicator", new Vector3(4, 1, 20), 3f, LightRenderMode.ForceVertex);
                Behind = PointLight("behind lamp", new Vector3(0, 3, -40), 6f);
                var smoke = new SceneObject("smoke");
                smoke.Transform.Position = new Vector3(0, 0, 15);
                Smoke = smoke.AddComponent<ParticleEmitter>();
                var flare = new SceneObject("flare");
                flare.Transform.Position = new Vector3(0, 3, 20);
                Flare = flare.AddComponent<LensFlare>();
                var off = new SceneObject("off flare");
                off.Transform.Position = new Vector3(2, 3, 20);
                Unlit = off.AddComponent<LensFlare>();
                // Zero brightness keeps this flare out of the view's list, although it stands
                // beside one that shows.
                Unlit.brightness = 0f;
            });
            World = RenderWorld.Of(scene);
            Smoke.Emit(5);
            Smoke.Simulate(0.01f);
        }
    }

    [Fact]
    public void Only_overlay_cameras_draw_the_overlay_layer_and_none_becomes_the_main_camera()
    {
        var s = new Street();
        using var _ = s.Engine;
        Camera dashCamera;
        MeshRenderer dash;
        using (s.Engine.ActiveScene.BeginBuild())
        {
            var dashObject = new SceneObject("dash camera");
            dashCamera = dashObject.AddComponent<Camera>();
            dashCamera.overlay = true;
            dashCamera.cullingMask = 1 << Layers.Overlay;
            dashCamera.depth = 10;
            // in front of both cameras: the overlay model lies in the main camera's view too
            dash = Box("dash", new Vector3(0, 0, 5), Cube(), s.Paint);
            dash.SceneObject.Layer = Layers.Overlay;
        }

        var view = new RenderView();
        view.Build(s.World, s.Camera, 16f / 9f);
        Assert.DoesNotContain(view.Opaque.Items.ToArray(), it => ReferenceEquals(it.Renderer, dash));
        // Shows that the street does have a flare in view, so the empty list below comes from the
        // mask.
        Assert.NotEmpty(view.Flares.ToArray());
        // Building again on the same view replaces the earlier lists instead of adding to them.
        view.Build(s.World, dashCamera, 16f / 9f);
        Assert.Same(dash, Assert.Single(view.Opaque.Items.ToArray()).Renderer);
        // its mask keeps the street's lamps and flares out of the corner it draws into
        Assert.Empty(view.Flares.ToArray());
        Assert.Empty(view.Effects.ToArray());
        Assert.Same(s.Camera, Camera.main);
        Assert.Equal("Overlay", Layers.LayerToName(Layers.Overlay));
    }

    /// <summary>
    /// Five cars and one kerb batch make 6 opaque items in 2 runs. A run is a Start and Count into
    /// Items, covering neighbours with the same mesh and material. The test finds runs by their
    /// Count, so it doesn't depend on which comes first.
    /// </summary>
    [Fact]
    public void A_camera_says_what_it_draws_runs_lights_effects_and_flares()
    {
        var s = new Street();
        using var _ = s.Engine;
        var batches = new StaticBatcher();
        Assert.True(batches.Sync(s.World, new Material()));
        var view = new RenderView();
        view.Build(s.World, s.Camera, 16f / 9f, batches);

        Assert.Same(s.Sun, view.Sun);
        // the five cars form one run of one mesh and paint (instanced by the back-end), then one batch of kerbs
        var opaque = view.Opaque;
        Assert.Equal(6, opaque.Count);
        Assert.Equal(2, opaque.Runs.Length);
        var cars = opaque.Runs.ToArray().Single(r => r.Count == 5);
        for (int i = cars.Start; i < cars.Start + cars.Count; i++)
        {
            Assert.Same(s.Paint, opaque.Items[i].Material);
            Assert.NotNull(opaque.Items[i].Renderer);
        }
        var kerbs = opaque.Items[opaque.Runs.ToArray().Single(r => r.Count == 1).Start];
        Assert.Equal(2, kerbs.Batch!.RendererCount);
        Assert.True(kerbs.World.IsIdentity); // merged in world space
        Assert.Equal(1, view.StaticBatches);
        Assert.DoesNotContain(opaque.Items.ToArray(), it => ReferenceEquals(it.Renderer, s.Hidden));
        Assert.Equal(2, view.Culled); // the car behind and the far kerb

        var glass = Assert.Single(view.Transparent.Items.ToArray());
        Assert.Same(s.Glass, glass.Renderer);
        Assert.Same(s.Smoke, Assert.Single(view.Effects.ToArray()));
        Assert.Same(s.Flare, Assert.Single(view.Flares.ToArray()));

        // the lamp ahead and the indicator are in view; the lamp behind the camera is not
        Assert.Equal([s.Near, s.Vertex], view.Lights.ToArray());
        var picked = new LightSelection();
        // Cars stand at x -4 to 4 in steps of 2, so offset 4 is the one at x 4 as long as the run
        // keeps that order. The lamp is about 4.3 m from its box, within range 6, and the
        // indicator 0.5 m, within 3.
        view.SelectLights(opaque.Items[cars.Start + 4].Bounds, picked); // the car under the indicator
        Assert.Equal([s.Near], picked.PixelLights.ToArray());
        Assert.Equal([s.Vertex], picked.VertexLights.ToArray());
        // The window ends at z 8.5, so both lights at z 20 are at least 11.5 m away. The same
        // LightSelection is passed again, so SelectLights has to clear the earlier picks.
        view.SelectLights(s.Glass.bounds, picked); // the window is out of reach of both
        Assert.Equal(0, picked.PixelCount + picked.VertexCount);
        Assert.Equal(0UL, picked.Set);
    }

    /// <summary>
    /// No batcher is passed to Build, so each kerb stays an item of its own. Turning FrustumCulling
    /// off keeps lights behind the camera as well as renderers.
    /// </summary>
    [Fact]
    public void Without_batching_or_culling_every_renderer_is_drawn_on_its_own_and_casters_follow_their_flag()
    {
        var s = new Street();
        using var _ = s.Engine;
        s.Hidden.castShadows = false;
        var view = new RenderView { FrustumCulling = false };
        view.Build(s.World, s.Camera, 1f);
        Assert.Equal(9, view.Opaque.Count); // six cars and three kerbs
        Assert.Equal(0, view.Culled);
        Assert.All(view.Opaque.Items.ToArray(), it => Assert.NotNull(it.Renderer));
        Assert.Contains(s.Behind, view.Lights.ToArray());

        var casters = new RenderQueue();
        // Planes and Eye come from the Build above, so it has to run first. Of the 9 opaque items
        // one drops out for its castShadows flag, which leaves 8.
        view.CollectCasters(s.World, view.Planes, view.Eye, null, casters);
        Assert.Equal(8, casters.Count); // the window is transparent, the car behind casts none
        Assert.DoesNotContain(casters.Items.ToArray(), it => ReferenceEquals(it.Renderer, s.Hidden));
    }

    [Fact]
    public void A_glowing_material_instance_is_drawn_on_its_own_and_leaves_the_shared_paint_alone()
    {
        var s = new Street();
        using var _ = s.Engine;
        var car = s.World.Renderers.OfType<MeshRenderer>().Single(r => r.SceneObject.Name == "car2");
        var own = car.material!;
        own.EnableKeyword(Material.EmissionKeyword);
        own.SetColor(Material.EmissionColor, Color.Red);
        var view = new RenderView();
        view.Build(s.World, s.Camera, 16f / 9f);
        var drawn = view.Opaque.Items.ToArray().Single(it => ReferenceEquals(it.Renderer, car));
        Assert.Same(own, drawn.Material);
        Assert.Equal(Color.Red, drawn.Material.EffectiveEmission);
        Assert.Equal(Color.Black, s.Paint.EffectiveEmission);
        // the other four still share one run
        Assert.Contains(view.Opaque.Runs.ToArray(), r => r.Count == 4 && ReferenceEquals(view.Opaque.Items[r.Start].Material, s.Paint));
    }

    /// <summary>
    /// Each change is applied to b beside an unchanged a, and the number is how many batches
    /// result. A 1 can mean two things: both still merged after a move inside the chunk, or a alone
    /// once b is no longer static.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>, int> BatchSplits => new()
    {
        { "moved inside its chunk", r => r.Transform.Position = new Vector3(5, 0, 2), 1 },
        { "across a chunk edge", r => r.Transform.Position = new Vector3(StaticBatcher.ChunkSize + 1, 0, 0), 2 },
        { "another material", r => r.sharedMaterial = new Material(ShaderKind.Lit, "Other"), 2 },
        { "another layer", r => r.SceneObject.Layer = 3, 2 },
        { "another tag", r => r.SceneObject.Tag = "Wall", 2 },
        { "casts no shadow", r => r.castShadows = false, 2 },
        { "not static", r => r.isStatic = false, 1 },
    };

    /// <summary>
    /// Sync returns true when it rebuilt the batches and false when nothing had changed. It gets a
    /// new Material on each call and the last one still returns false, so that argument doesn't
    /// count as a change.
    /// </summary>
    [Theory]
    [MemberData(nameof(BatchSplits))]
    public void Static_renderers_merge_per_material_layer_tag_shadow_and_chunk(string what, Action<MeshRenderer> change, int expected)
    {
        using var engine = new Engine();
        var cube = Cube();
        var stone = new Material(ShaderKind.Lit, "Stone");
        MeshRenderer a = null!, b = null!;
        var scene = engine.LoadScene("kerbs", _ =>
        {
            a = Box("a", new Vector3(1, 0, 1), cube, stone, isStatic: true);
            b = Box("b", new Vector3(4, 0, 1), cube, stone, isStatic: true);
        });
        var batches = new StaticBatcher();
        batches.Sync(RenderWorld.Of(scene), new Material());
        Assert.Single(batches.Batches);
        change(b);
        Assert.True(batches.Sync(RenderWorld.Of(scene), new Material()), what);
        Assert.Equal(expected, batches.Batches.Count);
        Assert.False(batches.Sync(RenderWorld.Of(scene), new Material())); // nothing changed since
        // The second condition leaves out the "not static" case, whose one batch holds only the 8
        // corners of a.
        if (expected == 1 && b.isStatic)
        {
            // both cubes in one world-space mesh
            var merged = batches.Batches[0].Mesh;
            Assert.Equal(16, merged.vertexCount);
            // b now sits at (5, 0, 2), so one of its corners is (5 - 0.5, 0 + 0.5, 2 - 0.5).
            Assert.Contains(new Vector3(4.5f, 0.5f, 1.5f), merged.VerticesView.ToArray());
        }
    }

    /// <summary>
    /// Sight lines run from the origin to flares at z 20, so at the wall's z of 10 they are at half
    /// their x. The wall spans x 2 to 6: the walled flare's line passes at 2.5 and is blocked,
    /// while the others pass at 0 and -2.5.
    /// </summary>
    [Fact]
    public void Flares_hide_behind_colliders_but_not_behind_their_own_lamp_and_fade_back()
    {
        using var engine = new Engine(new PhysicsWorld());
        Camera cam = null!;
        LensFlare open = null!, walled = null!, housed = null!;
        BoxCollider wall = null!;
        LensFlare Flare(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            var f = o.AddComponent<LensFlare>();
            f.fadeSpeed = 2f;
            return f;
        }
        engine.LoadScene("flares", _ =>
        {
            cam = new SceneObject("eye").AddComponent<Camera>();
            open = Flare("open", new Vector3(0, 1, 20));
            walled = Flare("walled", new Vector3(5, 1, 20));
            housed = Flare("housed", new Vector3(-5, 1, 20));
            var w = new SceneObject("wall");
            w.Transform.Position = new Vector3(4, 1, 10);
            wall = w.AddComponent<BoxCollider>();
            wall.size = new Vector3(4, 4, 0.5f);
            // the lamp's own housing around it, nearer than the slack
            housed.SceneObject.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        });
        // A frame runs between a collider change and the Build that tests against it, here and
        // again after the wall is switched off.
        engine.RunFrame(1f / 60f);
        var world = RenderWorld.Of(engine.ActiveScene);
        // One view serves the whole test because it remembers each flare's visibility from one
        // Build to the next, which the fade needs.
        var view = new RenderView { Occluders = engine.GetSystem<PhysicsWorld>() };
        view.Build(world, cam, 1f);
        Assert.Equal([open, housed], view.Flares.ToArray());
        Assert.Equal([1f, 1f], view.FlareVisibility.ToArray());

        // the wall goes: the hidden flare fades in at its speed
        wall.enabled = false;
        engine.RunFrame(1f / 60f);
        view.Build(world, cam, 1f, deltaTime: 0.1f);
        // The flare starts from 0 and gains fadeSpeed x deltaTime = 2 x 0.1 = 0.2. FlareVisibility
        // runs parallel to Flares, so one index serves both.
        Assert.Equal(0.2f, view.FlareVisibility[view.Flares.IndexOf(walled)], 3);
        // without occluders every flare in front shows at once
        view.Occluders = null;
        wall.enabled = true;
        view.Build(world, cam, 1f);
        Assert.Equal(3, view.Flares.Length);
    }
}
