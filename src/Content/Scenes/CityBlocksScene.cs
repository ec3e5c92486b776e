/*
 * Fills a square grid with 2,000 buildings to load the renderer. The public Build reads the two
 * switches from the scene's parameters and hands them to the private one, which sets up sky, sun
 * and ground, makes small pools of meshes and materials, and then gives each building one of each.
 * At most 8 × 4 = 32 mesh and material pairs occur, however many buildings there are.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Scenes;

/// <summary>
/// A large set of city blocks (2,000 buildings from a few shared meshes) for renderer load.
/// Parameters: <see cref="SceneVariants.StaticBuildings"/> (merged buildings, on by default; off
/// draws them movable and instanced) and <see cref="SceneVariants.LowPoly"/> (plain shells without
/// window bands: few vertices, so the cost is in the draws).
/// </summary>
public static class CityBlocksScene
{
    public const int BuildingCount = 2000;

    public static void Build(Scene scene) =>
        Build(scene, scene.Parameters.GetBool(SceneVariants.StaticBuildings, true), scene.Parameters.GetBool(SceneVariants.LowPoly));

    private static void Build(Scene scene, bool staticBuildings, bool lowPoly)
    {
        var sky = RenderWorld.Of(scene).Sky;
        sky.fogDensity = 0.004f;
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)));
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        sky.sun = sun;

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Shapes.Plane(2000, 2000);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.sharedMaterial = new Material(ShaderKind.Lit, "Ground") { color = new Color(0.3f, 0.32f, 0.3f) };
        gr.isStatic = true;

        var meshes = new Mesh[8];
        // The fixed seed repeats the same choices on each build. Each building draws a mesh first
        // and a material second, so an added or reordered draw changes the buildings that follow.
        var rng = new Random(11);
        for (int i = 0; i < meshes.Length; i++)
        {
            // The index varies the size: block 0 is 10 × 10 m and 10 m high, block 7 is 12 × 13 m
            // and 38 m high.
            float w = 10 + i % 3 * 2, d = 10 + i % 2 * 3, h = 10 + i * 4;
            if (lowPoly)
            {
                var b = new MeshBuilder();
                // The centre is raised by half the height so that the base rests on the ground at
                // y = 0.
                b.AddBox(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), Color.White);
                meshes[i] = b.ToMesh("Block");
            }
            else meshes[i] = StreetProps.Building(w, d, h, Color.White, new Color(0.3f, 0.35f, 0.45f));
        }
        var mats = new Material[4];
        for (int i = 0; i < mats.Length; i++)
            mats[i] = new Material(ShaderKind.Lit, $"Wall {i}") { color = Color.FromHsv(0.08f + i * 0.15f, 0.25f, 0.85f) };
        // The root of 2,000 is about 44.7, so the grid is 45 wide and its last row holds only 20
        // buildings.
        int side = (int)MathF.Ceiling(MathF.Sqrt(BuildingCount));
        for (int n = 0; n < BuildingCount; n++)
        {
            int gx = n % side, gz = n / side;
            var o = new SceneObject($"Building {n}");
            // Half the side, 22 in whole numbers, is subtracted to centre the grid: columns 0 to
            // 44 land at −440 to 440 m.
            o.Transform.Position = new Vector3((gx - side / 2) * 20f, 0, (gz - side / 2) * 20f);
            o.AddComponent<MeshFilter>().sharedMesh = meshes[rng.Next(meshes.Length)];
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMaterial = mats[rng.Next(mats.Length)];
            r.isStatic = staticBuildings;
        }

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.farClipPlane = 900f;
        // With a side of 45 this is z = −490, 50 m in front of the nearest row.
        camObj.Transform.Position = new Vector3(0, 60f, -side * 10f - 40f);
        camObj.Transform.LookAt(new Vector3(0, 0, 0));
    }
}
