/*
 * Equips a finished car with the parts and managers that let a player restyle and upgrade it. Add
 * is the entry point: it registers the wheel templates, splits the body mesh so that paint has a
 * material of its own, then builds a "Customizer" child with one manager object per kind of
 * change. The optional parts (spoilers, light bar, decals, neon) are built up front and left
 * inactive, so a new car looks stock. Catalogue materials are static and shared between cars,
 * while the paint material comes from the car's own body renderer.
 */
using System.Numerics;
using Content.Meshes;
using Game.Customization;
using Game.Scene;
using Platform.Assets;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;
using LightSource = Platform.Rendering.Light;
using LightKind = Platform.Rendering.LightType;

namespace Content.Cars;

/// <summary>
/// A car's customizer and its eight managers: the body painter (the body is split into its painted
/// panels and the rest, so paint recolours only the panels), the wheel catalogue, engine, handling
/// and brake upgrades, two spoilers, the police light bar, four decal places, the neon kit and the
/// suspension settings.
/// </summary>
public static class CarCustomization
{
    /// <summary>The names of the wheel designs of the catalogue, in catalogue order.</summary>
    public static readonly string[] WheelDesigns = ["Wheel_Street_15", "Wheel_Sport_16", "Wheel_Mesh_17", "Wheel_Rally_15", "Wheel_Deep_18", "Wheel_Offroad_19"];

    /// <summary>
    /// Matched to WheelDesigns by index, so both lists must keep the same length and order; entry 0
    /// describes Wheel_Street_15. Radius and width are in metres.
    /// </summary>
    private static readonly (float radius, float width, Color rim, int spokes)[] WheelSpecs =
    [
        (0.31f, 0.22f, new Color(0.78f, 0.79f, 0.8f, 1f), 5),
        (0.33f, 0.24f, new Color(0.15f, 0.15f, 0.16f, 1f), 6),
        (0.345f, 0.245f, new Color(0.85f, 0.72f, 0.3f, 1f), 10),
        (0.32f, 0.23f, new Color(0.95f, 0.95f, 0.95f, 1f), 4),
        (0.36f, 0.26f, new Color(0.6f, 0.62f, 0.66f, 1f), 8),
        (0.39f, 0.29f, new Color(0.2f, 0.22f, 0.25f, 1f), 6),
    ];

    /// <summary>
    /// Vertex colours for parts that should look the same whatever the material's tint, such as
    /// tyres and dark trim.
    /// </summary>
    private static readonly Color TyreColor = new(0.08f, 0.08f, 0.08f, 1f);
    private static readonly Color Trim = new(0.1f, 0.1f, 0.11f, 1f);

    /// <summary>The decal catalogue: stripe colours shown on the four places.</summary>
    public static readonly string[] DecalNames = ["Decal_Racing_White", "Decal_Flame_Orange", "Decal_Stripe_Blue", "Decal_Checker_Black"];
    /// <summary>
    /// Matched to DecalNames by index; a new name needs a colour at the same place.
    /// </summary>
    private static readonly Color[] DecalColors = [new(0.95f, 0.95f, 0.95f, 1f), new(1f, 0.45f, 0.05f, 1f), new(0.1f, 0.3f, 0.95f, 1f), new(0.05f, 0.05f, 0.05f, 1f)];

    /// <summary>The neon catalogue.</summary>
    public static readonly string[] NeonNames = ["Neon_Blue", "Neon_Pink", "Neon_Green", "Neon_White"];
    /// <summary>
    /// Matched to NeonNames by index, and used both as base and as emission colour.
    /// </summary>
    private static readonly Color[] NeonColors = [new(0.1f, 0.4f, 1f, 1f), new(1f, 0.1f, 0.6f, 1f), new(0.1f, 1f, 0.3f, 1f), new(0.95f, 0.95f, 1f, 1f)];

