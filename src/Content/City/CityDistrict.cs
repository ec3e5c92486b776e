/*
 * Builds the scene objects of a finished layout under one root and returns them with the palette
 * and the lighting component. Drawing and physics are made separately: the road and building
 * builders collect meshes that are emitted together, while Colliders makes plain boxes from the
 * same rectangles. A change of shape therefore has to be made on both sides. Parks, trees, cars
 * and street lights follow as objects of their own. One palette and one set of ground materials
 * are shared by all steps, and the lighting object is switched on only after its lamps are
 * registered.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into scene objects: merged static geometry, street lights,
/// trees, parked cars, the park terrain, static colliders with ground materials, spawn points,
/// the sun and the day/night switch.
/// </summary>
public static class CityDistrict
{
    public const string RootName = "City";
    /// <summary>
    /// CityGenerator names its first spawn point with the same text written out, so the two must
    /// change together.
    /// </summary>
    public const string PlayerSpawnName = "PlayerSpawn";

    /// <summary>Builds the district into the scene being built (or the active one).</summary>
    public static CityDistrictResult Build(CityLayout layout, bool night)
    {
        var palette = new CityPalette();
        var ground = CityGroundMaterials.Load();
        var root = new SceneObject(RootName);

        var geo = new CityGeometry();
        RoadBuilder.Build(layout, geo, palette);
        BuildingBuilder.Build(layout, geo, palette);
        var geometry = new SceneObject("Geometry", root.Transform);
        // Both builders add to the same geo, so Emit has to come after the last of them; geometry
        // added later would be missing from the scene.
        geo.Emit(geometry.Transform, "City");

        Colliders(layout, root, ground);
        Park(layout, root, palette, ground);
        Trees(layout, root, palette);
        ParkedCars(layout, root, palette);
        CityUnderpass.Build(layout, root, ground.Concrete);

        var sunObj = new SceneObject("Sun", root.Transform);
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        var lightingObj = new SceneObject("CityLighting", root.Transform);
        // The object stays inactive while its component is added and filled. It is switched on
        // once the sun, the palette, the street lights and the night flag are set, so the
        // component is not active in a half-filled state.
        lightingObj.SetActive(false);
        var lighting = lightingObj.AddComponent<CityLighting>();
        lighting.Sun = sun;
        lighting.Palette = palette;
        StreetLights(layout, root, palette, lighting);
        lighting.Night = night;
        lightingObj.SetActive(true);

        Spawns(layout, root);
        return new CityDistrictResult(root, layout, palette, lighting);
    }

    /// <summary>
    /// Makes a drawn object without a collider; callers add one where it is needed. Position and
    /// yaw, in degrees, are relative to the parent, and mesh and material are shared between
    /// objects rather than made anew.
    /// </summary>
    private static SceneObject Static(string name, Transform parent, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Euler.ToQuaternion(0f, yaw, 0f);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.isStatic = true;
        return o;
    }

    private static BoxCollider Box(SceneObject o, Vector3 center, Vector3 size, PhysicsMaterial? material)
    {
        var box = o.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        box.material = material;
        return box;
    }

    /// <summary>
    /// The rectangle lies in the ground plane, so its Y is the world's z. The object sits in the
    /// middle of the box: y0 = -1 and y1 = 0.2 give a centre height of -0.4 and a box height of
    /// 1.2.
    /// </summary>
    private static SceneObject BoxObject(string name, Transform parent, CityRect r, float y0, float y1, PhysicsMaterial? material)
    {
        var o = new SceneObject(name, parent);
        var c = r.Center;
        o.Transform.LocalPosition = new Vector3(c.X, (y0 + y1) * 0.5f, c.Y);
        Box(o, Vector3.Zero, new Vector3(r.Width, y1 - y0, r.Depth), material);
        return o;
    }

    /// <summary>Depth of the road and slab boxes below their top surfaces.</summary>
    public const float GroundDepth = 1f;

    /// <summary>
    /// Road and junction tops lie at height 0 and slab tops at kerb height, so the step at the kerb
    /// exists in physics too. Ground boxes reach down to -GroundDepth, while buildings and boundary
    /// walls start on top of the slabs.
    /// </summary>
    private static void Colliders(CityLayout layout, SceneObject root, CityGroundMaterials ground)
    {
        var parent = new SceneObject("Colliders", root.Transform).Transform;
        float kerb = layout.KerbHeight;
        foreach (var road in layout.Roads)
            BoxObject($"Road_{road.Name}", parent, road.Surface, -GroundDepth, 0f, ground.Asphalt);
        foreach (var j in layout.Junctions)
            BoxObject($"Junction_{j.Column}_{j.Row}", parent, RoadBuilder.JunctionRect(j), -GroundDepth, 0f, ground.Asphalt);
        foreach (var b in layout.Blocks)
        {
            if (b.Kind == CityBlockKind.Park)
            {
                // the pavement ring only; the terrain fills the middle
                var o = b.Bounds; var i = b.Lot;
                // The north and south strips take the corners and the west and east strips fit
                // between them, so the four boxes cover the ring without overlapping.
                BoxObject($"Kerb_{b.Id}_N", parent, new CityRect(o.MinX, i.MaxZ, o.MaxX, o.MaxZ), -GroundDepth, kerb, ground.Concrete);
                BoxObject($"Kerb_{b.Id}_S", parent, new CityRect(o.MinX, o.MinZ, o.MaxX, i.MinZ), -GroundDepth, kerb, ground.Concrete);
                BoxObject($"Kerb_{b.Id}_W", parent, new CityRect(o.MinX, i.MinZ, i.MinX, i.MaxZ), -GroundDepth, kerb, ground.Concrete);
                BoxObject($"Kerb_{b.Id}_E", parent, new CityRect(i.MaxX, i.MinZ, o.MaxX, i.MaxZ), -GroundDepth, kerb, ground.Concrete);
                continue;
            }
            // Other blocks need no opening, so one box covers the whole slab and the buildings
            // stand on it.
            BoxObject($"Kerb_{b.Id}", parent, b.Bounds, -GroundDepth, kerb, ground.Concrete);
            int n = 0;
            foreach (var lot in b.Buildings) Building($"Building_{b.Id}_{n++}", parent, lot, kerb, ground.Concrete);
        }
        // The ground outside the roads is a ring as well, between inner and outer, and is split
        // into four strips like the park pavement.
        var (inner, outer) = RoadBuilder.OutskirtRects(layout);
        BoxObject("Outskirts_N", parent, new CityRect(outer.MinX, inner.MaxZ, outer.MaxX, outer.MaxZ), -GroundDepth, kerb, ground.Concrete);
        BoxObject("Outskirts_S", parent, new CityRect(outer.MinX, outer.MinZ, outer.MaxX, inner.MinZ), -GroundDepth, kerb, ground.Concrete);
        BoxObject("Outskirts_W", parent, new CityRect(outer.MinX, inner.MinZ, inner.MinX, inner.MaxZ), -GroundDepth, kerb, ground.Concrete);
        BoxObject("Outskirts_E", parent, new CityRect(inner.MaxX, inner.MinZ, outer.MaxX, inner.MaxZ), -GroundDepth, kerb, ground.Concrete);
        for (int k = 0; k < layout.Backdrop.Count; k++)
        {
            var lot = layout.Backdrop[k];
            Building($"Backdrop_{k}", parent, lot, kerb, ground.Concrete);
        }
        int w = 0;
        foreach (var wall in RoadBuilder.WallRects(layout))
            BoxObject($"BoundaryWall_{w++}", parent, wall, kerb, kerb + RoadBuilder.BoundaryWallHeight, ground.Concrete);
    }

    // one box to the roof top, or two for a building that steps back
    private static void Building(string name, Transform parent, CityBuildingLot lot, float ground, PhysicsMaterial material)
    {
        // TopHeight includes a pitched roof, so a gabled building is a plain box up to its ridge.
        if (!lot.HasSetback)
        {
            BoxObject(name, parent, lot.Footprint, ground, ground + lot.TopHeight, material);
            return;
        }
        var o = BoxObject(name, parent, lot.Footprint, ground, ground + lot.SetbackHeight, material);
        float upper = lot.TopHeight - lot.SetbackHeight;
        var u = lot.UpperFootprint;
        // The offset is measured from the centre of the lower box. With a setback at 6.7 and a top
        // at 23, the upper box is 16.3 high and its offset 11.5; added to the lower centre at 3.35
        // this gives 14.85, which is 6.7 + 8.15.
        var offset = new Vector3(u.Center.X - lot.Footprint.Center.X, (lot.SetbackHeight + upper) * 0.5f, u.Center.Y - lot.Footprint.Center.Y);
        Box(o, offset, new Vector3(u.Width, upper, u.Depth), material);
    }

    private static void Park(CityLayout layout, SceneObject root, CityPalette palette, CityGroundMaterials ground)
    {
        foreach (var block in layout.Blocks)
        {
            if (block.Kind != CityBlockKind.Park) continue;
            var lot = block.Lot;
            var o = new SceneObject($"Park_{block.Id}", root.Transform);
            // The terrain extends from its low corner, not its centre, and its height 0 is level
            // with the pavement.
            o.Transform.LocalPosition = new Vector3(lot.MinX, layout.KerbHeight, lot.MinZ);
            var data = ParkTerrainData(layout, block);
            o.AddComponent<Terrain>().terrainData = data;
            // The collider uses the same data object as the terrain, so both have the same
            // heights.
            var tc = o.AddComponent<TerrainCollider>();
            tc.terrainData = data;
            tc.material = ground.Terrain;
            // the drawn surface is built in world space, so it sits on a child at the origin
            var surface = new SceneObject("Surface", o.Transform);
            // Sets the world position, which cancels the offset inherited from the park object.
            // Without it the mesh would be shifted by the lot corner and the kerb height a second
            // time.
            surface.Transform.Position = Vector3.Zero;
            surface.AddComponent<MeshFilter>().sharedMesh = ParkBuilder.BuildMesh(layout, block);
            var r = surface.AddComponent<MeshRenderer>();
            r.sharedMaterial = palette.Surface;
            r.isStatic = true;

            // a fountain where the paths cross
            var c = lot.Center;
            // Takes the height from the function that also fills the height field, so the fountain
            // stands on the ground at the lot centre.
            float y = layout.KerbHeight + ParkTerrain.Height(layout, block, c.X, c.Y);
            var fountain = Static("Fountain", o.Transform, CityPropMeshes.Fountain, palette.Surface, Vector3.Zero, 0f);
            // Static placed the fountain relative to the park object; the world position set here
            // replaces that.
            fountain.Transform.Position = new Vector3(c.X, y, c.Y);
            var mc = fountain.AddComponent<MeshCollider>();
            // Built from the vertices and triangles of the drawn mesh, so the basin collides in
            // its real shape and not as a box.
            mc.sharedMesh = new CollisionMesh(CityPropMeshes.Fountain.vertices, CityPropMeshes.Fountain.triangles) { Name = "City_Fountain" };
            mc.material = ground.Concrete;
        }
    }

    /// <summary>The physics height field and splat map of a park block (layers "grass", "dirt").</summary>
    public static TerrainData ParkTerrainData(CityLayout layout, CityBlock block)
    {
        // Resolution counts height samples along one side. The splat map has one fewer, one for
        // each cell between samples.
        int n = ParkTerrain.Resolution;
        var lot = block.Lot;
        var data = new TerrainData
        {
            Name = $"City_Park_{block.Id}",
            heightmapResolution = n,
            size = new Vector3(lot.Width, ParkTerrain.MaxHeight, lot.Depth),
            alphamapResolution = n - 1,
            terrainLayers = [CityGroundMaterials.GrassLayer, CityGroundMaterials.DirtLayer],
        };
        var h = new float[n, n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var p = ParkTerrain.SamplePoint(block, i, j);
                // The first index is z and the second x. Heights are stored as a share of
                // MaxHeight, which is also the vertical size given above, so the two must stay
                // equal.
                h[j, i] = ParkTerrain.Height(layout, block, p.X, p.Y) / ParkTerrain.MaxHeight;
            }
        data.SetHeights(0, 0, h);
        int a = n - 1;
        var w = new float[a, a, 2];
        for (int j = 0; j < a; j++)
            for (int i = 0; i < a; i++)
            {
                // Samples the middle of each cell: with 4 cells the first lies at 1/8 of the width
                // and the last at 7/8.
                float x = lot.MinX + lot.Width * (i + 0.5f) / a, z = lot.MinZ + lot.Depth * (j + 0.5f) / a;
                float dirt = ParkTerrain.DirtWeight(block, x, z);
                // The last index follows the order of terrainLayers, grass then dirt, and the two
                // weights add up to 1.
                w[j, i, 0] = 1f - dirt;
                w[j, i, 1] = dirt;
            }
        data.SetAlphamaps(0, 0, w);
        return data;
    }

    private static void Trees(CityLayout layout, SceneObject root, CityPalette palette)
    {
        var parent = new SceneObject("Trees", root.Transform).Transform;
        int n = 0;
        foreach (var t in layout.Trees)
        {
            var o = Static($"Tree_{n++}", parent, CityPropMeshes.Tree(t.Variant), palette.Surface, t.Position, t.Yaw);
            // Only a narrow box of 0.5 by 0.5 is solid, from the foot of the tree up to 2.4; the
            // rest of the tree has no collider.
            Box(o, new Vector3(0, 1.2f, 0), new Vector3(0.5f, 2.4f, 0.5f), null);
        }
    }

    private static void ParkedCars(CityLayout layout, SceneObject root, CityPalette palette) =>
        ParkedCarBuilder.Build(layout, new SceneObject("ParkedCars", root.Transform).Transform, palette);

    private static void StreetLights(CityLayout layout, SceneObject root, CityPalette palette, CityLighting lighting)
    {
        var parent = new SceneObject("StreetLights", root.Transform).Transform;
        int n = 0;
        foreach (var p in layout.StreetLights)
        {
            var o = Static($"StreetLight_{n}", parent, CityPropMeshes.LightPost, palette.Surface, p.Position, p.Yaw);
            Box(o, new Vector3(0, CityPropMeshes.LightPostHeight * 0.5f, 0), new Vector3(0.3f, CityPropMeshes.LightPostHeight, 0.3f), null);
            // The head is separate from the post because it uses the LampGlow material. As a child
            // it turns with the post, as does the lamp below.
            Static("Head", o.Transform, CityPropMeshes.LightHead, palette.LampGlow, Vector3.Zero, 0f);
            var lo = new SceneObject("Lamp", o.Transform);
            lo.Transform.LocalPosition = CityPropMeshes.LampPosition;
            // aimed down and a little out over the road
            lo.Transform.LocalRotation = Euler.ToQuaternion(65f, 0f, 0f);
            var light = lo.AddComponent<Light>();
            light.type = LightType.Spot;
            light.spotAngle = 120f;
            light.range = 18f;
            light.intensity = 2.4f;
            light.color = new Color(1f, 0.86f, 0.62f);
            // Lamps start switched off and are handed to CityLighting. Build sets Night only after
            // this method has run, when the list of lamps is complete.
            light.enabled = false;
            lighting.AddStreetLight(light);
            n++;
        }
    }

    private static void Spawns(CityLayout layout, SceneObject root)
    {
        // Layout yaws are in degrees about the vertical axis, with 0 facing +z, as YawOf in
        // CityGenerator gives them.
        foreach (var s in layout.SpawnPoints)
            Cars.SpawnPoints.Add(s.Name, s.Position, Euler.ToQuaternion(0f, s.Yaw, 0f), root.Transform);
    }
}
