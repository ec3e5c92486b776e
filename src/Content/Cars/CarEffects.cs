/*
 * Fits a finished car with its breakable and visible extras as child objects of the car's root.
 * Add is the entry point: it registers the shared effects and sounds, then builds damage, lights,
 * loose parts, audio, particles and exhausts in turn, reading sizes from the definition and the
 * hull geometry in CarShapes and CarVisuals. Small helpers create one lens, lamp or hinged part
 * each and hand it back for its special settings. Lights, flares and flames are created dark; the
 * Movra components hold the levels they work at. Static materials are shared between cars, with
 * the colours carried by the meshes.
 */
using System.Numerics;
using Content.Meshes;
using Content.Sounds;
using Game.Effects;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Maths.Color;
using LightSource = Platform.Rendering.Light;
using LightKind = Platform.Rendering.LightType;

namespace Content.Cars;

/// <summary>
/// A car's damage and effects: damage with stored state, the lights with their glowing lenses and
/// flares (and the police light bar), the detachable bumpers, bonnet and spoiler, the sound set,
/// sparks and ground particles, and the exhausts with smoke, flame, light and flare.
/// </summary>
public static class CarEffects
{
    /// <summary>
    /// Mass in kilograms at which the damage multipliers in Add apply unscaled; a heavier car gets
    /// smaller ones.
    /// </summary>
    private const float ReferenceMass = 1120f;
    private static readonly Color Trim = new(0.1f, 0.1f, 0.11f, 1f);
    private static readonly Color Amber = new(1f, 0.55f, 0.05f, 1f);
    private static readonly Color Red = new(1f, 0.06f, 0.04f, 1f);
    private static readonly Color WarmWhite = new(1f, 0.96f, 0.86f, 1f);
    /// <summary>
    /// White, so that the colour given to each lens's box shows unchanged. One instance serves the
    /// lenses of all cars, so changing its properties at run time would change them together.
    /// </summary>
    private static readonly Material LensMaterial = new(ShaderKind.Lit, "Car_Lens") { color = Color.White };
    private static readonly Material TrimMaterial = new(ShaderKind.Lit, "Car_Trim") { color = Color.White };
    private static readonly Material SmokeMaterial = new(ShaderKind.UnlitTransparent, "Exhaust_Smoke") { color = Color.White };
    /// <summary>
    /// Additive, so overlapping flame particles brighten each other, whereas the smoke above blends
    /// over what lies behind it.
    /// </summary>
    private static readonly Material FlameMaterial = new(ShaderKind.Additive, "Exhaust_Flame") { color = Color.White };

    /// <summary>Adds everything to a car built by the car builder (after its add-ons manager).</summary>
    public static void Add(SceneObject root, CarDefinition def, Material paint)
    {
        // Both registrations come first because the steps below depend on them: the spark prefabs
        // are fetched by name from Templates, and the sound set is applied to the audio component.
        EffectTemplates.Register();
        CarSoundSet.RegisterNamedClips();
        // The root must already carry its Rigidbody: the detachable parts are jointed to it in
        // AddParts.
        var body = root.GetComponent<Rigidbody>()!;

        var damage = Part<Movra_Damage>(root, "Damage");
        // The save name comes from the definition and not from the single car, so cars built from
        // the same definition get the same one, and renaming a definition changes the name its
        // damage is saved under.
        damage.saveName = def.name;
        damage.autoSave = true;
        damage.deformationMode = Movra_Damage.DeformationMode.Accurate;
        damage.maximumDamage = 0.35f;
        damage.deformationRadius = 0.8f;
        damage.recalculateNormals = true;
        damage.recalculateBounds = true;
        // A crash's impulse grows with the car's mass; lamps and parts are rated by the speed of the
        // hit instead: a wall at about 70 km/h breaks the lamps and loosens the bumper it hits, 30 km/h only dents.
        float heft = ReferenceMass / def.mass;
        // With the default mass of 1350, heft is 1120 / 1350 = 0.83, so the lamps get about 1.49
        // and the parts about 3.32. A 2240 kg car gets half the base values, which offsets its
        // doubled impulse at the same speed. The mass must be above zero, as
        // CarDefinition.Validate demands.
        damage.lightDamageMultiplier = 1.8f * heft;
        damage.partDamageMultiplier = 4f * heft;
        // the first contact point can be the top of the hull: the bumper below still takes the hit
        damage.partDamageRadius = 1f;

        AddLights(root, def);
        AddParts(root, def, body, paint);

        var audio = Part<Movra_Audio>(root, "Audio");
        CarSoundSet.Apply(audio, def.engine.minRPM, def.engine.maxRPM, def.engine.turbo, def.nos);
        // the layered engine voice takes over from the car's own engine layers
        EngineSoundTemplates.AddTo(root, def.name);

        var particles = Part<Movra_Particles>(root, "Particles");
        particles.contactSparklePrefab = Templates.Get(EffectTemplates.ContactSparks);
        particles.scratchSparklePrefab = Templates.Get(EffectTemplates.ScratchSparks);
        particles.wheelSparklePrefab = Templates.Get(EffectTemplates.WheelSparks);

        AddExhausts(root, def);
    }

