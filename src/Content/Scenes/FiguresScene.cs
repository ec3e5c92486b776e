/*
 * Fills a scene with moving and standing figures, two riders and a parked car, then frames them
 * with one of four cameras. Build runs once from top to bottom: it reads the view number, sets
 * sky, sun and ground, places the figures, and adds the camera last. The view number changes only
 * the camera, so the same figures are built for all views. After that the motion comes from
 * components left on the objects: FigureStroller moves walkers, runners and riders, and DriverShow
 * feeds the driver's animator.
 */
using System.Numerics;
using Content.Cars;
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
/// the same figures standing, the crowds' states, the riders and a driver in a parked car. Views: 0 the rows from the front, 1 the walkers from the side, 2 the
/// standing figures up close, 3 the riders and the driver.
/// </summary>
public static class FiguresScene
{
    public const string Name = "Figures";
    /// <summary>
    /// Also sets the upper bound passed for the view parameter, so a new view needs both a higher
    /// count here and an arm in the camera switch; without the arm it gets view 0's framing.
    /// </summary>
    public const int ViewCount = 4;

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
        // The collider repeats the size and centre of the visible floor box from GroundGrid.
        // Centred at -0.05 and 0.1 thick, its top lies at y = 0, the height the figures are placed
        // at.
        var floor = ground.AddComponent<Platform.Physics.BoxCollider>();
        floor.size = new Vector3(120f, 0.1f, 120f);
        floor.center = new Vector3(0f, -0.05f, 0f);

        // walkers and runners stroll along +z from their marks
        for (int i = 0; i < FigureFactory.PedestrianVariants; i++)
        {
            float x = -7f + i * 2f;
            var walker = FigureFactory.CreatePedestrian(i);
            walker.Transform.Position = new Vector3(x, 0f, -6f);
            // The start offset grows with i, so neighbours don't step in unison.
            walker.GetComponent<Animator>()!.Play("walk", 0, i * 0.13f);
            // FigureStroller takes its start mark from the position in OnStart, so the object is
            // placed first. With the default length of 12 a walker goes from z = -6 to 6.
            walker.AddComponent<FigureStroller>();

            var runner = FigureFactory.CreatePedestrian(i);
            runner.Transform.Position = new Vector3(x + 1f, 0f, -10f);
            runner.GetComponent<Animator>()!.Play("run", 0, i * 0.17f);
            var run = runner.AddComponent<FigureStroller>();
            run.metresPerSecond = 3f;
            // The stroller multiplies this by the speed, so the animator runs at 3 /
            // RunSpeedPerRate, which keeps the stride matched to the ground covered.
            run.animationRatePerSpeed = 1f / GaitClips.RunSpeedPerRate;
            run.length = 20f;

            var idle = FigureFactory.CreatePedestrian(i);
            idle.Transform.Position = new Vector3(x, 0f, 15f);
            idle.GetComponent<Animator>()!.Play("idle1", 0, i * 0.21f);
        }

        // the crowds' states in a row, each figure in one
        string[] states = ["idle1", "idle2", "cheer", "claphands", "talk1", "talk2", "listen"];
        for (int i = 0; i < states.Length; i++)
        {
            // The remainder reuses figures from the first again when there are fewer variants than
            // states.
            var standing = FigureFactory.CreateStanding(i % FigureFactory.StandingVariants);
            standing.Transform.Position = new Vector3(-7.5f + i * 2.5f, 0f, 7f);
            standing.GetComponent<Animator>()!.Play(states[i], 0, i * 0.1f);
        }

        // the riders go by on a lane of their own
        Ride(FigureFactory.CreateCyclist(), new Vector3(-11f, 0f, -14f), 5f);
        Ride(FigureFactory.CreateScooterRider(), new Vector3(-13f, 0f, -14f), 3f);

        // a parked car whose driver shows his moves through the windscreen
        if (CarLibrary.Definition("Hatchback") is { } def)
        {
            var car = CarBuilder.Build(def);
            car.Transform.Position = new Vector3(-9.5f, 0.3f, -1.5f);
            car.Transform.Rotation = Euler.ToQuaternion(0f, 150f, 0f);
            // Kinematic, so the physics doesn't drop or push the car from its place.
            car.GetComponent<Platform.Physics.Rigidbody>()!.isKinematic = true;
            var character = car.GetComponent<Game.Effects.Movra_CharacterController>()!;
            // The car's own character controller is switched off so that DriverShow alone drives
            // the animator they share.
            character.Enabled = false;
            car.AddComponent<DriverShow>().animator = character.animator;
        }

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        camObj.AddComponent<Platform.Audio.AudioListener>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 300f;
        (Vector3 at, Vector3 look) = view switch
        {
            1 => (new Vector3(14f, 2.2f, 0f), new Vector3(0f, 1f, 0f)),
            2 => (new Vector3(0f, 1.6f, 12f), new Vector3(0f, 1.1f, 7f)),
            3 => (new Vector3(-4.5f, 1.6f, -9.5f), new Vector3(-10.5f, 0.9f, -3.5f)),
            _ => (new Vector3(0f, 4.5f, 22f), new Vector3(0f, 0.8f, 0f)),
        };
        // The position must be set before LookAt, which works out the rotation from where the
        // camera stands.
        camObj.Transform.Position = at;
        camObj.Transform.LookAt(look);
    }

    /// <summary>
    /// Sends a rider along +z from its mark for 28 m and back to the start: from z = -14 to 14,
    /// which takes 5.6 s at 5 m/s. The body is made kinematic because the stroller writes the
    /// position itself each frame.
    /// </summary>
    private static void Ride(SceneObject rider, Vector3 at, float speed)
    {
        rider.Transform.Position = at;
        rider.GetComponent<Platform.Physics.Rigidbody>()!.isKinematic = true;
        var ride = rider.AddComponent<FigureStroller>();
        ride.metresPerSecond = speed;
        ride.animationRatePerSpeed = RideClips.RatePerSpeed;
        ride.length = 28f;
    }

    // a light floor with a metre grid, so strides and sliding feet show
    private static Mesh GroundGrid()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(120f, 0.1f, 120f), new Color(0.62f, 0.64f, 0.6f));
        // Gives 61 lines each way, one metre apart from -30 to 30. Each is 4 mm high and centred
        // at 0.002, so it rises from the floor's top at y = 0 and doesn't flicker against it.
        for (int i = -30; i <= 30; i++)
        {
            b.AddBox(new Vector3(i, 0.002f, 0f), new Vector3(0.03f, 0.004f, 60f), new Color(0.45f, 0.47f, 0.44f));
            b.AddBox(new Vector3(0f, 0.002f, i), new Vector3(60f, 0.004f, 0.03f), new Color(0.45f, 0.47f, 0.44f));
        }
        return b.ToMesh("Figures_Ground");
    }
}
