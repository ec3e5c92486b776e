/*
 * Builds the crossing volumes and the signal junctions of a district. Build first makes a trigger
 * for each crossing and keys its SemaphorePeople by road and junction, then passes that table to
 * Junction, which takes over the entries of its own roads, so the crossings must come first.
 * Junction sorts heads and zebras into two groups by road axis, FWD for roads along z and LR for
 * roads along x, and hands them to one SemaphoreSimulator.
 */
using System.Numerics;
using Game.Population;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Content.City;

/// <summary>
/// Traffic lights at every junction where three or four roads meet: a junction volume with its
/// <see cref="SemaphoreSimulator"/>, a car head on a pole at the kerb of each approach, a two-faced
/// pedestrian head at each end of each crossing, and a trigger volume over every zebra crossing
/// (at junctions without lights too, where cars give way to anyone on it).
/// </summary>
public static class CitySignals
{
    public const float JunctionVolumeHeight = 3f;
    public const float CrossingVolumeHeight = 2.5f;

    /// <summary>Phase lengths in seconds.</summary>
    public const float GreenTime = 14f, YellowTime = 2f, RedTime = 2f, PeopleTime = 6f;

    public static List<SemaphoreSimulator> Build(CityLayout layout, Transform parent, SignalLamps lamps, CityPalette palette)
    {
        var result = new List<SemaphoreSimulator>();
        var zebras = new Dictionary<(int Road, int Junction), SemaphorePeople>();
        var crossings = new SceneObject("Crossings", parent).Transform;
        int n = 0;
        foreach (var c in layout.Crossings)
        {
            var o = new SceneObject($"Crossing_{n++}", crossings) { Tag = PopulationTags.PeopleSemaphore };
            var a = c.Area;
            // The box is centred on its object, so lifting it by half its height stands the volume
            // on y = 0: 2.5 m high, centre at 1.25 m.
            o.Transform.Position = new Vector3(a.Center.X, CrossingVolumeHeight * 0.5f, a.Center.Y);
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(a.Width, CrossingVolumeHeight, a.Depth);
            box.isTrigger = true;
            var sp = o.AddComponent<SemaphorePeople>();
            // Open to cars and people alike is the starting state, and Build leaves it so where no
            // lights are made; Junction clears both flags on the crossings it takes over.
            sp.carCan = true;
            sp.peopleCan = true;
            zebras[(c.RoadId, c.JunctionId)] = sp;
        }

        var lights = new SceneObject("TrafficLights", parent).Transform;
        foreach (var j in layout.Junctions)
        {
            // With two roads or fewer there is no simulator, and the crossings here keep both
            // flags set.
            if (j.Roads.Count < 3) continue;
            result.Add(Junction(layout, j, lights, lamps, palette, zebras));
        }
        return result;
    }

