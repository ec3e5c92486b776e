/*
 * Fills a scene with a street crossing, using fixed measures and fixed random seeds. The public
 * Build reads the scene's parameters and passes the night flag and view number to the private
 * Build, which sets up sky and sun, then ground, buildings, cars, lamps, fountain and smaller
 * props, and the main camera last. The map camera and the car highlight follow, because the
 * highlight looks the main camera up by name. Positions depend on each other by number: the road
 * surface lies at y = 0 and the pavement top at y = 0.16.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Scenes;

/// <summary>
/// The renderer's demo: a street crossing with blocks of buildings, roads and pavements, parked
/// cars (one recoloured through its own material copy), street lights, a fountain of particles,
/// a cable line, an orbiting trail and a red marker on the +x side. Parameters: night, the start
/// view, a map camera, a highlight of the cars (see <see cref="SceneVariants"/>).
/// </summary>
public static class StreetScene
{
    /// <summary>
    /// Views run from 0 to 3. The private Build tests for 3, 2 and 1 and treats everything else as
    /// view 0, so raising this count without adding a branch there just repeats view 0.
    /// </summary>
    public const int ViewCount = 4;

    public static void Build(Scene scene)
    {
        var p = scene.Parameters;
        // Has to run first: HighlightCars needs the camera and the cars this call creates.
        Build(scene, p.GetBool(SceneVariants.Night), p.GetInt(SceneVariants.View, 0, 0, ViewCount - 1));
        if (p.GetBool(SceneVariants.Map)) AddMapCamera();
        if (p.GetBool(SceneVariants.Highlight)) HighlightCars(scene);
    }

    // a second, orthographic top-down camera drawn into the top-right corner
    private static void AddMapCamera()
    {
        var mapObj = new SceneObject("Map Camera");
        // Under an orthographic camera the height does not change the scale; it only has to clear
        // the roofs, which stay below 34.16 (0.16 of pavement plus a building of under 34).
        mapObj.Transform.Position = new Vector3(0, 60f, 10f);
        // A quarter turn about x takes the viewing direction from +z to straight down and leaves
        // +z pointing up on the map.
        mapObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var map = mapObj.AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 28f;
        map.depth = 1;
        // Left, bottom, width and height as fractions of the screen: 0.70 + 0.28 and 0.66 + 0.32
        // both end at 0.98, which leaves a 2 % margin at the corner.
        map.rect = new Vector4(0.70f, 0.66f, 0.28f, 0.32f);
    }

    // the street seen through a replacement material for everything tagged "Car"
    private static void HighlightCars(Scene scene)
    {
        var highlight = new Material(ShaderKind.Unlit, "Highlight") { color = new Color(0.1f, 1f, 0.3f) };
        // The name must match the one given at the end of the private Build; a miss is not handled
        // and throws here.
        scene.Find("Main Camera")!.GetComponent<Camera>()!.SetReplacementShader(highlight, "Car");
    }

    /// <summary>
    /// The night flag changes more than colours and lamps: it also alters building heights and the
    /// number of random draws, so day and night do not show the same blocks. The view number
    /// affects the main camera alone.
    /// </summary>
    private static void Build(Scene scene, bool night, int view)
    {
        var sky = RenderWorld.Of(scene).Sky;
        if (night)
        {
            sky.skyTopColor = new Color(0.01f, 0.015f, 0.05f);
            sky.skyHorizonColor = new Color(0.06f, 0.07f, 0.12f);
            sky.skyGroundColor = new Color(0.03f, 0.03f, 0.04f);
            sky.ambientLight = new Color(0.10f, 0.11f, 0.17f);
            // Fog takes the horizon's colour so that far geometry fades into the sky instead of
            // ending in a visible edge.
            sky.fogColor = sky.skyHorizonColor;
            sky.fogDensity = 0.012f;
        }
        else
        {
            sky.skyTopColor = new Color(0.30f, 0.52f, 0.85f);
            sky.skyHorizonColor = new Color(0.76f, 0.83f, 0.90f);
            sky.skyGroundColor = new Color(0.5f, 0.5f, 0.48f);
            sky.ambientLight = new Color(0.42f, 0.45f, 0.52f);
            sky.fogColor = sky.skyHorizonColor;
            sky.fogDensity = 0.009f;
        }
        sky.fog = true;
        // With the usual exp(-density * distance), the ground's edge 300 away keeps about 7 % of
        // its own colour by day (0.009) and about 3 % at night (0.012).
        sky.fogMode = FogMode.Exponential;

        var sunObj = new SceneObject("Sun");
        // This is the direction the light travels: down, towards -x and +z. Shadows therefore fall
        // to the -x, +z side of things.
        sunObj.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f)));
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = night ? new Color(0.5f, 0.6f, 0.9f) : new Color(1f, 0.95f, 0.85f);
        sun.intensity = night ? 0.12f : 1.0f;
        sun.shadows = !night;
        sky.sun = sun;

        // ground, roads, pavements, lane marks
        var asphalt = new Material(ShaderKind.Lit, "Asphalt") { color = new Color(0.22f, 0.22f, 0.24f) };
        var concrete = new Material(ShaderKind.Lit, "Pavement") { color = new Color(0.62f, 0.61f, 0.58f) };
        var grass = new Material(ShaderKind.Lit, "Grass") { color = new Color(0.33f, 0.46f, 0.25f) };
        var paint = new Material(ShaderKind.Lit, "RoadPaint") { color = new Color(0.92f, 0.92f, 0.88f) };
        // Two centimetres below the road surface, so that grass and asphalt are not coplanar and
        // do not flicker where they overlap.
        Static("Ground", Shapes.Plane(600, 600), grass, new Vector3(0, -0.02f, 0));
        var roads = new MeshBuilder();
        // A box 0.1 high centred at -0.05 has its top at y = 0. The two roads overlap in the 12 by
        // 12 crossing, which does not show because they share height, colour and material.
        roads.AddBox(new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 400), Color.White);
        roads.AddBox(new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 12), Color.White);
        Static("Roads", roads.ToMesh("Roads"), asphalt, Vector3.Zero);
        var marks = new MeshBuilder();
        for (float t = -196; t < 196; t += 6)
        {
            // Leaves the crossing free of dashes. Stepping by 6 from -196 gives centres ..., -10,
            // -4, 2, 8, 14, ...; the middle three are skipped, so the nearest dashes sit at -10
            // and 14, not at equal distances.
            if (MathF.Abs(t) < 10) continue;
            marks.AddBox(new Vector3(0, 0.005f, t), new Vector3(0.15f, 0.01f, 3f), Color.White);
            marks.AddBox(new Vector3(t, 0.005f, 0), new Vector3(3f, 0.01f, 0.15f), Color.White);
        }
        // Nine stripes, 0.6 wide with 0.6 between them, cover x from -5.1 to 5.1 inside the 12
        // wide road. They lie at z 7 to 10 on both sides, so just the road along z gets crossings.
        for (int i = -4; i <= 4; i++)
        {
            marks.AddBox(new Vector3(i * 1.2f, 0.005f, 8.5f), new Vector3(0.6f, 0.01f, 3f), Color.White);
            marks.AddBox(new Vector3(i * 1.2f, 0.005f, -8.5f), new Vector3(0.6f, 0.01f, 3f), Color.White);
        }
        Static("LaneMarks", marks.ToMesh("LaneMarks"), paint, Vector3.Zero);

        // The fixed seed gives the same town on every run. Buildings draw from it in loop order,
        // so adding or removing one draw changes all the buildings after it.
        var rng = new Random(7);
        var palette = new[]
        {
            new Color(0.85f, 0.78f, 0.66f), new Color(0.70f, 0.45f, 0.38f), new Color(0.78f, 0.80f, 0.82f),
            new Color(0.55f, 0.62f, 0.70f), new Color(0.90f, 0.86f, 0.74f), new Color(0.60f, 0.52f, 0.46f),
        };
        // One material serves all the walls; the palette colour is handed to each building's mesh
        // instead.
        var wallMat = new Material(ShaderKind.Lit, "Walls");
        var winMat = new Material(ShaderKind.Lit, "Windows");
        if (night)
        {
            winMat.EnableKeyword(Material.EmissionKeyword);
            winMat.SetColor(Material.EmissionColor, new Color(0.85f, 0.85f, 0.85f));
        }
        // Each slab is 100 wide around 56, so it runs from 6, the road's edge, to 106. Its top is
        // at 0.16, the height at which buildings, poles and the fountain stand.
        var pave = new MeshBuilder();
        foreach (int sx in new[] { -1, 1 })
            foreach (int sz in new[] { -1, 1 })
            {
                // a pavement slab per quadrant, then a row of buildings on it
                pave.AddBox(new Vector3(sx * 56f, 0.08f, sz * 56f), new Vector3(100f, 0.16f, 100f), Color.White);
                // Centres are 17 apart and footprints stay under 14, so neighbours keep at least 3
                // between them. The first row is centred at 16 and reaches no nearer than 9, which
                // is 3 clear of the road's edge.
                for (int i = 0; i < 4; i++)
                    for (int j = 0; j < 3; j++)
                    {
                        // Skipped before any random draw, so the empty plot uses up no numbers.
                        // The fountain at (15, 15) stands in its place.
                        if (sx > 0 && sz > 0 && i == 0 && j == 0) continue; // the fountain plaza
                        float w = 9 + (float)rng.NextDouble() * 5, d = 9 + (float)rng.NextDouble() * 5;
                        float h = 8 + (float)rng.NextDouble() * (night ? 22 : 26);
                        var pos = new Vector3(sx * (16 + i * 17f), 0.16f, sz * (16 + j * 17f));
                        var wall = palette[rng.Next(palette.Length)];
                        var shell = new MeshBuilder();
                        StreetProps.BuildingShell(shell, w, d, h, wall);
                        var building = Static($"Building {sx},{sz},{i},{j}", shell.ToMesh("Building"), wallMat, pos);
                        var bands = new MeshBuilder();
                        // at night some floors are lit, some dark
                        var lit = !night ? new Color(0.25f, 0.3f, 0.38f) : rng.NextDouble() < 0.55 ? new Color(1f, 0.82f, 0.5f) : new Color(0.04f, 0.05f, 0.07f);
                        // One colour is chosen per building, so its window bands get the same one.
                        // The night roll is an extra random draw that the day does not make, which
                        // is why the two sequences part after the first building.
                        StreetProps.WindowBands(bands, w, d, h, lit);
                        var win = Static("Windows", bands.ToMesh("Windows"), winMat, pos);
                        // The windows already stand at the building's world position; passing true
                        // keeps them there. Taken as a local offset, the position would count
                        // twice.
                        win.Transform.SetParent(building.Transform, true);
                    }
            }
        Static("Pavements", pave.ToMesh("Pavements"), concrete, Vector3.Zero);

        // parked cars: both share the blue paint; the second takes its own copy and turns red
        var sharedPaint = new Material(ShaderKind.Lit, "CarPaint") { color = new Color(0.12f, 0.32f, 0.75f) };
        var details = new Material(ShaderKind.Lit, "CarDetails");
        // Both meshes are built once and shared by the three cars.
        var body = StreetProps.CarBody();
        var parts = StreetProps.CarDetails();
        StreetProps.SpawnCar("Parked Car", new Vector3(-4.2f, 0, 14f), 0, sharedPaint, details, body, parts);
        var second = StreetProps.SpawnCar("Parked Car 2", new Vector3(-4.2f, 0, 20f), 0, sharedPaint, details, body, parts);
        // Going through material rather than sharedMaterial matters: changing the shared paint
        // would turn all three cars red.
        second.material!.color = new Color(0.8f, 0.1f, 0.08f);
        StreetProps.SpawnCar("Parked Car 3", new Vector3(4.2f, 0, 24f), 180, sharedPaint, details, body, parts);
        if (night)
            foreach (var name in new[] { "Parked Car 3" })
            {
                var car = scene.Find(name)!;
                foreach (float x in new[] { -0.6f, 0.6f })
                {
                    var hl = new SceneObject("Headlight", car.Transform);
                    hl.Transform.LocalPosition = new Vector3(x, 0.72f, 2.2f);
                    // Dips the beam by 8 degrees. From 0.72 above the road its centre meets the
                    // ground about 0.72 / tan 8° = 5.1 ahead of the lamp.
                    hl.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathF.PI / 180f);
                    var l = hl.AddComponent<Light>();
                    l.type = LightType.Spot;
                    l.color = new Color(1f, 0.95f, 0.8f);
                    l.intensity = 2.2f;
                    l.range = 22f;
                    l.spotAngle = 50f;
                    l.renderMode = LightRenderMode.ForcePixel;
                    var f = hl.AddComponent<LensFlare>();
                    f.color = l.color;
                    f.brightness = 0.6f;
                    f.size = 0.05f;
                }
            }

        // street lights along the road
        var poleMesh = StreetProps.StreetLightPole();
        var metal = new Material(ShaderKind.Lit, "Metal");
        var lampMat = new Material(ShaderKind.Lit, "LampGlass") { color = new Color(0.9f, 0.9f, 0.85f) };
        if (night)
        {
            lampMat.EnableKeyword(Material.EmissionKeyword);
            lampMat.SetColor(Material.EmissionColor, new Color(1f, 0.85f, 0.55f));
        }
        var glass = StreetProps.LampGlass();
        int poles = 0;
        foreach (float z in new[] { -30f, 12f, 40f, 70f })
            foreach (int side in new[] { -1, 1 })
            {
                var pole = new SceneObject($"Street Light {poles++}");
                // The +x poles are shifted by 14, so the two sides alternate: -30, 12, 40, 70 on
                // the left and -16, 26, 54, 84 on the right.
                pole.Transform.Position = new Vector3(side * 7.2f, 0.16f, z + (side > 0 ? 14 : 0));
                // Turns the pole's local +z towards the road on either side, so the lamp, 1.85 out
                // along it, hangs at x = ±5.35, just inside the road's edge at 6.
                pole.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.PI / 2);
                pole.AddComponent<MeshFilter>().sharedMesh = poleMesh;
                pole.AddComponent<MeshRenderer>().sharedMaterial = metal;
                var lamp = new SceneObject("Lamp", pole.Transform);
                lamp.Transform.LocalPosition = new Vector3(0, 6.76f, 1.85f);
                lamp.AddComponent<MeshFilter>().sharedMesh = glass;
                lamp.AddComponent<MeshRenderer>().sharedMaterial = lampMat;
                // By day a pole ends here, with glass but no light, glow or flare.
                if (!night) continue;
                // Points the spot's +z straight down. The glass is on the same object and turns
                // with it.
                lamp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                var spot = lamp.AddComponent<Light>();
                spot.type = LightType.Spot;
                spot.color = new Color(1f, 0.82f, 0.55f);
                spot.intensity = 2.4f;
                spot.range = 16f;
                spot.spotAngle = 95f;
                // A child of the pole rather than the lamp, so its offset is not affected by the
                // lamp's turn.
                var glow = new SceneObject("Glow", pole.Transform);
                glow.Transform.LocalPosition = new Vector3(0, 6.3f, 1.85f);
                var pt = glow.AddComponent<Light>();
                pt.type = LightType.Point;
                pt.color = new Color(1f, 0.8f, 0.5f);
                pt.intensity = 0.6f;
                pt.range = 9f;
                pt.renderMode = LightRenderMode.ForceVertex; // a soft fill around the pole, shaded per vertex
                var flare = glow.AddComponent<LensFlare>();
                flare.color = new Color(1f, 0.85f, 0.6f);
                flare.brightness = 0.7f;
            }

        // the fountain in the north-east corner plaza
        var fountainPos = new Vector3(15f, 0.16f, 15f);
        var stone = new Material(ShaderKind.Lit, "Stone") { color = new Color(0.8f, 0.78f, 0.74f), mainTexture = StoneTiles() };
        var basin = new MeshBuilder();
        basin.AddCylinder(Vector3.Zero, 2.2f, 0.6f, 20, Color.White);
        basin.AddCylinder(Vector3.Zero, 0.35f, 1.4f, 10, Color.White);
        Static("Fountain Basin", basin.ToMesh("Basin"), stone, fountainPos);
        var jet = new SceneObject("Fountain");
        // The 1.4 repeats the height of the basin's inner column; change both together.
        jet.Transform.Position = fountainPos + new Vector3(0, 1.4f, 0);
        // Turns the emitter's +z to point up.
        jet.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var pe = jet.AddComponent<ParticleEmitter>();
        // Leaves headroom: 320 a second living 1.5 seconds is about 480 particles at once.
        pe.maxParticles = 1200;
        pe.emissionRate = 320;
        pe.startSpeed = 7.5f;
        pe.coneAngle = 9f;
        pe.gravityModifier = 1f;
        // Under a gravity of 9.81, a drop leaving straight up at 7.5 peaks near 2.9 and is back to
        // about 0.2 above the nozzle after 1.5 seconds, so it disappears as it lands.
        pe.startLifetime = 1.5f;
        pe.startSize = 0.22f;
        pe.endSize = 0.45f;
        pe.startColor = night ? new Color(0.6f, 0.8f, 1f, 0.8f) : new Color(0.85f, 0.93f, 1f, 0.95f);
        pe.endColor = night ? new Color(0.5f, 0.7f, 1f, 0.1f) : new Color(0.9f, 0.95f, 1f, 0.1f);
        pe.sharedMaterial = new Material(ShaderKind.UnlitTransparent, "Water Spray") { color = night ? new Color(0.5f, 0.65f, 0.9f) : Color.White };

        // an orbiting trail around the fountain
        var sprite = new SceneObject("Trail Sprite");
        var orb = sprite.AddComponent<Orbiter>();
        orb.center = fountainPos + new Vector3(0, 4.2f, 0);
        orb.radius = 4.5f;
        orb.degreesPerSecond = 120f;
        var trail = sprite.AddComponent<TrailRenderer>();
        // At 120 degrees a second, 1.6 seconds cover 192 degrees, so the tail spans a little over
        // half the circle and does not reach its own head.
        trail.time = 1.6f;
        trail.startWidth = 0.7f;
        trail.endWidth = 0.05f;
        trail.startColor = new Color(1f, 0.55f, 0.1f, 1f);
        trail.endColor = new Color(1f, 0.2f, 0.6f, 0f);
        trail.minVertexDistance = 0.2f;
        trail.sharedMaterial = new Material(ShaderKind.UnlitTransparent, "Trail");

        // a sagging cable between two poles across the road
        var cable = new SceneObject("Cable");
        var line = cable.AddComponent<LineRenderer>();
        // Both ends repeat the positions of Street Light 4 and 5 (z = 40 on the left, 40 + 14 on
        // the right); if the poles move, these must follow.
        var a = new Vector3(-7.2f, 6.95f, 40f);
        var bpt = new Vector3(7.2f, 6.95f, 54f);
        line.positionCount = 12;
        for (int i = 0; i < 12; i++)
        {
            // Dividing by 11, one less than the point count, puts the last point exactly on the
            // far end.
            float t = i / 11f;
            // The factor 4t(1 - t) is 0 at both ends and 1 in the middle, so 1.6 is the deepest
            // sag. Points 5 and 6, either side of the middle, hang about 1.59 below the straight
            // line.
            line.SetPosition(i, Vector3.Lerp(a, bpt, t) - new Vector3(0, 1.6f * 4 * t * (1 - t), 0));
        }
        line.startWidth = line.endWidth = 0.18f;
        line.startColor = new Color(1f, 0.9f, 0.1f);
        line.endColor = new Color(0.1f, 1f, 0.4f);
        line.sharedMaterial = new Material(ShaderKind.Unlit, "Cable");

        // a banner on a mast by the fountain, its cloth rewritten every frame
        var mast = new SceneObject("Flag Mast");
        mast.Transform.Position = fountainPos + new Vector3(-4f, 0, -3f);
        mast.AddComponent<MeshFilter>().sharedMesh = Shapes.Cylinder(0.07f, 8f, 8, new Color(0.8f, 0.8f, 0.82f));
        // Lifts the mast by half its height of 8 so that its foot, not its middle, stands on the
        // pavement. The flag's offset of 1.9 is counted from that middle.
        mast.Transform.Position += new Vector3(0, 4f, 0);
        mast.AddComponent<MeshRenderer>().sharedMaterial = metal;
        var flagObj = new SceneObject("Flag", mast.Transform);
        flagObj.Transform.LocalPosition = new Vector3(0.05f, 1.9f, 0);
        flagObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        flagObj.AddComponent<MeshFilter>();
        flagObj.AddComponent<WavingFlag>();
        flagObj.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, "Flag Cloth");

        // orientation marker: red, on the +x side of the camera looking along +z
        var marker = new SceneObject("Marker +X");
        marker.Transform.Position = new Vector3(7.5f, 0.16f, -4f);
        marker.AddComponent<MeshFilter>().sharedMesh = Shapes.BevelledBox(new Vector3(1.2f, 5f, 1.2f), 0.15f);
        // Half of the box's height of 5, for the same reason as the mast.
        marker.Transform.Position += new Vector3(0, 2.5f, 0);
        var mm = new Material(ShaderKind.Lit, "Marker") { color = new Color(0.95f, 0.08f, 0.08f) };
        mm.EnableKeyword(Material.EmissionKeyword);
        // A faint red glow that does not depend on the lights, so the marker can be told apart at
        // night too.
        mm.SetColor(Material.EmissionColor, new Color(0.25f, 0f, 0f));
        marker.AddComponent<MeshRenderer>().sharedMaterial = mm;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 600f;
        if (view == 3)
        {
            // straight down over the crossing, orthographic (+x right, +z up on screen)
            cam.orthographic = true;
            cam.orthographicSize = 30f;
            camObj.Transform.Position = new Vector3(0, 80f, 10f);
            camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }
        else if (view == 2)
        {
            // close to the fountain plaza
            camObj.Transform.Position = fountainPos + new Vector3(-9f, 3.5f, -9f);
            camObj.Transform.LookAt(fountainPos + new Vector3(0, 2.5f, 0));
        }
        else if (view == 1)
        {
            camObj.Transform.Position = new Vector3(-3f, 13f, -42f);
            camObj.Transform.LookAt(new Vector3(8f, 1f, 14f));
        }
        else
        {
            camObj.Transform.Position = new Vector3(0f, 6f, -16f);
            camObj.Transform.LookAt(new Vector3(0, 2.5f, 20f));
        }
    }

    /// <summary>Light tiles with dark joints, a little variation per tile.</summary>
    private static Texture StoneTiles()
    {
        var t = new Texture(64, 64, "StoneTiles");
        var rng = new Random(3);
        var shades = new float[16];
        for (int i = 0; i < shades.Length; i++) shades[i] = 0.8f + (float)rng.NextDouble() * 0.2f;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The first pixel row and column of each 16 pixel tile are joint. The opposite
                // edges have none, so a repeated texture shows a single joint line at the seam.
                bool joint = x % 16 == 0 || y % 16 == 0;
                // Four tiles by four index the 16 shades row by row: pixel (37, 20) is tile 2 in
                // row 1, so shade 2 + 1 * 4 = 6.
                float v = joint ? 0.45f : shades[(x / 16) + (y / 16) * 4];
                t.SetPixel(x, y, new Color(v, v * 0.97f, v * 0.92f));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// For things that stay put, as the renderer is marked static. The object has no parent yet, so
    /// the position is a world position; it is returned so that a caller can attach it to another.
    /// </summary>
    private static SceneObject Static(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.isStatic = true;
        return o;
    }
}