    // the catalogues are shared by every car, like any authored material
    private static readonly Material[] DecalMaterials = MakeMaterials(DecalNames, DecalColors, ShaderKind.Lit, emissive: false);
    /// <summary>
    /// Stands for "no decal": decals are created with it and the manager keeps it as its empty
    /// choice.
    /// </summary>
    private static readonly Material DecalNull = new(ShaderKind.Lit, "Decal_None") { color = Color.Clear };
    /// <summary>
    /// Static fields are initialised in the order they are written, so the name and colour arrays
    /// must stay above the materials built from them.
    /// </summary>
    private static readonly Material[] NeonMaterials = MakeMaterials(NeonNames, NeonColors, ShaderKind.Unlit, emissive: true);
    /// <summary>
    /// The neon counterpart of the empty decal: the tubes start with it until a catalogue material
    /// is set.
    /// </summary>
    private static readonly Material NeonNull = new(ShaderKind.Unlit, "Neon_None") { color = Color.Black };
    /// <summary>
    /// One instance serves both spoilers of every car, so changing its colour directly would change
    /// them together.
    /// </summary>
    private static readonly Material SpoilerMaterial = new(ShaderKind.Lit, "Spoiler_Body") { color = Color.White };
    /// <summary>
    /// White, so the light bar shows the red, blue and trim colours stored in its vertices.
    /// </summary>
    private static readonly Material SirenMaterial = new(ShaderKind.Lit, "Siren_LightBar") { color = Color.White };

    /// <summary>The suspension range the menu offers: distance (m), spring (N/m), damper (N·s/m), target (0..1), camber (degrees).</summary>
    public static readonly (string field, float min, float max)[] SuspensionRanges =
    [
        ("distance", 0.05f, 0.35f), ("spring", 10000f, 90000f), ("damper", 1000f, 9000f), ("target", 0f, 1f), ("camber", -8f, 8f),
    ];

    /// <summary>
    /// Builds one material per name, taking the colour at the same index, so colors must be at
    /// least as long as names.
    /// </summary>
    private static Material[] MakeMaterials(string[] names, Color[] colors, ShaderKind shader, bool emissive)
    {
        var result = new Material[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var m = new Material(shader, names[i]) { color = colors[i] };
            if (emissive)
            {
                // Emission takes both steps: the colour says how it glows, the keyword turns the
                // feature on.
                m.SetColor(Material.EmissionColor, colors[i]);
                m.EnableKeyword(Material.EmissionKeyword);
            }
            result[i] = m;
        }
        return result;
    }

    /// <summary>Registers the wheel templates the wheel catalogue names with the current engine (once).</summary>
    public static void RegisterCatalogues()
    {
        for (int i = 0; i < WheelDesigns.Length; i++)
        {
            // Add calls this for each car built, so names that are already registered are skipped.
            if (Templates.Exists(WheelDesigns[i])) continue;
            var spec = WheelSpecs[i];
            // The factory runs later, so it captures these per-iteration locals; capturing i
            // instead would leave every factory reading its final value.
            string name = WheelDesigns[i];
            Templates.Register(name, () => BuildWheel(name, spec.radius, spec.width, spec.rim, spec.spokes));
        }
    }