    /// <summary>
    /// Gives each system its own child object directly under the root, at the root's origin, so
    /// positions set below it can be written in car coordinates.
    /// </summary>
    private static T Part<T>(SceneObject root, string name) where T : Component, new() =>
        new SceneObject(name, root.Transform).AddComponent<T>();

    // ---- lights ----

    /// <summary>Colour of a headlight's lens.</summary>
    public static readonly Color HeadlightLensColor = new(1f, 0.97f, 0.85f, 1f);
    /// <summary>Colour of a tail light's lens.</summary>
    public static readonly Color TaillightLensColor = new(0.85f, 0.05f, 0.05f, 1f);

    /// <summary>Middle of the headlight lens on one side (-1 left, 1 right) of the car's front.</summary>
    public static Vector3 HeadlightLensPosition(CarDefinition def, int side) =>
        new(side * CarShapes.HullWidth(def) / 2f * 0.62f, CarVisuals.LightY(def), def.body.length / 2f + 0.005f);

    /// <summary>
    /// Width follows the hull while height and depth are fixed. Centred at 0.31 of the hull width
    /// from the middle, the lens covers 0.21 to 0.41 of it, which leaves the outer edge for the
    /// indicator.
    /// </summary>
    public static Vector3 HeadlightLensSize(CarDefinition def) => new(CarShapes.HullWidth(def) * 0.2f, 0.09f, 0.04f);

    /// <summary>Middle of the tail light lens on one side (-1 left, 1 right) of the car's rear.</summary>
    public static Vector3 TaillightLensPosition(CarDefinition def, int side) =>
        new(side * CarShapes.HullWidth(def) / 2f * 0.66f, CarVisuals.LightY(def) + 0.02f, -def.body.length / 2f - 0.005f);

    /// <summary>
    /// The lens is only 0.04 high so that the brake lens fits beneath it: the centres are 0.045
    /// apart, which leaves a gap of 5 mm. A taller lens needs a larger offset in
    /// BrakelightLensPosition.
    /// </summary>
    public static Vector3 TaillightLensSize(CarDefinition def) => new(CarShapes.HullWidth(def) * 0.18f, 0.04f, 0.04f);

    /// <summary>Middle of the brake light lens on one side, just under the tail light (the same size).</summary>
    public static Vector3 BrakelightLensPosition(CarDefinition def, int side) => TaillightLensPosition(def, side) - new Vector3(0f, 0.045f, 0f);

