/*
 * Fills a built district with pedestrians, cyclists, a park concert and street-corner groups, and
 * gathers them in one PeoplePopulation. Build prepares the figure templates, then finds the
 * walking and cycling paths under the district's root and gives them templates, densities, seeds
 * and spots to keep clear. Concert and StreetGroups then add the standing crowds where the layout
 * has room, using GroundAt for heights in the park. AddConcertCamera works later on the returned
 * population and depends on the crowd and target that Concert stored there.
 */
using System.Numerics;
using Game.Population;
using Game.Population.People;
using Platform.Core;
using Platform.Maths;

namespace Content.City.People;

/// <summary>
/// Puts the people into a district: pedestrians on every pavement and zebra crossing, cyclists on the
/// avenues' cyclist lanes, a stage with its audience in the park and talking people on street corners.
/// </summary>
public static class CityPeople
{
    public const string RootName = "People";

    /// <summary>Pedestrians per metre of pavement lane at a density of 1.</summary>
    public const float PavementDensity = 0.015f;
    /// <summary>Pedestrians per metre of a crossing's lane at a density of 1 (about one waiting at each kerb).</summary>
    public const float CrossingDensity = 0.1f;
    /// <summary>Cyclists per metre of cyclist lane at a density of 1.</summary>
    public const float CycleDensity = 0.006f;
    /// <summary>Layer of the crossing volumes, among the layers pedestrians look for.</summary>
    public const int CrossingLayer = 10;
    public const int AudienceCount = 36;
    public const int GroupCount = 8;
    /// <summary>
    /// Upper limit only: StreetGroups makes fewer groups when fewer corners are free. At the limit,
    /// 6 groups of 8 make 48 people.
    /// </summary>
    public const int StreetCorners = 6;

