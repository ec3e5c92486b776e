/*
 * Builds the car that the damage tests share and gives short ways to hit it, run frames and
 * compare its mesh. The constructor prepares a preference store and an engine, adds the body,
 * lights, bumper and damage inside the TestCar callback, lets the caller configure them, and runs
 * one frame. After that a test calls Hit, then Frames, and compares Shown, the mesh on display,
 * with Original, the vertices held by Damage. Dispose ends the engine first and then removes the
 * folder, but only if the constructor chose that folder itself.
 */
using System.Numerics;
using Game.Effects;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Game.Tests.Effects;

/// <summary>
/// A test car with a dentable body (a 4 x 1 x 2 m grid of vertices, 0.25 m apart, centred 0.5 m up),
/// a lights manager with a front and a rear light, a front bumper on a joint, and damage.
/// </summary>
internal sealed class DamageCar : IDisposable
{
    public const float HalfLength = 2f;
    public readonly Engine Engine;
    public TestCar Car = null!;
    public Movra_Damage Damage = null!;
    public MeshFilter Body = null!;
    public Movra_Lights Lights = null!;
    public Movra_Light FrontLight = null!;
    public Movra_Light RearLight = null!;
    public Movra_DetachablePart Bumper = null!;
    private readonly string _folder;
    private readonly bool _ownsFolder;
    public readonly PreferenceStore Store;

    public DamageCar(Action<DamageCar>? configure = null, PreferenceStore? store = null, string? folder = null)
    {
        // A caller that passes a folder keeps it and has to delete it, which lets a second car
        // open the preferences the first one left.
        _ownsFolder = folder is null;
        _folder = folder ?? Path.Combine(Path.GetTempPath(), "movra-damage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Store = store ?? new PreferenceStore(Path.Combine(_folder, "prefs.json"));
        // The store is attached before the car is built, because a car with auto save reads its
        // record while this constructor is still running.
        Engine = new Engine(new PhysicsWorld()) { Preferences = Store };
        Engine.MakeCurrent();
        Car = TestCar.Build(Engine, t =>
        {
            var root = t.Car.SceneObject;
            // A kinematic body is not moved by forces, so the car keeps its place while frames
            // run.
            root.GetComponent<Rigidbody>()!.isKinematic = true;
            var body = new SceneObject("Body", root.Transform);
            Body = body.AddComponent<MeshFilter>();
            Body.sharedMesh = Grid();
            body.AddComponent<MeshRenderer>().sharedMaterial = new Material();

            Lights = TestCar.Part<Movra_Lights>(root, "Lights");
            FrontLight = LightAt(Lights, "Headlight", new Vector3(0.6f, 0.5f, HalfLength), Movra_Light.LightType.Headlight_LowBeam);
            RearLight = LightAt(Lights, "Brakelight", new Vector3(0.6f, 0.5f, -HalfLength), Movra_Light.LightType.Brakelight);

            var part = new SceneObject("Bumper_F", root.Transform);
            part.Transform.LocalPosition = new Vector3(0f, 0.3f, HalfLength + 0.05f);
            part.AddComponent<Rigidbody>().mass = 10f;
            var box = new SceneObject("Collider", part.Transform);
            box.AddComponent<BoxCollider>().size = new Vector3(1.6f, 0.2f, 0.1f);
            Bumper = part.AddComponent<Movra_DetachablePart>();
            Bumper.partType = Movra_DetachablePart.DetachablePartType.Bumper_F;
            // Ties the bumper to the car's body; a part with neither this call nor a joint of its
            // own disables itself with a log line.
            Bumper.SetUp(root.GetComponent<Rigidbody>()!);

            Damage = TestCar.Part<Movra_Damage>(root, "Damage");
            // Runs last, when the fields above are set, and before the first frame, so settings
            // such as saveName and autoSave are in place by then.
            configure?.Invoke(this);
        });
        Engine.RunFrame(0.02f);
    }

    private static Movra_Light LightAt(Movra_Lights lights, string name, Vector3 local, Movra_Light.LightType type)
    {
        var o = new SceneObject(name, lights.Transform);
        o.Transform.LocalPosition = local;
        o.AddComponent<Platform.Rendering.Light>().intensity = 0f;
        var l = o.AddComponent<Movra_Light>();
        l.lightType = type;
        return l;
    }

    /// <summary>Vertices every 0.25 m over the surface of a 1.6 x 1 x 4 m box from y 0 to 1 (duplicates allowed).</summary>
    public static Mesh Grid()
    {
        var v = new List<Vector3>();
        // The limits lie 0.001 above the last value because x grows by adding 0.2f, whose rounding
        // could otherwise drop the final row. For the same reason the middle x may miss 0 by a
        // hair, so look vertices up with a tolerance.
        for (float x = -0.8f; x <= 0.801f; x += 0.2f)
            for (float y = 0f; y <= 1.001f; y += 0.25f)
                for (float z = -HalfLength; z <= HalfLength + 0.001f; z += 0.25f)
                    if (MathF.Abs(x) > 0.79f || y < 0.01f || y > 0.99f || MathF.Abs(z) > HalfLength - 0.01f)
                        v.Add(new Vector3(x, y, z));
        var mesh = new Mesh("Grid");
        mesh.vertices = [.. v];
        // A triangle list needs a multiple of three. The triangles just join vertices in list
        // order and form no real surface; the tests compare vertices only.
        int n = v.Count - v.Count % 3;
        var tris = new int[n];
        for (int i = 0; i < n; i++) tris[i] = i;
        mesh.triangles = tris;
        mesh.RecalculateBounds();
        return mesh;
    }

    public Vector3[] Shown => Body.sharedMesh!.vertices;

    /// <summary>
    /// Entry 0 is taken to be the grid body.
    /// </summary>
    public Vector3[] Original => Damage.originalMeshData[0].meshVerts;

    /// <summary>A hit at a car-local point with a normalised impulse.</summary>
    public void Hit(Vector3 local, float impulse) =>
        Damage.ApplyHit(new ContactPoint { point = Car.Car.Transform.TransformPoint(local) }, impulse);

    public void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(dt);
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsFolder) TryDelete(_folder);
    }

    public static void TryDelete(string folder)
    {
        // A folder that is already gone raises a kind of IOException, so deleting twice does no
        // harm, and a locked file does not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