    /// <summary>
    /// Builds the lamps in mirrored pairs, s = -1 for the left and 1 for the right, then the
    /// optional light bar. Each lamp is a separate object from its lens and sits a little outside
    /// it, so the light starts in front of the glowing box and not within it.
    /// </summary>
    private static void AddLights(SceneObject root, CarDefinition def)
    {
        var manager = Part<Movra_Lights>(root, "Lights");
        var lights = manager.SceneObject;
        float halfL = def.body.length / 2f;
        float halfW = CarShapes.HullWidth(def) / 2f;
        float hullW = CarShapes.HullWidth(def);
        float y = CarVisuals.LightY(def);
        // Half a turn about the vertical, which points a lamp's forward axis (+Z) to the rear of
        // the car.
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int s = -1; s <= 1; s += 2)
        {
            string side = s < 0 ? "L" : "R";
            var headPos = HeadlightLensPosition(def, s);
            var headLens = Lens(lights, "HeadlightLens_" + side, headPos, HeadlightLensSize(def), HeadlightLensColor);
            // The lens is 0.04 deep, so an offset of 0.05 from its middle puts the lamp 0.03 ahead
            // of its face. The low beam is pitched by 8 against 1 for the high beam, and it is
            // wider and shorter in range.
            var low = Lamp(lights, "Headlight_Low_" + side, headPos + new Vector3(0f, 0f, 0.05f), Euler.ToQuaternion(8f, 0f, 0f),
                Movra_Light.LightType.Headlight_LowBeam, LightKind.Spot, WarmWhite, 5f, 40f, 80f, headLens, flare: true);
            low.emissiveColor = new Color(2.5f, 2.4f, 2.1f, 1f);
            // The high beam is given no lens because the low beam already drives the glow of the
            // one they share; this lamp adds only its light and flare.
            Lamp(lights, "Headlight_High_" + side, headPos + new Vector3(0f, 0f, 0.05f), Euler.ToQuaternion(1f, 0f, 0f),
                Movra_Light.LightType.Headlight_HighBeam, LightKind.Spot, WarmWhite, 3f, 90f, 36f, null, flare: true);

            var tailPos = TaillightLensPosition(def, s);
            var tailLens = Lens(lights, "TaillightLens_" + side, tailPos, TaillightLensSize(def), TaillightLensColor);
            var tail = Lamp(lights, "Taillight_" + side, tailPos - new Vector3(0f, 0f, 0.05f), back,
                Movra_Light.LightType.Taillight, LightKind.Point, Red, 0.35f, 3f, 30f, tailLens, flare: false);
            // Kept well below the brake light's red of 3, so that braking stands out when the tail
            // lights are already on.
            tail.emissiveColor = new Color(1.2f, 0.05f, 0.03f, 1f);
            var brakePos = BrakelightLensPosition(def, s);
            // Size and colour repeat the values of TaillightLensSize and TaillightLensColor, so a
            // change to either must be made here too if the two lenses are to stay alike.
            var brakeLens = Lens(lights, "BrakelightLens_" + side, brakePos, new Vector3(hullW * 0.18f, 0.04f, 0.04f), new Color(0.85f, 0.05f, 0.05f, 1f));
            var brake = Lamp(lights, "Brakelight_" + side, brakePos - new Vector3(0f, 0f, 0.05f), back,
                Movra_Light.LightType.Brakelight, LightKind.Point, Red, 1f, 5f, 30f, brakeLens, flare: true);
            brake.emissiveColor = new Color(3f, 0.1f, 0.05f, 1f);

            var reversePos = new Vector3(s * halfW * 0.38f, y, -halfL - 0.005f);
            var reverseLens = Lens(lights, "ReverselightLens_" + side, reversePos, new Vector3(0.12f, 0.06f, 0.04f), new Color(0.85f, 0.85f, 0.85f, 1f));
            var reverse = Lamp(lights, "Reverselight_" + side, reversePos - new Vector3(0f, 0f, 0.05f), back,
                Movra_Light.LightType.Reverselight, LightKind.Point, Color.White, 0.8f, 6f, 30f, reverseLens, flare: false);
            reverse.emissiveColor = new Color(2f, 2f, 2f, 1f);

            // The lamp type carries the side, so the front and rear indicators of one side share a
            // type and differ only in position and lens.
            var type = s < 0 ? Movra_Light.LightType.IndicatorLeftLight : Movra_Light.LightType.IndicatorRightLight;
            var frontInd = new Vector3(s * halfW * 0.93f, y, halfL - 0.06f);
            var rearInd = new Vector3(s * halfW * 0.93f, y, -halfL + 0.06f);
            var fLens = Lens(lights, "IndicatorLens_F" + side, frontInd, new Vector3(0.06f, 0.06f, 0.14f), Amber * 0.8f);
            var rLens = Lens(lights, "IndicatorLens_R" + side, rearInd, new Vector3(0.06f, 0.06f, 0.14f), Amber * 0.8f);
            // A quarter turn to the lamp's own side: s = 1 turns +Z to +X, and s = -1 turns it to
            // -X.
            var outward = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * MathF.PI / 2f);
            Lamp(lights, "Indicator_F" + side, frontInd + new Vector3(s * 0.08f, 0f, 0f), outward, type, LightKind.Point, Amber, 0.9f, 4f, 30f, fLens, flare: false)
                .emissiveColor = new Color(2.5f, 1.3f, 0.1f, 1f);
            Lamp(lights, "Indicator_R" + side, rearInd + new Vector3(s * 0.08f, 0f, 0f), outward, type, LightKind.Point, Amber, 0.9f, 4f, 30f, rLens, flare: false)
                .emissiveColor = new Color(2.5f, 1.3f, 0.1f, 1f);
        }
        if (def.body.lightBar)
        {
            // the light bar flashes with the hazard switch: red on the left, blue on the right
            float roof = CarVisuals.RoofY(def) + 0.1f;
            // The two lenses are 0.5 wide and centred 0.28 either side of the middle, so they run
            // from 0.03 to 0.53 with a 6 cm gap between them. The lamps sit 0.12 above the lens
            // centres, 7 cm clear of their tops.
            float z = CarShapes.CabinCenterZ(def);
            var redLens = Lens(lights, "LightBar_Red", new Vector3(-0.28f, roof, z), new Vector3(0.5f, 0.1f, 0.22f), new Color(0.9f, 0.05f, 0.05f, 1f));
            var blueLens = Lens(lights, "LightBar_Blue", new Vector3(0.28f, roof, z), new Vector3(0.5f, 0.1f, 0.22f), new Color(0.05f, 0.2f, 0.95f, 1f));
            Lamp(lights, "LightBar_L", new Vector3(-0.28f, roof + 0.12f, z), Quaternion.Identity, Movra_Light.LightType.IndicatorLeftLight,
                LightKind.Point, new Color(1f, 0.1f, 0.08f, 1f), 1.6f, 12f, 30f, redLens, flare: true).emissiveColor = new Color(3f, 0.15f, 0.1f, 1f);
            Lamp(lights, "LightBar_R", new Vector3(0.28f, roof + 0.12f, z), Quaternion.Identity, Movra_Light.LightType.IndicatorRightLight,
                LightKind.Point, new Color(0.15f, 0.3f, 1f, 1f), 1.6f, 12f, 30f, blueLens, flare: true).emissiveColor = new Color(0.15f, 0.5f, 3f, 1f);
        }
    }

    /// <summary>
    /// Makes a lens as a coloured box without a collider. The colour goes into the mesh so that the
    /// material can be shared, and the renderer is returned so that a lamp can make it glow.
    /// </summary>
    private static MeshRenderer Lens(SceneObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(size, color);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = LensMaterial;
        r.castShadows = false;
        return r;
    }

    /// <summary>
    /// Builds a light source, an optional flare and the Movra_Light that governs them. Position and
    /// rotation are relative to the parent. A null lens means that the lamp has no glowing surface;
    /// callers set emissiveColor afterwards on the lamps that have one.
    /// </summary>
    private static Movra_Light Lamp(SceneObject parent, string name, Vector3 position, Quaternion rotation, Movra_Light.LightType type,
        LightKind kind, Color color, float intensity, float range, float spotAngle, MeshRenderer? lens, bool flare)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.SetLocalPositionAndRotation(position, rotation);
        var source = o.AddComponent<LightSource>();
        source.type = kind;
        source.color = color;
        // Source and flare start at zero so that a new car is dark; the working levels are stored
        // on the Movra_Light below.
        source.intensity = 0f;
        source.range = range;
        source.spotAngle = spotAngle;
        if (flare)
        {
            var f = o.AddComponent<LensFlare>();
            f.color = color;
            f.brightness = 0f;
            f.size = kind == LightKind.Spot ? 0.06f : 0.035f;
        }
        var light = o.AddComponent<Movra_Light>();
        light.lightType = type;
        light.intensity = intensity;
        // Indicators get a higher value than the other lamps, and the light bar gets it too
        // because its lamps use the indicator types.
        light.smoothness = type is Movra_Light.LightType.IndicatorLeftLight or Movra_Light.LightType.IndicatorRightLight ? 0.8f : 0.5f;
        light.emissiveRenderer = lens;
        light.flareBrightness = kind == LightKind.Spot ? 1.5f : 1f;
        return light;
    }

    // ---- detachable parts ----

    private static void AddParts(SceneObject root, CarDefinition def, Rigidbody body, Material paint)
    {
        float hullW = CarShapes.HullWidth(def);
        float halfL = def.body.length / 2f;
        for (int f = 0; f < 2; f++)
        {
            bool front = f == 0;
            var mesh = Shapes.Box(CarVisuals.BumperSize(def), Trim);
            var part = NewPart(root, front ? "Bumper_F" : "Bumper_R", CarVisuals.BumperCenter(def, front), Quaternion.Identity, mesh, TrimMaterial, 12f, body);
            part.partType = front ? Movra_DetachablePart.DetachablePartType.Bumper_F : Movra_DetachablePart.DetachablePartType.Bumper_R;
            // hangs from one end once loose
            var j = part.Joint!;
            // Near the left end, at 0.42 of the hull width from the middle. The linear motions are
            // locked, so this point stays fixed to the car while the rest of the bumper swings
            // around it.
            j.anchor = new Vector3(-hullW * 0.42f, 0f, 0f);
            // The axis is the joint's own X, so with the vertical here the angular X limits of 35
            // degrees bound the sideways swing and the Y and Z limits bound the tilt.
            j.axis = Vector3.UnitY;
            SetMotions(j, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Limited);
            j.lowAngularXLimit = new SoftJointLimit(-35f);
            j.highAngularXLimit = new SoftJointLimit(35f);
            j.angularYLimit = new SoftJointLimit(25f);
            j.angularZLimit = new SoftJointLimit(25f);
            part.loosePoint = 72;
            part.addTorqueAfterLoose = new Vector3(0f, front ? 1.5f : -1.5f, 0f);
        }

        // the bonnet: a painted panel over the nose, hinged at the windscreen
        float z0 = CarShapes.WindscreenZ(def) + 0.02f, z1 = halfL - 0.12f;
        // The panel is 0.02 thick, so raising its middle by 0.012 leaves its underside about 2 mm
        // above the hull and keeps the two surfaces from flickering through each other.
        float y0 = CarVisuals.HullTopY(def, z0) + 0.012f, y1 = CarVisuals.HullTopY(def, z1) + 0.012f;
        float length = MathF.Sqrt((z1 - z0) * (z1 - z0) + (y1 - y0) * (y1 - y0));
        // Tilts the panel along the line between its two end points. For a run of 1.2 and a drop
        // of 0.16 towards the nose, the length is 1.21 and the pitch about 7.6 degrees; a positive
        // angle about X lowers the front end.
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(y0 - y1, z1 - z0));
        var bonnet = NewPart(root, "Bonnet", new Vector3(0f, (y0 + y1) / 2f, (z0 + z1) / 2f), pitch,
            Shapes.Box(new Vector3(CarShapes.BonnetWidth(def), 0.02f, length), def.color), paint, 10f, body);
        bonnet.partType = Movra_DetachablePart.DetachablePartType.Hood;
        var bj = bonnet.Joint!;
        // Local -Z is the windscreen end once the panel is pitched, so half the length back puts
        // the hinge there. Only rotation about X is left free, and the limits of -70 and 0 make
        // the closed position one end of its travel.
        bj.anchor = new Vector3(0f, 0f, -length / 2f);
        bj.axis = Vector3.UnitX;
        SetMotions(bj, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
        bj.lowAngularXLimit = new SoftJointLimit(-70f);
        bj.highAngularXLimit = new SoftJointLimit(0f);
        bonnet.loosePoint = 65;
        bonnet.isDetachable = true;

        if (def.body.shape == "coupe")
        {
            float belt = CarVisuals.BeltY(def);
            var mb = new MeshBuilder();
            // The blade spans 0.08 to 0.12 in height and the posts below span -0.08 to 0.08, so
            // they just meet. With the part placed 0.08 above the belt line, the posts stand
            // exactly on it.
            mb.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(hullW * 0.8f, 0.04f, 0.25f), Trim);
            mb.AddBox(new Vector3(-hullW * 0.3f, 0f, 0.05f), new Vector3(0.04f, 0.16f, 0.12f), Trim);
            mb.AddBox(new Vector3(hullW * 0.3f, 0f, 0.05f), new Vector3(0.04f, 0.16f, 0.12f), Trim);
            var spoiler = NewPart(root, "Spoiler", new Vector3(0f, belt + 0.08f, -halfL + 0.2f), Quaternion.Identity, mb.ToMesh("Spoiler"), TrimMaterial, 6f, body);
            spoiler.partType = Movra_DetachablePart.DetachablePartType.Other;
            SetMotions(spoiler.Joint!, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Limited);
            spoiler.Joint!.lowAngularXLimit = new SoftJointLimit(-20f);
            spoiler.Joint!.highAngularXLimit = new SoftJointLimit(20f);
            spoiler.Joint!.angularYLimit = new SoftJointLimit(15f);
            spoiler.Joint!.angularZLimit = new SoftJointLimit(15f);
            spoiler.loosePoint = 30;
        }
    }

    /// <summary>
    /// Makes a part with its own body and collider, then joins it to the car. SetUp comes after
    /// those components are in place, and callers rely on it having run when they read Joint.
    /// </summary>
    private static Movra_DetachablePart NewPart(SceneObject root, string name, Vector3 position, Quaternion rotation, Mesh mesh, Material material, float mass, Rigidbody carBody)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.SetLocalPositionAndRotation(position, rotation);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        var hull = new SceneObject("Collider", o.Transform);
        var collider = hull.AddComponent<MeshCollider>();
        collider.sharedMesh = CollisionMesh.From(mesh);
        // A convex shape closes hollows, so the spoiler collides as if the space between its posts
        // were filled.
        collider.convex = true;
        var part = o.AddComponent<Movra_DetachablePart>();
        part.SetUp(carBody);
        part.deactiveAfterSeconds = 8f;
        return part;
    }

    /// <summary>
    /// Applies one setting to all three linear axes and a separate one to each angular axis. An
    /// axis set to Limited also needs its limit from the caller.
    /// </summary>
    private static void SetMotions(ConfigurableJoint j, ConfigurableJointMotion linear, ConfigurableJointMotion x, ConfigurableJointMotion y, ConfigurableJointMotion z)
    {
        j.xMotion = j.yMotion = j.zMotion = linear;
        j.angularXMotion = x;
        j.angularYMotion = y;
        j.angularZMotion = z;
    }

    // ---- exhausts ----

    private static void AddExhausts(SceneObject root, CarDefinition def)
    {
        var exhausts = Part<Movra_Exhausts>(root, "Exhausts");
        float halfL = def.body.length / 2f;
        float y = CarVisuals.FloorY(def) + 0.12f;
        bool twin = def.body.shape is "muscle" or "coupe";
        // Cars with twin pipes pop when the throttle closes, and so does any turbo car: a turbo
        // saloon has a single pipe on the left and still pops.
        bool pops = def.body.shape is "muscle" or "coupe" || def.engine.turbo;
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        float[] xs = twin ? [-0.42f, 0.42f] : [-0.45f];
        foreach (float x in xs)
        {
            var o = new SceneObject(x < 0f ? "Exhaust_L" : "Exhaust_R", exhausts.Transform);
            // Turned to face the rear, so local +Z is the direction in which smoke and flame
            // leave.
            o.Transform.SetLocalPositionAndRotation(new Vector3(x, y, -halfL - 0.08f), back);
            var pipe = new SceneObject("Pipe", o.Transform);
            // The pipe is 0.14 long and reaches from 0.13 inside the outlet to 0.01 beyond it. In
            // car terms it starts 5 cm forward of the rear end and stands out 9 cm behind it.
            pipe.Transform.LocalPosition = new Vector3(0f, 0f, -0.06f);
            pipe.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(new Vector3(0.08f, 0.08f, 0.14f), new Color(0.3f, 0.3f, 0.32f, 1f));
            pipe.AddComponent<MeshRenderer>().sharedMaterial = TrimMaterial;

            var smoke = o.AddComponent<ParticleEmitter>();
            smoke.sharedMaterial = SmokeMaterial;
            smoke.startLifetime = 1.4f;
            smoke.coneAngle = 12f;
            // Negative gravity makes the smoke drift slowly upwards, while the end colour's zero
            // alpha fades it out as it grows.
            smoke.gravityModifier = -0.04f;
            smoke.drag = 0.8f;
            smoke.startColor = new Color(0.55f, 0.55f, 0.55f, 0.22f);
            smoke.endColor = new Color(0.7f, 0.7f, 0.7f, 0f);
            smoke.endSize = 0.9f;
            smoke.castShadows = false;

            var flameObject = new SceneObject("Flame", o.Transform);
            var flame = flameObject.AddComponent<ParticleEmitter>();
            flame.sharedMaterial = FlameMaterial;
            // The flame must not burn from the start; the exhaust component receives this emitter
            // below and decides when it plays.
            flame.playOnAwake = false;
            flame.emissionRate = 140f;
            flame.startSpeed = 4f;
            flame.coneAngle = 6f;
            // At a speed of 4 a particle travels about 0.28 in this time, which sets the flame's
            // length. With 140 emitted per second, about ten are alive at once.
            flame.startLifetime = 0.07f;
            flame.startSize = 0.16f;
            flame.endSize = 0.05f;
            flame.endColor = new Color(1f, 0.8f, 0.3f, 0f);
            flame.castShadows = false;
            var lightObject = new SceneObject("FlameLight", flameObject.Transform);
            lightObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.15f);
            var light = lightObject.AddComponent<LightSource>();
            light.type = LightKind.Point;
            light.range = 4f;
            light.intensity = 0f;
            var lf = lightObject.AddComponent<LensFlare>();
            lf.brightness = 0f;
            lf.size = 0.05f;

            // Added last, when the smoke emitter on the same object and the flame with its light
            // and flare already exist. The minimum and maximum values bound the smoke's rate, size
            // and speed, which is why the emitter above leaves those unset.
            var exhaust = o.AddComponent<Movra_Exhaust>();
            exhaust.flame = flame;
            exhaust.flameOnCutOff = pops;
            exhaust.flameColor = new Color(1f, 0.45f, 0.1f, 1f);
            exhaust.boostFlameColor = new Color(0.35f, 0.5f, 1f, 1f);
            exhaust.minEmission = 6f;
            exhaust.maxEmission = 24f;
            exhaust.minSize = 0.12f;
            exhaust.maxSize = 0.35f;
            exhaust.minSpeed = 0.6f;
            exhaust.maxSpeed = 2.2f;
        }
    }
}
