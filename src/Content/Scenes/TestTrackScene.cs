using System.Numerics;
using Content.Cars;
using Content.Meshes;
using Game.Scene;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Scenes;

/// <summary>
/// The vehicle test track: a long flat asphalt pad, a 15 % slope, a grass field, a terrain patch
/// with grass and dirt layers, and a concrete wall. Spawn points: start, slope, grass, terrain, wall.
/// The player's car waits at "start"; a scripted drive takes its place.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";

    /// <summary>The slope's gradient (rise over run).</summary>
    public const float SlopeGradient = 0.15f;

    public static readonly float SlopeAngle = MathF.Atan(SlopeGradient) * 180f / MathF.PI;

    /// <summary>Spawn heights leave the cars a short drop onto their wheels.</summary>
    private const float SpawnHeight = 0.7f;

    /// <summary>Registers the car templates and the scene.</summary>
    public static void Register(Engine engine)
    {
        CarLibrary.RegisterTemplates(engine);
        engine.Scenes.Register(Name, Build, playable: true);
    }

    public static void Build(Scene scene)
    {
        BuildTrack(scene);
        var start = SpawnPoints.Find("start")!;
        PlayerSession.Add(start.Position, start.Rotation);
    }

    /// <summary>The track alone: surfaces, wall, terrain patch, spawn points and the sun, without a car.</summary>
    public static void BuildTrack(Scene scene)
    {
        var asphalt = AssetLibrary.Load<PhysicsMaterial>("Ground_Asphalt");
        var concrete = AssetLibrary.Load<PhysicsMaterial>("Ground_Concrete");
        var grass = AssetLibrary.Load<PhysicsMaterial>("Ground_Grass");
        var terrainMaterial = AssetLibrary.Load<PhysicsMaterial>("Ground_Terrain");

        // Pad: x -400..400, z -200..12000, top at y = 0: long and wide enough to reach top speed.
        Slab("Asphalt Pad", new Vector3(0f, -0.5f, 5900f), new Vector3(800f, 1f, 12200f), Quaternion.Identity, asphalt, new Color(0.22f, 0.22f, 0.24f, 1f));
        // Grass field beside the pad: x 400..650.
        Slab("Grass Field", new Vector3(525f, -0.5f, 150f), new Vector3(250f, 1f, 700f), Quaternion.Identity, grass, new Color(0.25f, 0.55f, 0.2f, 1f));
        // Slope: 15 % up toward +z, x -540..-470, its foot at z = 0 on the ground plane.
        float length = 160f;
        var tilt = Euler.ToQuaternion(-SlopeAngle, 0f, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, tilt);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var slopeCenter = along * (length / 2f) - up * 0.5f + new Vector3(-505f, 0f, 0f);
        Slab("Slope", slopeCenter, new Vector3(70f, 1f, length), tilt, concrete, new Color(0.6f, 0.6f, 0.58f, 1f));
        Slab("Slope Apron", new Vector3(-505f, -0.5f, -40f), new Vector3(70f, 1f, 80f), Quaternion.Identity, concrete, new Color(0.6f, 0.6f, 0.58f, 1f));
        // Wall across the pad's near end.
        Slab("Wall", new Vector3(0f, 1.5f, -195f), new Vector3(800f, 3f, 1f), Quaternion.Identity, concrete, new Color(0.75f, 0.72f, 0.68f, 1f));

        TerrainPatch(terrainMaterial);

        // The verge under and around everything, just below the pads, and a wall round its edge:
        // nothing on the track ends in the void.
        var verge = new Vector3(-825f, 700f, -250f);   // x from, x to, z from
        const float vergeEnd = 12150f;
        var vergeCenter = new Vector3((verge.X + verge.Y) / 2f, -0.52f, (verge.Z + vergeEnd) / 2f);
        var vergeSize = new Vector3(verge.Y - verge.X, 1f, vergeEnd - verge.Z);
        Slab("Verge", vergeCenter, vergeSize, Quaternion.Identity, grass, new Color(0.28f, 0.5f, 0.22f, 1f));
        var wallColor = new Color(0.75f, 0.72f, 0.68f, 1f);
        Slab("Edge Wall West", new Vector3(verge.X, 1.5f, vergeCenter.Z), new Vector3(1f, 3f, vergeSize.Z), Quaternion.Identity, concrete, wallColor);
        Slab("Edge Wall East", new Vector3(verge.Y, 1.5f, vergeCenter.Z), new Vector3(1f, 3f, vergeSize.Z), Quaternion.Identity, concrete, wallColor);
        Slab("Edge Wall South", new Vector3(vergeCenter.X, 1.5f, verge.Z), new Vector3(vergeSize.X, 3f, 1f), Quaternion.Identity, concrete, wallColor);
        Slab("Edge Wall North", new Vector3(vergeCenter.X, 1.5f, vergeEnd), new Vector3(vergeSize.X, 3f, 1f), Quaternion.Identity, concrete, wallColor);

        SpawnPoints.Add("start", new Vector3(0f, SpawnHeight, 0f), Quaternion.Identity);
        SpawnPoints.Add("wall", new Vector3(0f, SpawnHeight, -150f), Euler.ToQuaternion(0f, 180f, 0f));
        SpawnPoints.Add("grass", new Vector3(525f, SpawnHeight, -150f), Quaternion.Identity);
        SpawnPoints.Add("terrain", new Vector3(-710f, SpawnHeight, 10f), Quaternion.Identity);
        var onSlope = along * 60f + up * SpawnHeight + new Vector3(-505f, 0f, 0f);
        SpawnPoints.Add("slope", onSlope, tilt);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Euler.ToQuaternion(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        _ = Movra_SceneManager.Instance;
        _ = scene;
    }

    private static void Slab(string name, Vector3 center, Vector3 size, Quaternion rotation, PhysicsMaterial? material, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(center, rotation);
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.material = material;
        o.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(size, color);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = GroundMaterial;
        r.isStatic = true;
    }

    private static readonly Material GroundMaterial = new(ShaderKind.Lit, "TestTrack_Ground") { color = new Color(1f, 1f, 1f, 1f) };

    /// <summary>A flat 150 m square terrain at x -750..-600, z 0..150: grass on its west half, dirt on its east half.</summary>
    private static void TerrainPatch(PhysicsMaterial? material)
    {
        const int heights = 33;
        const int splat = 64;
        var data = new TerrainData
        {
            Name = "TestTrack_Terrain",
            heightmapResolution = heights,
            size = new Vector3(150f, 10f, 150f),
            alphamapResolution = splat,
            terrainLayers = ["grass", "dirt"],
        };
        data.SetHeights(0, 0, new float[heights, heights]);
        var weights = new float[splat, splat, 2];
        for (int z = 0; z < splat; z++)
            for (int x = 0; x < splat; x++)
            {
                float dirt = Mathx.Clamp01((x - splat / 2f + 2f) / 4f);
                weights[z, x, 0] = 1f - dirt;
                weights[z, x, 1] = dirt;
            }
        data.SetAlphamaps(0, 0, weights);
        var o = new SceneObject("Terrain Patch");
        o.Transform.Position = new Vector3(-750f, 0f, 0f);
        var terrain = o.AddComponent<Terrain>();
        terrain.terrainData = data;
        var collider = o.AddComponent<TerrainCollider>();
        collider.terrainData = data;
        collider.material = material;
        var mb = new MeshBuilder();
        var grassColor = new Color(0.3f, 0.5f, 0.22f, 1f);
        var dirtColor = new Color(0.5f, 0.38f, 0.24f, 1f);
        mb.AddBox(new Vector3(37.5f, -0.05f, 75f), new Vector3(75f, 0.1f, 150f), grassColor);
        mb.AddBox(new Vector3(112.5f, -0.05f, 75f), new Vector3(75f, 0.1f, 150f), dirtColor);
        o.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("TestTrack_TerrainSurface");
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = GroundMaterial;
        r.isStatic = true;
    }
}
