/*
 * Sets up a car with a player camera following it, and steps and moves them for the camera tests.
 * Build creates the mounts and the camera inside the callback of TestCar.Build, lets the test
 * adjust them, and gives the camera its target only after the car is finished. The caller owns the
 * engine and disposes it.
 */
using System.Numerics;
using Game.Camera;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Game.Tests.Camera;

/// <summary>A test car with optional camera mounts and a player camera rig following it.</summary>
internal sealed class CameraFixture
{
    public const float Dt = 0.02f;
    public required Engine Engine;
    public TestCar T = null!;
    public Movra_Camera Camera = null!;
    public Movra_HoodCamera? Hood;
    public Movra_WheelCamera? Wheel;

    public static CameraFixture Build(Engine engine, bool hood = false, bool wheel = false, Vector3? wheelMount = null,
        Action<CameraFixture>? configure = null)
    {
        var f = new CameraFixture { Engine = engine };
        f.T = TestCar.Build(engine, t =>
        {
            // Stored here as well as from the return value, because configure reads T.Car before
            // TestCar.Build has returned.
            f.T = t;
            var root = t.Car.SceneObject;
            if (hood)
            {
                var o = new SceneObject("HoodCamera", root.Transform);
                o.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.5f);
                f.Hood = o.AddComponent<Movra_HoodCamera>();
            }
            if (wheel)
            {
                var o = new SceneObject("WheelCamera", root.Transform);
                o.Transform.LocalPosition = wheelMount ?? new Vector3(1f, 0.3f, 1.3f);
                f.Wheel = o.AddComponent<Movra_WheelCamera>();
            }
            f.Camera = Movra_CameraRig.Create();
            // Both are switched off so that they do not alter the chase view. Since configure runs
            // later, a test can turn them on again.
            f.Camera.TPSAutoFocus = false;
            f.Camera.TPSFreeFall = false;
            configure?.Invoke(f);
        });
        f.Camera.SetTarget(f.T.Car);
        return f;
    }

    public Transform Rig => Camera.Transform;

    /// <summary>Sets the car moving at a steady speed (no air resistance slows it in the ground-less world).</summary>
    public void Speed(float kmh)
    {
        // Drag and the aerodynamic forces are zeroed before the velocity is set, or the speed
        // would change from frame to frame. For example, 36 km/h becomes 10 m/s.
        T.Car.Rigid!.drag = 0f;
        T.Aero.airResistance = 0f;
        T.Aero.dragCoefficient = 0f;
        T.Aero.downForce = 0f;
        T.Car.Rigid.velocity = T.Car.Transform.Forward * (kmh / 3.6f);
    }

    public void Run(float seconds)
    {
        // Rounding keeps a quotient just under a whole number from losing a frame: 1.2 s gives 60
        // frames.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) Engine.RunFrame(Dt);
    }

    public void Frame() => Engine.RunFrame(Dt);

    /// <summary>A box mesh of the given half-size drawn under the car.</summary>
    public static MeshRenderer AddBody(SceneObject car, float halfSize)
    {
        var o = new SceneObject("Body", car.Transform);
        var mesh = new Mesh("body");
        float h = halfSize;
        // All eight corners are listed so that the bounds span the full cube, although the
        // triangles cover only the two faces at -h and +h on Z.
        mesh.vertices = [new(-h, -h, -h), new(h, -h, -h), new(h, h, -h), new(-h, h, -h), new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h)];
        mesh.triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7];
        mesh.RecalculateBounds();
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        // The trail reaches 50 m to either side along Z, so a size taken from all renderers under
        // the car would differ plainly from that of the body.
        var trail = new SceneObject("Trail", car.Transform).AddComponent<TrailRenderer>();
        trail.Sample(new Vector3(0f, 0f, -50f), 0f);
        trail.Sample(new Vector3(0f, 0f, 50f), 0f);
        return renderer;
    }

    public static float Yaw(Quaternion q) => Euler.FromQuaternion(q).Y;
}
