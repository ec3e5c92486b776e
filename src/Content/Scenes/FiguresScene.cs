using System.Numerics;
using Content.Figures;
using Content.Meshes;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;
using FigureFactory = Content.Figures.Figures;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Scenes;

/// <summary>
/// The figures on show: every pedestrian walking and running at the speeds their gaits are made for,
/// and the same figures standing. Views: 0 the rows from the front, 1 the walkers from the side, 2 close
/// to the walkers' feet.
/// </summary>
public static class FiguresScene
{
    public const string Name = "Figures";
    public const int ViewCount = 3;

    public static void Build(Scene scene)
    {
        int view = scene.Parameters.GetInt(SceneVariants.View, 0, 0, ViewCount - 1);
        var sky = RenderWorld.Of(scene).Sky;
        sky.skyTopColor = new Color(0.30f, 0.52f, 0.85f);
        sky.skyHorizonColor = new Color(0.76f, 0.83f, 0.90f);
        sky.skyGroundColor = new Color(0.5f, 0.5f, 0.48f);
        sky.ambientLight = new Color(0.45f, 0.47f, 0.52f);

        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)));
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1f;
        sun.shadows = true;
        sky.sun = sun;

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = GroundGrid();
        var gr = ground.AddComponent<MeshRenderer>();
        gr.sharedMaterial = new Material(ShaderKind.Lit, "Figures_Ground");
        gr.isStatic = true;

        // walkers and runners stroll along +z from their marks
        for (int i = 0; i < FigureFactory.PedestrianVariants; i++)
        {
            float x = -7f + i * 2f;
            var walker = FigureFactory.CreatePedestrian(i);
            walker.Transform.Position = new Vector3(x, 0f, -6f);
            walker.GetComponent<Animator>()!.Play("walk", 0, i * 0.13f);
            walker.AddComponent<FigureStroller>();

            var runner = FigureFactory.CreatePedestrian(i);
            runner.Transform.Position = new Vector3(x + 1f, 0f, -10f);
            runner.GetComponent<Animator>()!.Play("run", 0, i * 0.17f);
            var run = runner.AddComponent<FigureStroller>();
            run.metresPerSecond = 3f;
            run.animationRatePerSpeed = 1f / GaitClips.RunSpeedPerRate;
            run.length = 20f;

            var idle = FigureFactory.CreatePedestrian(i);
            idle.Transform.Position = new Vector3(x, 0f, 12f);
            idle.GetComponent<Animator>()!.Play("idle1", 0, i * 0.21f);
        }

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 300f;
        (Vector3 at, Vector3 look) = view switch
        {
            1 => (new Vector3(14f, 2.2f, 0f), new Vector3(0f, 1f, 0f)),
            2 => (new Vector3(12f, 1.1f, -2f), new Vector3(0f, 0.8f, -2f)),
            _ => (new Vector3(0f, 4.5f, 22f), new Vector3(0f, 0.8f, 0f)),
        };
        camObj.Transform.Position = at;
        camObj.Transform.LookAt(look);
    }

    // a light floor with a metre grid, so strides and sliding feet show
    private static Mesh GroundGrid()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(120f, 0.1f, 120f), new Color(0.62f, 0.64f, 0.6f));
        for (int i = -30; i <= 30; i++)
        {
            b.AddBox(new Vector3(i, 0.002f, 0f), new Vector3(0.03f, 0.004f, 60f), new Color(0.45f, 0.47f, 0.44f));
            b.AddBox(new Vector3(0f, 0.002f, i), new Vector3(60f, 0.004f, 0.03f), new Color(0.45f, 0.47f, 0.44f));
        }
        return b.ToMesh("Figures_Ground");
    }
}