    /// <summary>
    /// The paths and crossings must already stand under the district's root, since they are looked
    /// up there and not created. Null settings mean the defaults of CityPeopleSettings.
    /// </summary>
    public static PeoplePopulation Build(CityDistrictResult district, CityPeopleSettings? settings = null)
    {
        var s = settings ?? new CityPeopleSettings();
        // The finite check comes first because Math.Clamp passes NaN through. NaN or infinity
        // gives 1, a density of 5 gives 3 and -1 gives 0.
        float density = Math.Clamp(float.IsFinite(s.Density) ? s.Density : 1f, 0f, 3f);
        var layout = district.Layout;
        int seed = layout.Settings.Seed;
        var material = district.Palette.Surface;

        var walkers = new List<SceneObject?>();
        var standing = new List<SceneObject?>();
        var riders = new List<SceneObject?>();
        for (int v = 0; v < Figures.Figures.PedestrianVariants; v++)
        {
            // The lambdas need their own copy: a for loop has one v for all its rounds, so a
            // lambda run after the loop would see the final value, which is past the last variant.
            int k = v;
            walkers.Add(PeopleTemplates.Pedestrian($"CityWalker_{v}", () => Figure(() => Figures.Figures.CreatePedestrian(k), () => StandInFigures.Person(k, material))));
        }
        for (int v = 0; v < Figures.Figures.StandingVariants; v++)
        {
            int k = v;
            standing.Add(PeopleTemplates.Standing($"CityStanding_{v}", () => Figure(() => Figures.Figures.CreateStanding(k), () => StandInFigures.Person(k, material))));
        }
        riders.Add(PeopleTemplates.Rider("CityCyclist", () => Figure(() => Figures.Figures.CreateCyclist(), () => StandInFigures.Cyclist(0, material))));
        riders.Add(PeopleTemplates.Rider("CityScooterRider", () => Figure(() => Figures.Figures.CreateScooterRider(), () => StandInFigures.Cyclist(1, material))));

        var root = new SceneObject(RootName, district.Root.Transform);
        var manager = new SceneObject("Pedestrians", root.Transform);
        // Inactive while it is being set up and switched on at the end of Build, so the population
        // becomes active with its paths and crowds already listed.
        manager.SetActive(false);
        var population = manager.AddComponent<PeoplePopulation>();
        population.simplifiedMode = s.SimplifiedFarPeople;
        var crossings = manager.Scene.Owned.Get<PeopleCrossings>();

        var zebras = district.Root.GetComponentsInChildren<SemaphorePeople>(true);
        foreach (var z in zebras)
        {
            // pedestrians look for the crossings on their own layers
            z.SceneObject.Layer = CrossingLayer;
            crossings.Watch(z);
        }
        foreach (var p in district.Root.GetComponentsInChildren<PeopleWalkPath>(true))
        {
            // The spread makes a new collection for this path, so changing one path's templates
            // leaves the others alone.
            p.walkingPrefabs = [.. walkers];
            // A closed loop is treated as pavement and an open path as a crossing. At a density of
            // 2 that gives 0.03 people per metre on a loop and 0.2 on a crossing.
            p.Density = (p.loopPath ? PavementDensity : CrossingDensity) * density;
            // The seed comes from the path's name and the city's seed, not from a shared
            // generator, so adding or reordering paths does not change the people on the others.
            p.Random = new SceneRandom(WalkPath.StableSeed(p.Name) ^ seed);
            // the player's car is on the default layer
            p.targetMask |= 1 << Layers.Default;
            foreach (var sp in layout.SpawnPoints) p.keepClear.Add(sp.Ground);
            p.keepClearRadius = 6f;
            // Only open paths are tied to a crossing; one with no crossing near enough stays
            // unlinked but still joins the population.
            if (!p.loopPath && NearestCrossing(p, zebras) is { } z) crossings.Link(p, z);
            population.peoplePaths.Add(p);
        }
        foreach (var p in district.Root.GetComponentsInChildren<BcycleGyroPath>(true))
        {
            p.walkingPrefabs = [.. riders];
            p.Density = CycleDensity * density;
            p._minimalObjectLength = 1f;
            p.Random = new SceneRandom(WalkPath.StableSeed(p.Name) ^ seed);
            foreach (var sp in layout.SpawnPoints) p.keepClear.Add(sp.Ground);
            population.cyclePaths.Add(p);
        }

        var (plane, circle) = PeopleTemplates.Surfaces(material);
        var tool = new SceneObject("Population System", root.Transform).AddComponent<PopulationSystemManager>();
        tool.planePrefab = plane;
        tool.circlePrefab = circle;
        // One generator serves both crowd methods in turn. Concert draws a number only if there is
        // a park, so a park's presence also changes the seeds of the street groups.
        var rng = new SceneRandom(WalkPath.StableSeed("CityPeople.Crowds") ^ seed);
        Concert(district, tool, root, standing, rng, population);
        StreetGroups(district, tool, root, standing, rng, population);

        manager.SetActive(true);
        return population;
    }

    /// <summary>A camera behind the park's audience, looking over their heads at the stage; false without a concert.</summary>
    public static bool AddConcertCamera(PeoplePopulation people)
    {
        // Takes the first concert that has a target; street crowds and concerts without a stage
        // are passed over.
        StandingPeopleConcert? concert = null;
        foreach (var c in people.crowds)
            if (c is StandingPeopleConcert sc && sc.target != null) { concert = sc; break; }
        if (concert?.target is not { } stage) return false;
        var crowd = concert.Transform.Position;
        var towards = stage.Transform.Position - crowd;
        towards.Y = 0f;
        // Without a horizontal distance there is no direction to look in, and normalising a zero
        // vector would give NaN.
        if (towards.LengthSquared() < 1e-6f) return false;
        towards = Vector3.Normalize(towards);
        var camObj = new SceneObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        var cam = camObj.AddComponent<Platform.Rendering.Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 800f;
        // Ten metres behind the crowd and five above it, aimed at a point eight metres past its
        // centre. With the stage 11 m from the crowd, as Concert places it, the aim falls 3 m
        // short of the stage's middle.
        camObj.Transform.Position = crowd - towards * 10f + new Vector3(0f, 5f, 0f);
        camObj.Transform.LookAt(crowd + towards * 8f + new Vector3(0f, 1f, 0f));
        return true;
    }