    private static SemaphoreSimulator Junction(CityLayout layout, CityJunction j, Transform parent, SignalLamps lamps, CityPalette palette,
        Dictionary<(int, int), SemaphorePeople> zebras)
    {
        var o = new SceneObject($"Junction_{j.Column}_{j.Row}", parent) { Layer = Layers.IgnoreRaycast };
        // Kept inactive until the last array is assigned, so the simulator does not go live with
        // half its lights; SetActive(true) must stay after all the wiring.
        o.SetActive(false);
        o.Transform.Position = j.Position + new Vector3(0, JunctionVolumeHeight * 0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(j.Size.X, JunctionVolumeHeight, j.Size.Y);
        box.isTrigger = true;
        var kind = o.AddComponent<LightManager>();
        kind.TCrossroad = j.Roads.Count == 3;
        kind.standardCrossroad = j.Roads.Count == 4;
        var sim = o.AddComponent<SemaphoreSimulator>();
        sim.greenTime = GreenTime;
        sim.yellowTime = YellowTime;
        sim.redTime = RedTime;
        sim.peopleTime = PeopleTime;
        // neighbouring junctions start on different roads and at different points of the cycle
        sim.blockForward = (j.Column + j.Row) % 2 == 1;
        // Seeding from the junction's name and the district seed gives each junction its own draw,
        // independent of the order in which junctions are built.
        var rng = new SceneRandom(WalkPath.StableSeed(o.Name) ^ layout.Settings.Seed);
        sim.startOffset = rng.Range(0f, sim.CycleLength);

        var fwd = new List<TLGraphicsControl>();
        var lr = new List<TLGraphicsControl>();
        var fwdPeople = new List<TLGraphicsControl>();
        var lrPeople = new List<TLGraphicsControl>();
        var fwdZebra = new List<SemaphorePeople>();
        var lrZebra = new List<SemaphorePeople>();
        foreach (int id in j.Roads)
        {
            var road = layout.Roads[id];
            bool alongZ = road.Axis == CityRoadAxis.Z;
            // Traffic reaches this junction at the road's End when the road ends here, otherwise
            // at its Start while driving the road backwards; travel, right and edge all follow
            // from this choice.
            bool incomingFwd = road.EndJunction == j.Id;
            var travel = CityPaths.TravelDirection(road, incomingFwd);
            var right = CityPaths.RightOf(travel);
            var edge = incomingFwd ? road.End : road.Start;
            // on the pavement at the near right corner, facing the oncoming traffic
            var polePos = edge + right * (road.Width * 0.5f + 0.7f) - travel * 1.2f + new Vector3(0, layout.KerbHeight, 0);
            // On a 14 m wide road the pole stands 7.7 m right of the centre line, 0.7 m beyond the
            // road's edge, and 1.2 m short of the junction.
            var head = CarHead(o.Transform, polePos, -travel, lamps, palette);
            (alongZ ? fwd : lr).Add(head);

            if (zebras.TryGetValue((id, j.Id), out var zebra))
            {
                (alongZ ? fwdZebra : lrZebra).Add(zebra);
                // Replaces the open state set in Build, since this crossing now belongs to a
                // simulator.
                zebra.carCan = false;
                zebra.peopleCan = false;
                // First finds a match because the zebra entry was itself made from a crossing with
                // these two ids.
                var mid = layout.Crossings.First(c => c.RoadId == id && c.JunctionId == j.Id).Area.Center;
                var centre = new Vector3(mid.X, layout.KerbHeight, mid.Y);
                float reach = road.Width * 0.5f + 0.5f;
                var across = road.Right;
                var along = road.Direction;
                var list = alongZ ? fwdPeople : lrPeople;
                // The two heads stand at opposite ends of the crossing, 0.5 m outside the road,
                // shifted 1.9 m to opposite sides of its middle, each front turned to the road. On
                // a 14 m road reach is 7.5 m.
                list.Add(PeopleHead(o.Transform, centre + across * reach + along * 1.9f, -across, lamps, palette));
                list.Add(PeopleHead(o.Transform, centre - across * reach - along * 1.9f, across, lamps, palette));
            }
        }
        sim.FWDlights = [.. fwd];
        sim.LRlights = [.. lr];
        sim.FWDpeopleLight = [.. fwdPeople];
        sim.LRpeopleLight = [.. lrPeople];
        sim.FWDpeopleZebra = [.. fwdZebra];
        sim.LRpeopleZebra = [.. lrZebra];
        o.SetActive(true);
        return sim;
    }

    private static SceneObject PoleObject(string name, Transform parent, Mesh mesh, Vector3 position, Vector3 facing, CityPalette palette)
    {
        var p = new SceneObject(name, parent);
        // Must be the world position: the parent junction sits half its volume height (1.5 m) up,
        // so the same vector used as a local offset would lift the pole.
        p.Transform.Position = position;
        p.Transform.Rotation = VectorMath.LookRotation(facing);
        p.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = p.AddComponent<MeshRenderer>();
        r.sharedMaterial = palette.Surface;
        r.isStatic = true;
        var box = p.AddComponent<BoxCollider>();
        box.center = new Vector3(0, CitySignalMeshes.PoleHeight * 0.5f, 0);
        box.size = new Vector3(0.2f, CitySignalMeshes.PoleHeight, 0.2f);
        return p;
    }

    private static MeshRenderer Lamp(string name, Transform parent, Vector3 local, float yaw)
    {
        var l = new SceneObject(name, parent);
        l.Transform.LocalPosition = local;
        l.Transform.LocalRotation = Euler.ToQuaternion(0f, yaw, 0f);
        l.AddComponent<MeshFilter>().sharedMesh = CitySignalMeshes.Lamp;
        // No material is set here; the control that owns the lens is given the SignalLamps through
        // UseLamps after its lens fields are filled.
        var r = l.AddComponent<MeshRenderer>();
        r.castShadows = false;
        return r;
    }

    private static TLGraphicsControl CarHead(Transform parent, Vector3 position, Vector3 facing, SignalLamps lamps, CityPalette palette)
    {
        var pole = PoleObject("CarSignal", parent, CitySignalMeshes.CarPole, position, facing, palette);
        var head = pole.AddComponent<TLGraphicsControl>();
        head.hasArrow = true;
        head.mshG = Lamp("Green", pole.Transform, CitySignalMeshes.CarLamp(0), 0f);
        head.mshY = Lamp("Yellow", pole.Transform, CitySignalMeshes.CarLamp(1), 0f);
        head.mshR = Lamp("Red", pole.Transform, CitySignalMeshes.CarLamp(2), 0f);
        head.mshA = Lamp("Arrow", pole.Transform, CitySignalMeshes.CarLamp(3), 0f);
        head.UseLamps(lamps);
        return head;
    }

    private static TLGraphicsControl PeopleHead(Transform parent, Vector3 position, Vector3 facing, SignalLamps lamps, CityPalette palette)
    {
        var pole = PoleObject("PeopleSignal", parent, CitySignalMeshes.PeoplePole, position, facing, palette);
        var head = pole.AddComponent<TLGraphicsControl>();
        head.mshG = Lamp("Green", pole.Transform, CitySignalMeshes.PeopleLamp(true, 1), 0f);
        head.mshR = Lamp("Red", pole.Transform, CitySignalMeshes.PeopleLamp(false, 1), 0f);
        // The back face has its own control and lenses, turned 180 degrees because the lens mesh
        // faces +z. Only the front control goes into the junction's list; the back is reached
        // through secondSide.
        var back = new SceneObject("Back", pole.Transform).AddComponent<TLGraphicsControl>();
        back.IsSecondFace = true;
        back.mshG = Lamp("Green", back.Transform, CitySignalMeshes.PeopleLamp(true, -1), 180f);
        back.mshR = Lamp("Red", back.Transform, CitySignalMeshes.PeopleLamp(false, -1), 180f);
        back.UseLamps(lamps);
        head.twoSided = true;
        head.secondSide = back;
        head.UseLamps(lamps);
        return head;
    }
}
