/*
 * Sets up a lit hall with a floor, a turntable, a key light and a camera, all from fixed values
 * except the camera's offset from the car. Build changes the scene's sky first, then creates the
 * objects and returns the stand whose pose a shown car takes. Callers may depend on object names:
 * ShowroomScene looks up "Main Camera" to turn it into its own camera.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Scenes;

/// <summary>
/// The stage of the title and car-selection screens: an evening-lit hall floor, a turntable the
/// car stands on, a key light and the camera looking at the car from the front quarter.
/// </summary>
public static class ShowroomStage
{
    /// <summary>Where the shown car stands (its root above the turntable's top).</summary>
    public static readonly Vector3 CarPosition = new(0f, 0.42f, 0f);

    /// <summary>Builds the stage and returns the car's stand.</summary>
    public static Transform Build(Scene scene, Vector3 cameraOffset)
    {
        var sky = RenderWorld.Of(scene).Sky;
        sky.skyTopColor = new Color(0.05f, 0.06f, 0.09f);
        sky.skyHorizonColor = new Color(0.16f, 0.18f, 0.24f);
        sky.skyGroundColor = new Color(0.05f, 0.05f, 0.06f);
        sky.ambientLight = new Color(0.35f, 0.37f, 0.42f);
        sky.fog = false;

        var sunObj = new SceneObject("Key Light");
        // The direction points about 53 degrees below the horizon, towards -x and +z.
        sunObj.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)));
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.97f, 0.92f);
        sun.intensity = 1.1f;
        sun.shadows = true;
        sky.sun = sun;

        var floorMat = new Material(ShaderKind.Lit, "Hall Floor") { color = new Color(0.18f, 0.19f, 0.22f) };
        var tableMat = new Material(ShaderKind.Lit, "Turntable") { color = new Color(0.55f, 0.57f, 0.62f) };
        var floor = Static("Floor", Shapes.Plane(80, 80), floorMat, Vector3.Zero);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.size = new Vector3(80f, 0.2f, 80f);
        // Centred 0.1 below the origin with a height of 0.2, so the collider's top lies at y = 0,
        // level with the visible floor.
        floorCollider.center = new Vector3(0f, -0.1f, 0f);
        var table = Static("Turntable", Shapes.Cylinder(3.6f, 0.12f, 48), tableMat, new Vector3(0f, 0.06f, 0f));
        var tableCollider = table.AddComponent<BoxCollider>();
        // The same 0.12 height as the disc: centred at y = 0.06 it spans 0 to 0.12, which leaves
        // CarPosition 0.3 above the top.
        tableCollider.size = new Vector3(7f, 0.12f, 7f);

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = CarPosition + cameraOffset;
        // Aims 0.2 above the car's root. With ShowroomScene's offset (-4.6, 1.5, -5.8) the camera
        // is at y = 1.92 and looks at y = 0.62, about 10 degrees down. An offset of exactly (0,
        // 0.2, 0) would leave no direction to normalize.
        camObj.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(CarPosition + new Vector3(0f, 0.2f, 0f) - camObj.Transform.Position));
        camObj.AddComponent<Camera>().fieldOfView = 45f;

        var stand = new SceneObject("Car Stand");
        stand.Transform.Position = CarPosition;
        // Zero y keeps the car level; the heading is about 149 degrees from +z towards +x.
        stand.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(0.6f, 0f, -1f)));
        return stand.Transform;
    }

    /// <summary>
    /// Creates only the visible object; Build adds colliders to what it returns.
    /// </summary>
    private static SceneObject Static(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }
}