    /// <summary>A left-hand wheel (rim toward −x) centred on its origin; the right-hand side mirrors it.</summary>
    private static SceneObject BuildWheel(string name, float radius, float width, Color rim, int spokes)
    {
        // The wheel is modelled standing along y and turned as it is built, because the cylinder's
        // axis is y while an axle runs along x. The rotation applies to what is added inside the
        // using block.
        var mb = new MeshBuilder();
        using (mb.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2f)))
        {
            // The cylinder starts at its lower end: a width of 0.22 runs from -0.11 to 0.11, which
            // centres the tyre on the origin.
            mb.AddCylinder(new Vector3(0f, -width / 2f, 0f), radius, width, 24, TyreColor, smooth: true);
            // the builder's +y becomes −x: the rim sits at the +y end, the outer face of a left-hand wheel
            float face = width / 2f - 0.03f;
            // For that 0.22 m tyre the rim starts at 0.08 and is 0.035 thick, ending at 0.115, so
            // it stands 5 mm proud of the tyre's face.
            mb.AddCylinder(new Vector3(0f, face, 0f), radius * 0.66f, 0.035f, 20, rim);
            for (int i = 0; i < spokes; i++)
            {
                // Spokes are spread evenly around the circle: five of them sit 72 degrees apart.
                // Their centres lie 1 mm above the rim's outer face, so they show on top of it.
                float a = i * MathF.Tau / spokes;
                var spoke = new Vector3(MathF.Cos(a) * radius * 0.36f, face + 0.036f, MathF.Sin(a) * radius * 0.36f);
                mb.AddBox(spoke, new Vector3(0.045f, 0.012f, radius * 0.22f), Trim);
            }
        }
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(name);
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, name) { color = Color.White };
        return o;
    }

    /// <summary>Adds the customizer to a car built by the car builder (after its effects).</summary>
    public static void Add(SceneObject root, CarDefinition def)
    {
        // The templates are registered before the wheel manager exists, so the names in its
        // catalogue can already be found.
        RegisterCatalogues();
        // The paint split comes first because the painter below needs the material it returns.
        var paint = SplitPaint(root, def);

        var customizerObject = new SceneObject("Customizer", root.Transform);
        // The save name comes from the definition, so two cars of the same model use the same one.
        customizerObject.AddComponent<Movra_Customizer>().saveFileName = "Customization_" + def.name;

        var paintManager = Child<Movra_VehicleUpgrade_PaintManager>(customizerObject, "PaintManager");
        var painter = Child<Movra_VehicleUpgrade_Paint>(paintManager.SceneObject, "Paint_1");
        painter.paintMaterial = paint;
        // The painter changes this material property, which SplitPaint has made the sole source of
        // the panels' colour.
        painter.id = Material.MainColor;
        paintManager.paints = [painter];

        Child<Movra_VehicleUpgrade_WheelManager>(customizerObject, "WheelManager");

        var upgrades = Child<Movra_VehicleUpgrade_UpgradeManager>(customizerObject, "UpgradeManager");
        // the top values: engine +150 N·m, handling +0.2 with tyres of 6 % more cornering grip, and a
        // big-brake kit (larger discs, four-piston callipers) with half as much torque again as the stock front
        var engine = Child<Movra_VehicleUpgrade_Engine>(upgrades.SceneObject, "Engine");
        // The limits are set from this car's own stock figures: a 300 N·m engine can reach 450.
        engine.maxUpgradedEngineTorque = def.engine.maxTorque + 150f;
        var handling = Child<Movra_VehicleUpgrade_Handling>(upgrades.SceneObject, "Handling");
        // The instance is created just to read the default helper strength and is not attached to
        // the car, so the limit follows if that default changes.
        handling.maxUpgradedHandlingStrength = new Game.Vehicle.Movra_Stability().tractionHelperStrength + 0.2f;
        var brake = Child<Movra_VehicleUpgrade_Brake>(upgrades.SceneObject, "Brake");
        // Based on the front brakes alone: 2000 N·m stock gives a limit of 3000.
        brake.maxUpgradedBrakeTorque = 1.5f * def.brakes.front;
        upgrades.engine = engine;
        upgrades.handling = handling;
        upgrades.brake = brake;

        AddSpoilers(customizerObject, def);
        AddSiren(customizerObject, def);
        Child<Movra_VehicleUpgrade_CustomizationManager>(customizerObject, "CustomizationManager");
        AddDecals(customizerObject, def);
        AddNeon(customizerObject, def);
    }

    /// <summary>
    /// Creates a named child under the parent and returns its new component, so managers and
    /// upgrades can be nested in one call.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name) where T : Component, new() =>
        new SceneObject(name, parent.Transform).AddComponent<T>();

    /// <summary>
    /// Moves the painted panels of the body (vertex colour = the car's colour) onto the paint
    /// material, coloured by the material; the rest (glass, lamps, trim) goes to a detail mesh.
    /// </summary>
    private static Material SplitPaint(SceneObject root, CarDefinition def)
    {
        // Needs a "Body" child with a mesh filter and a renderer, which the car builder adds
        // before calling Add.
        var bodyObject = root.Transform.Find("Body")!.SceneObject;
        var filter = bodyObject.GetComponent<MeshFilter>()!;
        var renderer = bodyObject.GetComponent<MeshRenderer>()!;
        var paint = renderer.sharedMaterial!;
        var mesh = filter.sharedMesh!;
        var colors = mesh.colors;
        var tris = mesh.triangles;
        var paintTris = new List<int>(tris.Length);
        var restTris = new List<int>(tris.Length);
        // A vertex is paint when its colour matches the definition's. The length test treats
        // vertices without a stored colour as not painted.
        bool IsPaint(int v) => v < colors.Length && Movra_CustomizationLoadout.SameColor(colors[v], def.color);
        // Steps through whole triangles; the bound leaves out an incomplete triple at the end.
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // A triangle goes to the paint mesh when its three corners are all paint. One corner
            // of another colour sends it to the details, so a lamp's edge is not repainted.
            var target = IsPaint(tris[t]) && IsPaint(tris[t + 1]) && IsPaint(tris[t + 2]) ? paintTris : restTris;
            target.Add(tris[t]);
            target.Add(tris[t + 1]);
            target.Add(tris[t + 2]);
        }
        // A copy is whitened because the details mesh still needs the untouched colours.
        var paintColors = (Platform.Maths.Color[])colors.Clone();
        for (int i = 0; i < paintColors.Length; i++)
            if (IsPaint(i)) paintColors[i] = Color.White;
        // Both meshes keep the full vertex list and differ in triangles and colours, so the old
        // indices stay valid without renumbering.
        var painted = Copy(mesh, def.name + "_Body", paintColors, paintTris);
        var rest = Copy(mesh, def.name + "_BodyDetails", colors, restTris);
        filter.sharedMesh = painted;
        // With white vertices the material supplies the whole colour. Setting it to the
        // definition's colour keeps the car looking as before, and leaving the vertices coloured
        // would tint the paint twice.
        paint.color = def.color;
        // The details hang under the body object at no offset, so they line up with the panels and
        // move with them.
        var details = new SceneObject("BodyDetails", bodyObject.Transform);
        details.AddComponent<MeshFilter>().sharedMesh = rest;
        details.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, def.name + "_BodyDetails") { color = Color.White };
        // the bonnet and any other panel on the paint material: white vertices, coloured by the material
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            // The body renderer is skipped because its mesh was just replaced, and renderers on
            // other materials keep their vertex colours. Inactive children are searched too, so
            // hidden panels match when they appear.
            if (r == renderer || r.sharedMaterial != paint || r.SceneObject.GetComponent<MeshFilter>() is not { sharedMesh: { } m }) continue;
            var c = m.colors;
            for (int i = 0; i < c.Length; i++)
                if (Movra_CustomizationLoadout.SameColor(c[i], def.color)) c[i] = Color.White;
            // The changed array is assigned back so that the mesh takes the new colours.
            m.colors = c;
        }
        return paint;
    }

    /// <summary>
    /// Makes a mesh with the source's vertices, normals and texture coordinates but its own colours
    /// and triangles. Bounds are worked out again because a new mesh has none from the source.
    /// </summary>
    private static Mesh Copy(Mesh source, string name, Color[] colors, List<int> triangles)
    {
        var m = new Mesh(name) { vertices = source.vertices, normals = source.normals, uv = source.uv, colors = colors, triangles = triangles.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// Builds both spoilers at the same spot on the boot, so at most one should be active at a
    /// time.
    /// </summary>
    private static void AddSpoilers(SceneObject customizer, CarDefinition def)
    {
        var manager = Child<Movra_VehicleUpgrade_SpoilerManager>(customizer, "SpoilerManager");
        float w = CarShapes.HullWidth(def);
        float halfL = def.body.length / 2f;
        // 0.22 m ahead of the tail: a 4.4 m body gives -2.2 + 0.22 = -1.98. The deck height is
        // taken at that same z, so the parts below measure their heights from the boot surface.
        float tailZ = -halfL + 0.22f;
        float deck = CarVisuals.HullTopY(def, tailZ);
        var spoilers = new List<Movra_VehicleUpgrade_Spoiler>();
        for (int k = 0; k < 2; k++)
        {
            var o = new SceneObject(k == 0 ? "Spoiler_Lip" : "Spoiler_Wing", manager.Transform);
            o.Transform.LocalPosition = new Vector3(0f, deck, tailZ);
            var mb = new MeshBuilder();
            if (k == 0)
            {
                // a low lip along the boot edge
                mb.AddBox(new Vector3(0f, 0.035f, 0f), new Vector3(w * 0.86f, 0.05f, 0.2f), Color.White);
            }
            else
            {
                // a raised wing on two posts
                mb.AddBox(new Vector3(0f, 0.3f, -0.02f), new Vector3(w * 0.92f, 0.04f, 0.3f), Color.White);
                // Plates at both wing tips reach from 0.19 to 0.33 m, a little past the wing's
                // 0.28 to 0.32 on both sides.
                mb.AddBox(new Vector3(-w * 0.46f, 0.26f, -0.02f), new Vector3(0.03f, 0.14f, 0.32f), Color.White);
                mb.AddBox(new Vector3(w * 0.46f, 0.26f, -0.02f), new Vector3(0.03f, 0.14f, 0.32f), Color.White);
                // The posts start at the deck, as their centre is half their 0.24 m height. They
                // are dark trim, unlike the white parts, which take their colour from the
                // material.
                mb.AddBox(new Vector3(-w * 0.3f, 0.12f, 0f), new Vector3(0.05f, 0.24f, 0.08f), Trim);
                mb.AddBox(new Vector3(w * 0.3f, 0.12f, 0f), new Vector3(0.05f, 0.24f, 0.08f), Trim);
            }
            o.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(o.Name);
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMaterial = SpoilerMaterial;
            var s = o.AddComponent<Movra_VehicleUpgrade_Spoiler>();
            // The upgrade is given the renderer, material index and property it needs to colour
            // the spoiler with the car.
            s.bodyRenderer = r;
            s.index = 0;
            s.id = Material.MainColor;
            // Both stay hidden until one is activated; the manager holds them in build order, lip
            // at 0 and wing at 1.
            o.SetActive(false);
            spoilers.Add(s);
        }
        manager.spoilers = spoilers.ToArray();
    }

    /// <summary>
    /// Builds the roof light bar, its two point lights and the component that drives them, then
    /// hides the whole object.
    /// </summary>
    private static void AddSiren(SceneObject customizer, CarDefinition def)
    {
        var manager = Child<Movra_VehicleUpgrade_SirenManager>(customizer, "SirenManager");
        var o = new SceneObject("PoliceLightBar", manager.Transform);
        // The bar rests 2 cm above the roof, centred along the cabin, so it follows the car's
        // proportions; its own size is fixed.
        o.Transform.LocalPosition = new Vector3(0f, CarVisuals.RoofY(def) + 0.02f, CarShapes.CabinCenterZ(def));
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(1.2f, 0.04f, 0.26f), Trim);
        // Red covers x from -0.58 to -0.02 and blue mirrors it, leaving a 4 cm gap in the middle
        // of the 1.2 m base.
        mb.AddBox(new Vector3(-0.3f, 0.08f, 0f), new Vector3(0.56f, 0.09f, 0.22f), new Color(0.95f, 0.05f, 0.05f, 1f));
        mb.AddBox(new Vector3(0.3f, 0.08f, 0f), new Vector3(0.56f, 0.09f, 0.22f), new Color(0.05f, 0.2f, 0.95f, 1f));
        o.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("PoliceLightBar");
        o.AddComponent<MeshRenderer>().sharedMaterial = SirenMaterial;
        var siren = o.AddComponent<Movra_VehicleUpgrade_Siren>();
        var lights = o.AddComponent<Movra_VehicleUpgrade_PoliceSiren>();
        // The lights share the x of the lens they belong to, so the glow comes from the matching
        // side.
        lights.redLights = [BarLight(o, "Red", -0.3f, new Color(1f, 0.1f, 0.05f, 1f))];
        lights.blueLights = [BarLight(o, "Blue", 0.3f, new Color(0.1f, 0.3f, 1f, 1f))];
        // The siren is set running before the object is deactivated; what keeps the bar dark on a
        // stock car is the inactive object.
        lights.SetSiren(true);
        o.SetActive(false);
        manager.sirens = [siren];
    }

    /// <summary>
    /// Creates a point light just above the bar. It begins at zero intensity, so it gives no light
    /// until something raises it.
    /// </summary>
    private static LightSource BarLight(SceneObject bar, string name, float x, Color color)
    {
        var o = new SceneObject("Light_" + name, bar.Transform);
        o.Transform.LocalPosition = new Vector3(x, 0.15f, 0f);
        var l = o.AddComponent<LightSource>();
        l.type = LightKind.Point;
        l.color = color;
        l.range = 9f;
        l.intensity = 0f;
        return l;
    }

    /// <summary>
    /// Places four thin boxes on the body, sized from the car's hull so the decals fit any model.
    /// </summary>
    private static void AddDecals(SceneObject customizer, CarDefinition def)
    {
        var manager = Child<Movra_VehicleUpgrade_DecalManager>(customizer, "DecalManager");
        float w = CarShapes.HullWidth(def);
        float halfL = def.body.length / 2f;
        float belt = CarVisuals.BeltY(def);
        float floor = CarVisuals.FloorY(def);
        // Measured from the middle of the car: a 4.4 m body puts the front decal at 1.364 and the
        // back one at -1.716.
        float noseZ = halfL * 0.62f, tailZ = -halfL * 0.78f;
        // front on the bonnet, back on the boot lid, left and right along the doors
        manager.decalFront = Decal(manager, "Decal_Front", new Vector3(0f, CarVisuals.HullTopY(def, noseZ) + 0.03f, noseZ), new Vector3(w * 0.22f, 0.006f, halfL * 0.4f));
        // The height is read from the hull at the decal's own z, then raised 2 cm so the box does
        // not sink into the panel.
        manager.decalBack = Decal(manager, "Decal_Back", new Vector3(0f, CarVisuals.HullTopY(def, tailZ) + 0.02f, tailZ), new Vector3(w * 0.5f, 0.006f, halfL * 0.18f));
        // Halfway between floor and belt line, raised by 5 cm.
        float sideY = (floor + belt) * 0.5f + 0.05f;
        // The box is 6 mm thick and centred 12 mm outside the hull, so its inner face clears the
        // side by 9 mm and does not flicker against it.
        manager.decalLeft = Decal(manager, "Decal_Left", new Vector3(-w / 2f - 0.012f, sideY, 0f), new Vector3(0.006f, 0.16f, def.body.length * 0.5f));
        manager.decalRight = Decal(manager, "Decal_Right", new Vector3(w / 2f + 0.012f, sideY, 0f), new Vector3(0.006f, 0.16f, def.body.length * 0.5f));
        // Handing over the shared array means a decal index has the same meaning on every car.
        manager.decals = DecalMaterials;
        manager.decal_Null = DecalNull;
    }

    /// <summary>
    /// Creates a hidden decal with the empty material; picking a design has to set a material as
    /// well as activate the object.
    /// </summary>
    private static Movra_VehicleUpgrade_Decal Decal(Component manager, string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name, manager.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(size, Color.White);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = DecalNull;
        // A shadow from a box lying this close to the paint would show as a dark edge.
        r.castShadows = false;
        var d = o.AddComponent<Movra_VehicleUpgrade_Decal>();
        o.SetActive(false);
        return d;
    }

    /// <summary>
    /// Builds the underbody frame of tubes and one point light, hidden and with the empty material.
    /// </summary>
    private static void AddNeon(SceneObject customizer, CarDefinition def)
    {
        var manager = Child<Movra_VehicleUpgrade_NeonManager>(customizer, "NeonManager");
        var o = new SceneObject("Neon", manager.Transform);
        float floor = CarVisuals.FloorY(def);
        o.Transform.LocalPosition = new Vector3(0f, floor - 0.02f, 0f);
        // The frame is slightly smaller than the car, at 92% of its hull width and 80% of its
        // length, so a 4.4 m body gets side tubes of 3.52 m.
        float w = CarShapes.HullWidth(def) * 0.92f, l = def.body.length * 0.8f;
        var mb = new MeshBuilder();
        // glowing tubes under both sills and across both ends
        mb.AddBox(new Vector3(-w / 2f, 0f, 0f), new Vector3(0.04f, 0.03f, l), Color.White);
        mb.AddBox(new Vector3(w / 2f, 0f, 0f), new Vector3(0.04f, 0.03f, l), Color.White);
        // The end tubes span the full frame width and meet the side tubes at the corners.
        mb.AddBox(new Vector3(0f, 0f, l / 2f), new Vector3(w, 0.03f, 0.04f), Color.White);
        mb.AddBox(new Vector3(0f, 0f, -l / 2f), new Vector3(w, 0.03f, 0.04f), Color.White);
        o.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("Neon");
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = NeonNull;
        r.castShadows = false;
        // The tubes' material alone does not light the road, so a real light sits 10 cm below
        // them. As a child of the neon object it belongs to the kit.
        var glow = new SceneObject("NeonGlow", o.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var light = glow.AddComponent<LightSource>();
        light.type = LightKind.Point;
        light.range = 3.5f;
        light.intensity = 1.6f;
        var neon = o.AddComponent<Movra_VehicleUpgrade_Neon>();
        // Deactivated once it is complete, so a stock car shows no neon; the manager keeps the
        // reference for turning it on.
        o.SetActive(false);
        manager.neon = neon;
        manager.neons = NeonMaterials;
        manager.neon_Null = NeonNull;
    }
}
