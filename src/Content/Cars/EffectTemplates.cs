/*
 * Supplies recipes for effect objects, stored by name in the shared template registry. Register
 * passes each name with a build delegate to Add, which keeps an entry that is already there, so
 * calling Register again changes nothing. Sparks and Ground both get a root object with a particle
 * emitter on a turned child and then fill in its look and motion, while Skidmarks puts mesh
 * components straight on the root. The three static materials are shared by the objects built from
 * them, so a change to one material shows in each effect that uses it.
 */
using System.Numerics;
using Game.Effects;
using Platform.Assets;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Cars;

/// <summary>
/// The effect templates the cars and the ground table name: sparks (contact, scratch, flat-tyre
/// rim), ground particles (grass, dust, sand) and one skid-mark ribbon per ground kind.
/// </summary>
public static class EffectTemplates
{
    public const string ContactSparks = "Sparks_Contact";
    public const string ScratchSparks = "Sparks_Scratch";
    public const string WheelSparks = "Sparks_Wheel";

    private static readonly Material SparkMaterial = new(ShaderKind.Additive, "Sparks") { color = new Color(1f, 0.75f, 0.3f, 1f) };
    private static readonly Material DustMaterial = new(ShaderKind.UnlitTransparent, "Dust") { color = Color.White };
    private static readonly Material SkidMaterial = new(ShaderKind.UnlitTransparent, "Skidmarks") { color = Color.White };

    /// <summary>Registers every template once.</summary>
    public static void Register()
    {
        // The lambda delays building: Register only stores the recipe, and Sparks runs when the
        // registry calls it.
        Add(ContactSparks, () => Sparks(ContactSparks, rate: 5f, duration: 0.25f, speed: 7f, cone: 55f));
        Add(ScratchSparks, () => Sparks(ScratchSparks, rate: 6f, duration: 0f, speed: 5f, cone: 35f));
        Add(WheelSparks, () => Sparks(WheelSparks, rate: 60f, duration: 0f, speed: 4f, cone: 25f));
        // The last three numbers are start size, end size and lifetime in seconds: grass barely
        // grows (0.08 to 0.12), while dirt swells from 0.25 to 1.1.
        Add("Particles_Grass", () => Ground("Particles_Grass", new Color(0.25f, 0.5f, 0.15f, 0.9f), new Color(0.3f, 0.45f, 0.2f, 0f), 0.08f, 0.12f, 1.2f));
        Add("Particles_Dirt", () => Ground("Particles_Dirt", new Color(0.55f, 0.45f, 0.32f, 0.55f), new Color(0.6f, 0.52f, 0.4f, 0f), 0.25f, 1.1f, 2f));
        Add("Particles_Sand", () => Ground("Particles_Sand", new Color(0.85f, 0.75f, 0.5f, 0.6f), new Color(0.9f, 0.8f, 0.6f, 0f), 0.2f, 0.9f, 1.6f));
        Add("Skidmarks_Asphalt", () => Skidmarks("Skidmarks_Asphalt"));
        Add("Skidmarks_Grass", () => Skidmarks("Skidmarks_Grass"));
        Add("Skidmarks_Dirt", () => Skidmarks("Skidmarks_Dirt"));
    }

    private static void Add(string name, Func<SceneObject> build)
    {
        if (!Templates.Exists(name)) Templates.Register(name, build);
    }

    // The emitter sits on a child turned the way the particles should fly (they leave along its forward).
    private static ParticleEmitter Emitter(SceneObject root, float pitch, float yaw)
    {
        var child = new SceneObject("Emitter", root.Transform);
        // The turn is local to the root, so whoever places and rotates the root keeps the emission
        // angle relative to it.
        child.Transform.LocalRotation = Platform.Maths.Euler.ToQuaternion(pitch, yaw, 0f);
        return child.AddComponent<ParticleEmitter>();
    }

    private static SceneObject Sparks(string name, float rate, float duration, float speed, float cone)
    {
        var o = new SceneObject(name);
        var e = Emitter(o, -70f, 180f);
        e.sharedMaterial = SparkMaterial;
        // Sparks wait to be started by other code, unlike the ground particles, which play as soon
        // as they wake.
        e.playOnAwake = false;
        e.emissionRate = rate;
        e.duration = duration;
        e.startSpeed = speed;
        e.speedVariation = 0.5f;
        e.coneAngle = cone;
        e.startLifetime = 0.45f;
        e.gravityModifier = 1f;
        e.startSize = 0.1f;
        e.endSize = 0.03f;
        e.startColor = new Color(1f, 0.85f, 0.45f, 1f);
        // Alpha runs from 1 to 0, so a spark fades out over its 0.45 seconds while shrinking,
        // instead of vanishing at full size.
        e.endColor = new Color(1f, 0.3f, 0.05f, 0f);
        e.maxParticles = 400;
        e.castShadows = false;
        return o;
    }

    /// <summary>
    /// Sets no duration, speed variation or particle limit, so those keep the emitter's own
    /// defaults.
    /// </summary>
    private static SceneObject Ground(string name, Color start, Color end, float size, float endSize, float lifetime)
    {
        var o = new SceneObject(name);
        var e = Emitter(o, -30f, 180f);
        e.sharedMaterial = DustMaterial;
        e.playOnAwake = true;
        e.emissionRate = 25f;
        e.startSpeed = 1.2f;
        e.coneAngle = 60f;
        e.startLifetime = lifetime;
        e.gravityModifier = 0.15f;
        e.drag = 1.5f;
        e.startSize = size;
        e.endSize = endSize;
        e.startColor = start;
        e.endColor = end;
        e.castShadows = false;
        return o;
    }

    private static SceneObject Skidmarks(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>();
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = SkidMaterial;
        r.castShadows = false;
        // Added last, when the mesh filter and renderer are already on the same object.
        o.AddComponent<Movra_Skidmarks>();
        return o;
    }
}
