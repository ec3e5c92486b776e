using System.Numerics;
using Content.Cars;
using Content.Meshes;
using Game.Camera;
using Game.UI;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Scenes;

/// <summary>
/// The instrument cluster in front of the driver's eyes: a dark binnacle with a rev counter and a
/// speedometer, each with a needle, a steering wheel, and a cabin lamp that follows the low beams.
/// Placed from the hood camera's mount, so it fits every car.
/// </summary>
public static class InCarGauges
{
    /// <summary>How far below the eyes' line the cluster sits, in degrees: in the lower part of the hood view, clear of the road ahead.</summary>
    public const float LookDownDegrees = 19f;

    /// <summary>The cluster's size against the parts' own: a pod about a quarter of the view wide.</summary>
    private const float Scale = 0.62f;

    /// <summary>Half the binnacle's height as the eyes see it: the dials sit at its middle.</summary>
    private const float HalfHeight = 0.085f * Scale;

    /// <summary>How far the dashboard's top stands over the belt line: above the bonnet's rear edge (2 cm thick, just over the hull).</summary>
    public const float DashRise = 0.05f;

    public static Movra_Visual_Dashboard? Add(Movra_CarController car, CarDefinition? def = null)
    {
        var hood = car.SceneObject.GetComponentInChildren<Movra_HoodCamera>(true);
        if (hood == null) return null;
        var eye = car.Transform.InverseTransformPoint(hood.Transform.Position);
        // inside the cabin, short of the windscreen's foot, and above the body's top so the body does not hide it
        float ahead = 0.45f;
        float belt = float.NegativeInfinity;
        float windscreen = 0f;
        if (def != null)
        {
            windscreen = CarShapes.WindscreenZ(def);
            ahead = Math.Clamp(windscreen - 0.1f - eye.Z, 0.35f, 0.5f);
            belt = CarVisuals.BeltY(def);
        }
        float height = eye.Y - ahead * MathF.Tan(LookDownDegrees * MathF.PI / 180f);
        height = MathF.Max(height, belt + DashRise + HalfHeight + 0.01f);
        var dark = new Material(ShaderKind.Lit, "Binnacle") { color = new Color(0.06f, 0.06f, 0.07f) };
        var face = new Material(ShaderKind.Unlit, "Dial Face") { color = new Color(0.85f, 0.88f, 0.95f) };
        var needleMat = new Material(ShaderKind.Unlit, "Needle") { color = new Color(1f, 0.25f, 0.1f) };

        var cluster = new SceneObject("Dashboard", car.Transform);
        cluster.Transform.LocalPosition = new Vector3(eye.X, height, eye.Z + ahead);
        // leaning back toward the eyes
        cluster.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -LookDownDegrees * MathF.PI / 180f);
        cluster.Transform.LocalScale = new Vector3(Scale);
        Part("Binnacle", cluster.Transform, Shapes.Box(new Vector3(0.42f, 0.17f, 0.04f)), dark, new Vector3(0, 0, 0.03f));
        if (float.IsFinite(belt) && height - HalfHeight > belt)
        {
            // the dash top under the binnacle, down to the body
            float drop = height - HalfHeight - belt + 0.02f;
            var top = Part("Dash Top", car.Transform, Shapes.Box(new Vector3(0.42f * Scale + 0.04f, drop, 0.25f)), dark, new Vector3(eye.X, belt + drop / 2 - 0.02f, eye.Z + ahead + 0.1f));
            top.Transform.SetParent(cluster.Transform, true);
        }
        if (def != null)
        {
            // the dashboard across the cabin, from the binnacle to the windscreen's foot: its top stands
            // over the bonnet's rear edge, so the driver sees the bonnet's top and never its edge
            float rear = MathF.Max(eye.Z + 0.2f, MathF.Min(eye.Z + ahead, windscreen - 0.1f));
            float depth = windscreen - 0.005f - rear;
            float width = 2f * CarShapes.CabinHalfWidth(def, 0f) - 0.02f;
            var panel = Part("Dash", car.Transform, Shapes.Box(new Vector3(width, DashRise + 0.02f, depth)), dark,
                new Vector3(0f, belt + DashRise / 2f - 0.01f, rear + depth / 2f));
            panel.Transform.SetParent(cluster.Transform, true);
        }

        var gauges = cluster.AddComponent<Movra_Visual_Dashboard>();
        gauges.rPMDial = Dial(cluster.Transform, "RPM", new Vector3(-0.1f, 0f, 0f), face, needleMat, 0.03f);
        gauges.speedDial = Dial(cluster.Transform, "Speed", new Vector3(0.1f, 0f, 0f), face, needleMat, 1.2f);

        var wheel = new SceneObject("Steering Wheel", cluster.Transform);
        // low enough that the dials show over its rim
        wheel.Transform.LocalPosition = new Vector3(0f, -0.21f, -0.16f);
        var rim = Part("Rim", wheel.Transform, Shapes.Cylinder(0.17f, 0.025f, 24), dark, Vector3.Zero);
        rim.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Part("Spoke", wheel.Transform, Shapes.Box(new Vector3(0.3f, 0.03f, 0.02f)), face, new Vector3(0, 0, -0.015f));
        gauges.steeringWheel = wheel.Transform;

        var lampObj = new SceneObject("Cabin Lamp", cluster.Transform);
        lampObj.Transform.LocalPosition = new Vector3(0f, 0.12f, -0.1f);
        var lamp = lampObj.AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(0.55f, 0.75f, 1f);
        lamp.range = 0.8f;
        lamp.enabled = false;
        gauges.interiorLights = [new InteriorLight { lightSource = lamp, intensity = 0.6f, renderMode = LightRenderMode.ForcePixel }];
        gauges.Initialize(car);
        return gauges;
    }

    private static RPMDial Dial(Transform parent, string name, Vector3 at, Material face, Material needleMat, float multiplier)
    {
        var dial = Part(name + " Dial", parent, Shapes.Cylinder(0.065f, 0.01f, 28), face, at);
        dial.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // the needle's pivot sits at the dial's centre, resting toward the lower left
        var pivot = new SceneObject(name + " Needle", parent);
        pivot.Transform.LocalPosition = at + new Vector3(0, 0, -0.008f);
        pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 135f * MathF.PI / 180f);
        Part("Needle", pivot.Transform, Shapes.Box(new Vector3(0.006f, 0.055f, 0.004f)), needleMat, new Vector3(0, 0.026f, 0));
        return new RPMDial { dial = pivot, multiplier = multiplier, rotateAround = DialAxis.Z };
    }

    private static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }
}