    // the animated figure, or a plain stand-in (said once per template) when it cannot be built
    private static SceneObject Figure(Func<SceneObject> animated, Func<SceneObject> standIn)
    {
        try { return animated(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            Log.Warning($"City people: an animated figure could not be built ({e.Message}); a plain stand-in takes its place.");
            return standIn();
        }
    }

    /// <summary>
    /// Compares the midpoint between the path's first and last points with each crossing's
    /// position, ignoring height. Returns null for a path with fewer than two points or when no
    /// crossing is near enough.
    /// </summary>
    private static SemaphorePeople? NearestCrossing(WalkPath path, SemaphorePeople[] zebras)
    {
        if (path.pathPoint.Count < 2) return null;
        var mid = (path.pathPoint[0] + path.pathPoint[^1]) * 0.5f;
        SemaphorePeople? best = null;
        // Starts as the search limit: a crossing must be closer than 6 m to count, and on a tie
        // the earlier one stays.
        float bestD = 6f;
        foreach (var z in zebras)
        {
            var c = z.Transform.Position;
            float d = new Vector2(c.X - mid.X, c.Z - mid.Z).Length();
            if (d < bestD) { bestD = d; best = z; }
        }
        return best;
    }

    // a stage on the east arm of the park's cross path, facing the fountain, its audience on the path before it
    private static void Concert(CityDistrictResult district, PopulationSystemManager tool, SceneObject root, List<SceneObject?> figures, SceneRandom rng, PeoplePopulation population)
    {
        var layout = district.Layout;
        CityBlock? park = null;
        // Picks the park whose centre is closest to the origin; squared lengths are enough for the
        // comparison.
        foreach (var b in layout.Blocks)
            if (b.Kind == CityBlockKind.Park && (park is null || b.Lot.Center.LengthSquared() < park.Lot.Center.LengthSquared())) park = b;
        if (park is null) return;
        // The centre is two-dimensional: its Y is the world's z, which is why c.Y is passed as a
        // depth below.
        var c = park.Lot.Center;
        float ring = park.Lot.Width * 0.3f;
        // The stage stands 0.3 * 0.75 = 0.225 of the lot's width east of the centre, so 9 m in a
        // park 40 m wide.
        float stageX = c.X + ring * 0.75f;
        var stagePos = new Vector3(stageX, GroundAt(layout, park, stageX, c.Y), c.Y);
        // Finds the lowest of nine ground samples under the stage. The stage is turned by a
        // quarter, so its depth runs along x and its width along z. The base goes 0.2 m lower
        // still, to leave no gap on sloping ground.
        float low = float.MaxValue;
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                low = MathF.Min(low, GroundAt(layout, park, stageX + i * CityStage.Depth * 0.5f, c.Y + j * CityStage.Width * 0.5f));
        var stage = CityStage.Build(root.Transform, stagePos, -90f, low - 0.2f, district.Palette.Surface, district.Palette.LampGlow);

        // 2.5 + 1.5 + 7 = 11 m west of the stage's centre, the first term being half the stage's
        // depth.
        float audienceX = stageX - CityStage.Depth * 0.5f - 1.5f - 7f;
        var crowd = tool.Concert(new Vector3(audienceX, GroundAt(layout, park, audienceX, c.Y), c.Y));
        crowd.Transform.SetParent(root.Transform);
        crowd.Transform.Rotation = Euler.ToQuaternion(0f, 90f, 0f);
        crowd.planeSize = new Vector2(14f, 5f);
        crowd.showSurface = false;
        crowd.SpawnRectangleSurface();
        crowd.peoplePrefabs = [.. figures];
        crowd.peopleCount = AudienceCount;
        // AddConcertCamera recognises a usable concert by this target.
        crowd.target = stage;
        crowd.Random = new SceneRandom(rng.Range(int.MinValue, int.MaxValue));
        population.crowds.Add(crowd);
    }

    // groups on pavement corners by the district's middle, on the corner of the lot where no building stands
    private static void StreetGroups(CityDistrictResult district, PopulationSystemManager tool, SceneObject root, List<SceneObject?> figures, SceneRandom rng, PeoplePopulation population)
    {
        var layout = district.Layout;
        var corners = new List<(Vector3 Pos, float D)>();
        foreach (var b in layout.Blocks)
        {
            var lot = b.Lot;
            // Each corner comes with the signs that point into the lot. A corner at (10, 20) with
            // signs (1, 1) gives the centre (12.5, 22.5), and its 5 m square just touches the
            // lot's two edges.
            foreach (var (x, z, sx, sz) in new[] { (lot.MinX, lot.MinZ, 1f, 1f), (lot.MaxX, lot.MinZ, -1f, 1f), (lot.MinX, lot.MaxZ, 1f, -1f), (lot.MaxX, lot.MaxZ, -1f, -1f) })
            {
                var centre = new Vector3(x + sx * 2.5f, 0f, z + sz * 2.5f);
                if (!CornerFree(layout, b, centre, 2.5f)) continue;
                // The height can wait until here because CornerFree looks only at x and z.
                centre.Y = b.Kind == CityBlockKind.Park ? GroundAt(layout, b, centre.X, centre.Z) : layout.KerbHeight;
                corners.Add((centre, centre.LengthSquared()));
            }
        }
        // Nearest to the origin first, so the limit below keeps the central corners. List.Sort is
        // not stable: corners at equal distances have no guaranteed order.
        corners.Sort((a, b) => a.D.CompareTo(b.D));
        int n = 0;
        foreach (var (pos, _) in corners)
        {
            if (n >= StreetCorners) break;
            var crowd = tool.Street(pos);
            crowd.Transform.SetParent(root.Transform);
            // Fits inside the 5 m square that CornerFree checked, with 0.4 m to spare on each
            // side.
            crowd.planeSize = new Vector2(4.2f, 4.2f);
            crowd.showSurface = false;
            crowd.SpawnRectangleSurface();
            crowd.peoplePrefabs = [.. figures];
            crowd.peopleCount = GroupCount;
            crowd.Random = new SceneRandom(rng.Range(int.MinValue, int.MaxValue));
            population.crowds.Add(crowd);
            n++;
        }
    }

    // no building, tree or fountain within the square around a corner spot
    private static bool CornerFree(CityLayout layout, CityBlock block, Vector3 c, float half)
    {
        // Buildings are checked only in the corner's own block, but trees across the whole layout,
        // with a margin of 1 m around the square.
        var r = new CityRect(c.X - half, c.Z - half, c.X + half, c.Z + half);
        foreach (var lot in block.Buildings)
            if (Overlaps(lot.Footprint, r)) return false;
        foreach (var t in layout.Trees)
            if (t.Position.X > r.MinX - 1f && t.Position.X < r.MaxX + 1f && t.Position.Z > r.MinZ - 1f && t.Position.Z < r.MaxZ + 1f) return false;
        return true;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(CityRect a, CityRect b) => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinZ < b.MaxZ && b.MinZ < a.MaxZ;

    /// <summary>
    /// Takes a block of any kind; only a park adds terrain to the kerb height.
    /// </summary>
    private static float GroundAt(CityLayout layout, CityBlock park, float x, float z) =>
        layout.KerbHeight + (park.Kind == CityBlockKind.Park ? ParkTerrain.Height(layout, park, x, z) : 0f);
}
