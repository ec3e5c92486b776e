/*
 * Assembles the demo garden in code. Build registers the templates first, then creates the sky,
 * the terrain and the exhibits, the camera with its controllers, and last the panel. The helpers
 * for the fountain, beacon and launcher return the component that others drive, and Build passes
 * these on to the mouse burst and the panel buttons. Height is the single source of the ground's
 * shape, sampled once into the terrain data that both the collider and the drawn mesh use.
 */
using System.Numerics;
using Content.Cars;
using Content.Meshes;
using Content.Sounds;
using Game.Shell;
using Game.Vehicle;
using Platform.Audio;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;
using Color = Platform.Maths.Color;

namespace Content.Scenes;

/// <summary>
/// The behaviour garden: every small scene behaviour of the game in one place, on a hilly terrain.
/// A lamp car (L head lamps, S brake lamps, K horn), turning blocks, a particle fountain that bursts
/// on a left click, a launcher (F), a marker that rides the hills, a blinking beacon, sky switching,
/// links, loading a scene by its number, the in-place car spawner and an inset view that draws the
/// tagged exhibits in a replacement material. The camera orbits with the mouse; C flies it freely.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>
    /// DemoLauncher uses this name as its default projectile, so the launcher and
    /// RegisterProjectile meet only through it.
    /// </summary>
    public const string ProjectileTemplate = "Demo_Projectile";
    public const string HighlightTag = "DemoHighlight";
    public const string Website = "https://example.com/movra-city";
    public const string BadLink = "file:///etc/passwd";

    /// <summary>
    /// Side of the square terrain in metres, centred on the origin. The height samples and the
    /// drawn cells are both scaled from it, so they keep covering the same ground.
    /// </summary>
    private const float TerrainSize = 90f;

    /// <summary>The skies of the sky buttons, each with its sun (or moon): colour, strength, elevation and heading in degrees, and ambient strength.</summary>
    public static readonly (string Name, Color Top, Color Horizon, Color Ground, Color Sun, float SunIntensity, float SunPitch, float SunYaw, float Ambient)[] Skies =
    [
        ("Day", new Color(0.30f, 0.52f, 0.86f), new Color(0.74f, 0.84f, 0.94f), new Color(0.32f, 0.34f, 0.30f),
            new Color(1f, 0.96f, 0.88f), 1f, 52f, 325f, 1f),
        ("Dusk", new Color(0.20f, 0.18f, 0.40f), new Color(0.96f, 0.56f, 0.34f), new Color(0.20f, 0.16f, 0.16f),
            new Color(1f, 0.55f, 0.3f), 0.6f, 9f, 290f, 0.75f),
        ("Night", new Color(0.02f, 0.03f, 0.08f), new Color(0.08f, 0.10f, 0.18f), new Color(0.03f, 0.03f, 0.04f),
            new Color(0.55f, 0.65f, 0.9f), 0.15f, 40f, 30f, 0.5f),
    ];

    public static void Build(Scene scene)
    {
        // The car templates have to exist before the spawner's list is filled near the end of this
        // method.
        CarLibrary.RegisterTemplates(Engine.Current);
        RegisterProjectile();
        var sky = RenderWorld.Of(scene).Sky;
        sky.fog = false;
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.5f)));
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;
        sun.shadows = true;
        sky.sun = sun;
        var switcher = sunObj.AddComponent<SkyboxSwitcher>();
        // The array keeps the order of Skies, and the panel's sky buttons pass their position in
        // Skies as the index. Index 0, set below, is the day sky.
        switcher.skyboxes = Skies.Select(s => SkyMaterial(s.Name, s.Top, s.Horizon, s.Ground, s.Sun, s.SunIntensity, s.SunPitch, s.SunYaw, s.Ambient)).ToArray();
        switcher.SetSkybox(0);

        Terrain();
        var pivot = new SceneObject("Orbit Pivot");
        pivot.Transform.Position = new Vector3(0f, 1f, 0f);

        // The four corner exhibits stand about 11.4 m from the middle and the beacon 13 m, all
        // inside the 15 m radius where Height returns 0. Their fixed heights would no longer fit
        // the ground if they were moved much further out.
        LampCar(new Vector3(-9f, 0f, 7f));
        Turning(new Vector3(9f, 0f, 7f));
        var fountain = Fountain(new Vector3(-9f, 0f, -7f));
        var launcher = Launcher(new Vector3(9f, 0f, -7f));
        Rider();
        var beacon = Beacon(new Vector3(0f, 0f, 13f));

        var camObj = new SceneObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 12f, -24f);
        camObj.Transform.LookAt(pivot.Transform.Position);
        camObj.AddComponent<Platform.Rendering.Camera>().fieldOfView = 55f;
        camObj.AddComponent<AudioListener>();
        var orbit = camObj.AddComponent<CamMouseOrbit>();
        orbit.target = pivot.Transform;
        // The camera starts about 26.4 m from the pivot, close to this distance, so the view
        // hardly jumps when the orbit takes over.
        orbit.distance = 26f;
        orbit.distMinLimit = 6f;
        orbit.distMaxLimit = 60f;
        orbit.xSpeed = 2.5f;
        orbit.ySpeed = 1.5f;
        orbit.yMinLimit = 5f;
        var look = camObj.AddComponent<MouseLookAdvanced>();
        look.Speed = 12f;
        // The free look starts disabled so that only the orbit moves the camera. DemoCameraSwitch
        // flips the two from here, and having both enabled would leave them competing for one
        // transform.
        look.Enabled = false;
        camObj.AddComponent<DemoCameraSwitch>();
        var burst = camObj.AddComponent<ParticleBurstByMouse>();
        burst.TargetSystem = fountain;

        ReplacementView();

        var demoObj = new SceneObject("Car Spawner");
        demoObj.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var demo = demoObj.AddComponent<Movra_Demo>();
        foreach (var carName in CarLibrary.CarNames)
            if (Templates.Get(carName)?.GetComponent<Movra_CarController>() is { } template) demo.vehicles.Add(template);
        // Each spawned car becomes the orbit's target in place of the fixed pivot, so the camera
        // follows the newest one.
        demo.Spawned += car => orbit.target = car.Transform;

        Panel(demo, switcher, beacon, launcher);
    }

    /// <summary>
    /// Packs one row of Skies into a material, so that a sky and its sun travel together through
    /// the switcher. The sun and ambient values use the property names that SkyboxSwitcher
    /// declares, and the horizon colour is stored a second time as the fog colour.
    /// </summary>
    private static Material SkyMaterial(string name, Color top, Color horizon, Color ground, Color sun, float intensity, float pitch, float yaw, float ambient)
    {
        var m = new Material(ShaderKind.Unlit, "Sky " + name);
        m.SetColor("_SkyTint", top);
        m.SetColor("_HorizonColor", horizon);
        m.SetColor("_GroundColor", ground);
        m.SetColor("_FogColor", horizon);
        m.SetColor(SkyboxSwitcher.SunColor, sun);
        m.SetFloat(SkyboxSwitcher.SunIntensity, intensity);
        m.SetFloat(SkyboxSwitcher.SunPitch, pitch);
        m.SetFloat(SkyboxSwitcher.SunYaw, yaw);
        m.SetFloat(SkyboxSwitcher.AmbientIntensity, ambient);
        return m;
    }

    /// <summary>The terrain's height at a point, in metres: flat round the middle, rolling hills further out.</summary>
    public static float Height(float x, float z)
    {
        // The blend is 0 up to 15 m from the middle and 1 from 21 m outwards. At (18, 0) it is 0.5
        // and the height about 0.4 m. Where the blend is full the height stays between 0.16 and
        // 3.36 m, since the product of sine and cosine lies between −1 and 1.
        float r = MathF.Sqrt(x * x + z * z);
        float blend = Mathx.Clamp01((r - 15f) / 6f);
        return blend * 1.6f * (1.1f + MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f));
    }

    private static void Terrain()
    {
        // 65 samples span 64 intervals of about 1.41 m, hence the division by res − 1: sample 0
        // falls on −45 m and sample 64 on +45 m.
        const int res = 65;
        float half = TerrainSize * 0.5f, maxHeight = 4f;
        var data = new TerrainData { Name = "Demo_Terrain", heightmapResolution = res, size = new Vector3(TerrainSize, maxHeight, TerrainSize) };
        var heights = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                heights[z, x] = Height(x * TerrainSize / (res - 1) - half, z * TerrainSize / (res - 1) - half) / maxHeight;
        data.SetHeights(0, 0, heights);
        var o = new SceneObject("Terrain");
        // Terrain coordinates run from 0 to 90 from one corner, so the object is shifted by half
        // the size to put the middle at the origin.
        o.Transform.Position = new Vector3(-half, 0f, -half);
        o.AddComponent<Terrain>().terrainData = data;
        o.AddComponent<TerrainCollider>().terrainData = data;

        var mb = new MeshBuilder();
        const int cells = 48;
        float step = TerrainSize / cells;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Returns a corner in the terrain's own coordinates, as the object's offset moves
                // the mesh into place. The height is read back from the terrain data, not from
                // Height, so the drawn ground follows the same samples as the collider.
                Vector3 P(int i, int k) => new(i * step, data.GetInterpolatedHeight(i / (float)cells, k / (float)cells), k * step);
                // Cells are 1.875 m wide and are tested by their centre, so the grey pad is 16 ×
                // 16 cells, 30 m a side. It is square while the flat area is round, so the pad's
                // corners, 21 m out, already rise.
                bool pad = MathF.Abs((x + 0.5f) * step - half) < 15f && MathF.Abs((z + 0.5f) * step - half) < 15f;
                var c = pad ? new Color(0.42f, 0.43f, 0.45f) : ((x + z) % 2 == 0 ? new Color(0.33f, 0.52f, 0.25f) : new Color(0.31f, 0.49f, 0.23f));
                mb.AddQuad(P(x, z), P(x, z + 1), P(x + 1, z + 1), P(x + 1, z), c);
            }
        o.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Demo_TerrainSurface");
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderKind.Lit, "Demo Ground") { color = Color.White };
        r.isStatic = true;
    }

    /// <summary>
    /// The position is set after the parent and through the world position, so callers pass garden
    /// coordinates even for a child. Each call makes its own material, so recolouring one object
    /// leaves the others alone.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, name) { color = color };
        return o;
    }

    private static void LampCar(Vector3 at)
    {
        var car = Solid("Lamp Car", Shapes.BevelledBox(new Vector3(1.8f, 1.1f, 4.2f), 0.15f), new Color(0.85f, 0.2f, 0.15f), at + new Vector3(0, 0.75f, 0));
        // Only the body carries the tag; the cabin and the lamps are separate child objects
        // without it.
        car.Tag = HighlightTag;
        Solid("Lamp Car Cabin", Shapes.BevelledBox(new Vector3(1.6f, 0.7f, 2.1f), 0.12f), new Color(0.2f, 0.24f, 0.3f), at + new Vector3(0, 1.6f, -0.3f), car.Transform);
        var lights = car.AddComponent<Game.Shell.Lights>();
        var head = new List<Light>();
        var headFlares = new List<LensFlare>();
        var stop = new List<Light>();
        var stopFlares = new List<LensFlare>();
        foreach (float side in (float[])[-0.6f, 0.6f])
        {
            var (l, f) = Lamp(car.Transform, "Head Lamp", at + new Vector3(side, 0.8f, 2.15f), new Color(1f, 0.96f, 0.85f), LightType.Spot, Vector3.UnitZ);
            head.Add(l);
            headFlares.Add(f);
            var (sl, sf) = Lamp(car.Transform, "Brake Lamp", at + new Vector3(side, 0.85f, -2.15f), new Color(1f, 0.1f, 0.08f), LightType.Point, -Vector3.UnitZ);
            stop.Add(sl);
            stopFlares.Add(sf);
        }
        // Each pass of the loop adds one lamp and its flare to matching lists, so a light and its
        // flare share the same index in the paired arrays.
        lights.lights = head.ToArray();
        lights.flares = headFlares.ToArray();
        lights.stopLights = stop.ToArray();
        lights.stopFlares = stopFlares.ToArray();
        var horn = car.AddComponent<AudioSource>();
        horn.clip = SoundBank.Get("horn");
        horn.spatialBlend = 0.5f;
        // The horn stays silent when the scene loads and waits to be played through the Signal set
        // below.
        horn.playOnAwake = false;
        lights.Signal = horn;
    }

    private static (Light, LensFlare) Lamp(Transform parent, string name, Vector3 at, Color color, LightType type, Vector3 forward)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        // The small downward part tips the beam about 8.5 degrees below the horizontal. The sum is
        // no longer of unit length, hence the normalising.
        o.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(forward + new Vector3(0, -0.15f, 0)));
        var light = o.AddComponent<Light>();
        light.type = type;
        light.color = color;
        // The type also selects strength and reach: spot head lamps get 3 and 18 m, point brake
        // lamps 1.5 and 4 m.
        light.intensity = type == LightType.Spot ? 3f : 1.5f;
        light.range = type == LightType.Spot ? 18f : 4f;
        light.spotAngle = 50f;
        var flare = o.AddComponent<LensFlare>();
        flare.color = color;
        flare.size = 0.025f;
        light.flare = flare;
        return (light, flare);
    }

    private static void Turning(Vector3 at)
    {
        Solid("Plinth", Shapes.Cylinder(1.4f, 0.5f, 24), new Color(0.6f, 0.6f, 0.64f), at);
        var cube = Solid("Turning Cube", Shapes.BevelledBox(new Vector3(1.4f, 1.4f, 1.4f), 0.1f), new Color(0.2f, 0.45f, 0.9f), at + new Vector3(0, 1.6f, 0));
        cube.Tag = HighlightTag;
        var local = cube.AddComponent<RotateGameObject>();
        (local.rot_speed_x, local.rot_speed_y, local.local) = (30f, 45f, true);
        var ring = Solid("Turning Ring", Shapes.Box(new Vector3(4.2f, 0.15f, 0.3f)), new Color(0.95f, 0.75f, 0.2f), at + new Vector3(0, 3.1f, 0));
        var world = ring.AddComponent<RotateGameObject>();
        // Only the heading turns, against the cube's direction, and the local switch keeps its
        // default here.
        world.rot_speed_y = -60f;
    }

    private static ParticleEmitter Fountain(Vector3 at)
    {
        Solid("Fountain Basin", Shapes.Cylinder(1.6f, 0.5f, 24), new Color(0.75f, 0.73f, 0.7f), at);
        var o = new SceneObject("Burst");
        o.Transform.Position = at + new Vector3(0, 0.6f, 0);
        // A quarter turn back about X points the object's +Z axis straight up, which is the way
        // the burst is meant to go.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var pe = o.AddComponent<ParticleEmitter>();
        pe.maxParticles = 600;
        // Nothing is emitted continuously; the particles come from the mouse component that Build
        // hands this emitter to.
        pe.emissionRate = 0f;
        pe.startSpeed = 8f;
        pe.coneAngle = 25f;
        pe.gravityModifier = 1f;
        pe.startLifetime = 1.6f;
        pe.startSize = 0.3f;
        pe.endSize = 0.1f;
        pe.startColor = new Color(1f, 0.85f, 0.3f, 1f);
        // The end colour has zero alpha, so sparks fade out over their life instead of vanishing
        // at once.
        pe.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        pe.sharedMaterial = new Material(ShaderKind.UnlitTransparent, "Burst Sparks") { color = Color.White };
        return pe;
    }

    private static DemoLauncher Launcher(Vector3 at)
    {
        Solid("Launcher Base", Shapes.Cylinder(0.9f, 0.6f, 16), new Color(0.3f, 0.3f, 0.34f), at);
        var barrel = Solid("Launcher", Shapes.Cylinder(0.25f, 1.2f, 12), new Color(0.15f, 0.15f, 0.18f), at + new Vector3(0, 0.6f, 0));
        // up and back over the garden: the shots land on the hills behind
        barrel.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        // DemoLauncher fires from 0.6 m along the barrel's own up axis and passes on its rotation,
        // so the tilt set above aims the shot as well as the mesh.
        return barrel.AddComponent<DemoLauncher>();
    }

    private static void RegisterProjectile()
    {
        // Build runs again whenever the scene is restarted or revisited, so a template that
        // already exists is kept.
        if (Templates.Exists(ProjectileTemplate)) return;
        Templates.Register(ProjectileTemplate, () =>
        {
            var o = new SceneObject("Projectile");
            o.AddComponent<MeshFilter>().sharedMesh = Shapes.Sphere(0.25f, 12, 8);
            o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, "Projectile") { color = new Color(0.95f, 0.3f, 0.6f) };
            // Matches the radius of the drawn sphere; change the two together.
            o.AddComponent<SphereCollider>().radius = 0.25f;
            o.AddComponent<Rigidbody>().mass = 2f;
            o.AddComponent<SimpleProjectile>().Speed = 14f;
            return o;
        });
    }

    // a marker that circles the garden and rides the hills
    private static void Rider()
    {
        var o = Solid("Hill Rider", Shapes.Cylinder(0.6f, 1.6f, 16), new Color(0.9f, 0.5f, 0.1f), new Vector3(0, 0, 28f));
        var orbit = o.AddComponent<Orbiter>();
        orbit.center = Vector3.Zero;
        // The path lies beyond 21 m, where the hills have full height, and inside the terrain's
        // edge at 45 m. It matches the starting point at z = 28, and at 12 degrees a second a lap
        // takes 30 seconds.
        orbit.radius = 28f;
        orbit.degreesPerSecond = 12f;
        orbit.bob = 0f;
        o.AddComponent<HeightTest>();
    }

    private static ToggleObjectWithSpeed Beacon(Vector3 at)
    {
        Solid("Beacon Pole", Shapes.Cylinder(0.12f, 3f, 10), new Color(0.5f, 0.5f, 0.52f), at);
        var lamp = Solid("Beacon Lamp", Shapes.Sphere(0.45f, 16, 10), new Color(1f, 0.85f, 0.1f), at + new Vector3(0, 3.3f, 0));
        // The toggle sits on an object of its own, so switching the lamp off does not switch off
        // the component that has to turn it on again.
        var host = new SceneObject("Beacon");
        var toggle = host.AddComponent<ToggleObjectWithSpeed>();
        toggle.targetObject = lamp;
        toggle.toggleSpeed = 0.4f;
        return toggle;
    }

    // an inset camera over the garden that draws the tagged exhibits in one flat colour
    private static void ReplacementView()
    {
        var o = new SceneObject("Replacement View");
        o.Transform.Position = new Vector3(0f, 30f, -14f);
        o.Transform.LookAt(new Vector3(0f, 0f, 3f));
        var cam = o.AddComponent<Platform.Rendering.Camera>();
        cam.fieldOfView = 50f;
        cam.depth = 1f;
        // Left, bottom, width and height as fractions of the screen: the inset spans 0.73 to 0.98
        // across and 0.62 to 0.92 up. The label in Panel is placed from these numbers.
        cam.rect = new Vector4(0.73f, 0.62f, 0.25f, 0.3f);
        var test = o.AddComponent<ReplacementTest>();
        test.Shader = new Material(ShaderKind.Unlit, "Replacement") { color = new Color(0.1f, 1f, 0.35f) };
        // Selects the body of the lamp car and the turning cube, the two objects given this tag.
        test.Tag = HighlightTag;
    }

    private static void Panel(Movra_Demo demo, SkyboxSwitcher switcher, ToggleObjectWithSpeed beacon, DemoLauncher launcher)
    {
        var canvas = MenuScreens.Canvas("Demo Panel");
        var column = UiBuilder.CreatePanel(canvas.Transform, name: "Column");
        column.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -12), new Vector2(236, 694));
        var names = CarLibrary.CarNames;
        var carName = UiBuilder.CreateText(column.Transform, "", 17, TextAnchor.MiddleCenter, Color.White, "Car Name");
        // Running top edge of the next row, counted downwards from the column's top. Row uses it
        // and then lowers it by 40, a 34-unit button and a gap of 6, so the order of calls is the
        // order on screen.
        float y = -14;
        Button Row(string label, Action action)
        {
            var b = UiBuilder.CreateButton(column.Transform, label, name: label);
            b.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, y), new Vector2(216, 34));
            b.SceneObject.GetComponentInChildren<Text>()!.FontSize = 16;
            b.OnClick.AddListener(_ => action());
            y -= 40;
            return b;
        }
        // An index outside the list is clamped, so −1 shows the first car; an empty list shows
        // nothing.
        void ShowCar() => carName.Value = names.Count == 0 ? "" : "Car: " + names[Math.Clamp(demo.SelectedVehicleIndex, 0, names.Count - 1)];
        // The remainder wraps from the last car to the first: with 5 cars, index 4 goes to 0. The
        // test for an empty list avoids a division by zero. The label is refreshed after the
        // selection because it reads the new index.
        var first = Row("Next car", () => { demo.SelectVehicle(names.Count == 0 ? 0 : (demo.SelectedVehicleIndex + 1) % names.Count); ShowCar(); });
        carName.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, y), new Vector2(216, 28));
        y -= 34;
        ShowCar();
        Row("Spawn car here", () => demo.Spawn());
        for (int i = 0; i < Skies.Length; i++)
        {
            // A for loop has a single counter that all its lambdas would share. Without this copy
            // each sky button would pass 3, the counter's final value, when clicked.
            int index = i;
            Row("Sky: " + Skies[i].Name, () => switcher.SetSkybox(index));
        }
        Row("Blink beacon", beacon.OnToggleButtonClick);
        Row("Fire (F)", launcher.Fire);
        var link = column.SceneObject.AddComponent<OpenLink>();
        Row("Open the website", () => link.OpenURL(Website));
        Row("Open a file link", () => link.OpenURL(BadLink));
        Row("Restart scene", demo.RestartScene);
        var engine = Engine.Current;
        // The number is looked up by name, so reordering the registered scenes does not break the
        // button. If the title is not registered it falls back to scene 0.
        int title = engine.Scenes.Find(CarSelectionScene.TitleName)?.BuildIndex ?? 0;
        var loader = column.SceneObject.AddComponent<LoadScene>();
        // kept shown whatever the panel's other buttons do
        var back = Row($"Title (scene {title})", () => loader.OpenLevel(title));
        back.SceneObject.AddComponent<KeepButtonActive>();

        var help = UiBuilder.CreateText(canvas.Transform,
            "Mouse: orbit   Wheel: zoom   C: free look (right-click locks the mouse, WASD, Space, Shift)   Left click: sparks   L, S, K: lamps and horn",
            15, TextAnchor.MiddleCenter, Color.White, "Help");
        help.Rect.Place(new Vector2(0.5f, 0f), new Vector2(120, 18), new Vector2(1000, 24));
        var inset = UiBuilder.CreateText(canvas.Transform, "Replacement view", 15, TextAnchor.MiddleCenter, Color.White, "Inset Label");
        // Centred over the inset: 0.855 is its left edge of 0.73 plus half its width of 0.25, and
        // 0.92 is its top edge.
        inset.Rect.Place(new Vector2(0.855f, 0.92f), new Vector2(0, 14), new Vector2(300, 22));
        // Cancel loads the same scene as the title button.
        MenuScreens.Focus(first, () => loader.OpenLevel(title));
    }
}
