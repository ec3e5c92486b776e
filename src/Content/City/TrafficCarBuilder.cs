/*
 * Builds the cars that traffic is made of and keeps them as named templates. Templates goes
 * through the models and paints, registers a factory for a name that is not yet known, and
 * collects what the registry returns. The factory calls Build, which assembles a car from its
 * definition: rigid body, hull, painted body, four wheels, lamps and driving components. The
 * root's origin lies on the ground, so parts defined in the body's frame are raised by RideHeight.
 * TrafficTrailerBuilder starts from the same Build and adds a hitch and trailer.
 */
using System.Numerics;
using Content.Cars;
using Game.Population;
using Platform.Assets;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// Traffic car templates: the game's car models in the district's paints, on four wheel colliders
/// with the traffic drive model, tagged "Car" on layer 9. Bodies and wheels share their meshes and
/// the palette's material, so the renderer instances them.
/// </summary>
public static class TrafficCarBuilder
{
    /// <summary>The car models traffic is made of.</summary>
    public static readonly string[] Models = ["Hatchback", "Pickup", "TurboCoupe", "MuscleCar"];

    /// <summary>
    /// The key in the template registry, for example Traffic_Pickup_2. Towing templates have
    /// Trailer between model and paint, so the two sets do not collide.
    /// </summary>
    public static string TemplateName(string model, int paint) => $"Traffic_{model}_{paint}";

    /// <summary>Registers (once) and returns the traffic templates; none when no car definition loads.</summary>
    public static List<SceneObject> Templates(CityPalette palette)
    {
        var list = new List<SceneObject>();
        foreach (var model in Models)
        {
            var def = CarLibrary.Definition(model);
            // A model without a definition is skipped and the remaining ones still load.
            if (def is null) continue;
            // every paint of a model shares its lamp meshes, so they draw instanced too
            (Mesh Head, Mesh Tail, Mesh Brake)? lamps = null;
            for (int paint = 0; paint < CityPalette.CarPaintCount; paint++)
            {
                string name = TemplateName(model, paint);
                // Makes repeated calls harmless. A template registered earlier keeps the palette
                // its factory captured then, whatever palette is passed now.
                if (!Platform.Assets.Templates.Exists(name))
                {
                    // A for loop has one variable for all its rounds, so a factory capturing paint
                    // itself and running after the loop would see CarPaintCount. The copy fixes
                    // its value.
                    int p = paint;
                    Platform.Assets.Templates.Register(name, () => Build(def, p, palette, lamps ??= TrafficLamps.CarMeshes(def)));
                }
                if (Platform.Assets.Templates.Get(name) is { } t) list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Height of the body origin above the ground when the car rests on its wheels.</summary>
    public static float RideHeight(CarDefinition def) => def.wheels.radius - ParkedCarBuilder.RestWheelY(def);

    public static SceneObject Build(CarDefinition def, int paint, CityPalette palette, (Mesh Head, Mesh Tail, Mesh Brake) lamps)
    {
        var surface = palette.Surface;
        var w = def.wheels;
        // With a wheel radius of 0.3 and a resting wheel height of -0.1 in the body's frame, the
        // lift is 0.4, which puts the wheel's centre at 0.3, one radius above the ground.
        float lift = RideHeight(def);
        var root = new SceneObject(TemplateName(def.name, paint)) { Tag = PopulationTags.Car };
        var body = root.AddComponent<Rigidbody>();
        body.mass = def.mass;
        body.angularDrag = 0.5f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.centerOfMass = def.centerOfMass + new Vector3(0, lift, 0);

        ParkedCarBuilder.HullColliders(root, def, lift);

        var bodyObj = new SceneObject("Body", root.Transform);
        // The lamps hang under this object, so their lens positions need no lift of their own.
        bodyObj.Transform.LocalPosition = new Vector3(0, lift, 0);
        bodyObj.AddComponent<MeshFilter>().sharedMesh = ParkedCarBuilder.BodyMesh(def, paint);
        bodyObj.AddComponent<MeshRenderer>().sharedMaterial = surface;

        // Both arrays are filled with one index in the order front left, front right, rear left,
        // rear right, so an entry in one belongs to the same wheel in the other.
        var colliders = new WheelCollider?[4];
        var tyres = new Transform?[4];
        int i = 0;
        foreach (float z in new[] { w.frontZ, w.rearZ })
            foreach (int side in new[] { -1, 1 })
            {
                var mount = new Vector3(side * w.track / 2f, w.y + lift, z);
                var wo = new SceneObject(side < 0 ? "WheelCollider_L" : "WheelCollider_R", root.Transform);
                wo.Transform.LocalPosition = mount;
                var wc = wo.AddComponent<WheelCollider>();
                wc.radius = w.radius;
                wc.mass = w.wheelMass;
                wc.suspensionDistance = w.suspensionDistance;
                wc.suspensionSpring = new JointSpring { spring = w.spring, damper = w.damper, targetPosition = w.targetPosition };
                // Grip comes from the shared traffic values, not from the car's definition, so the
                // models differ in springs and mass but not in tyre friction.
                wc.forwardFriction = TrafficWheels.ForwardGrip;
                wc.sidewaysFriction = TrafficWheels.SideGrip;
                colliders[i] = wc;

                var tyre = new SceneObject(side < 0 ? "Tyre_L" : "Tyre_R", root.Transform);
                // The mount is the top of the suspension's travel and the tyre is drawn at its
                // target. A distance of 0.2 with a target of 0.5 puts it 0.1 below the mount.
                tyre.Transform.LocalPosition = mount - new Vector3(0, w.suspensionDistance * (1f - w.targetPosition), 0);
                tyre.AddComponent<MeshFilter>().sharedMesh = ParkedCarBuilder.WheelMesh(w.radius, w.tyreWidth, side < 0);
                tyre.AddComponent<MeshRenderer>().sharedMaterial = surface;
                tyres[i] = tyre.Transform;
                i++;
            }
        TrafficLamps.Add(bodyObj, "Headlights", lamps.Head, palette.TrafficHeadlights);
        TrafficLamps.Add(bodyObj, "Taillights", lamps.Tail, palette.TrafficTaillights);
        var brake = TrafficLamps.Add(bodyObj, "Brakelights", lamps.Brake, palette.TrafficBrakelights);
        // The car starts with its brake lamps hidden; the component below holds their renderer.
        brake.enabled = false;
        root.AddComponent<TrafficBrakeLights>().lamps = brake;
        var wheels = root.AddComponent<CarWheels>();
        wheels.WheelColliders = colliders;
        wheels.tireMeshes = tyres;
        root.AddComponent<EasySuspension>();
        var move = root.AddComponent<CarMove>();
        move.carWheels = wheels;
        Content.Sounds.EngineSoundTemplates.AddTraffic(root, def.name);
        // Comes last because it reaches only children that already exist. Code that adds a child
        // afterwards must call it again, as BuildTowing does for the hitch.
        root.SetLayerRecursively(PopulationTags.CarLayer);
        return root;
    }
}
