using System.Numerics;
using Platform.Core;

namespace Game.Population;

/// <summary>
/// A path being drawn: the points placed so far, each with its point object under the holder
/// "New path points", and what kind of path it becomes. <see cref="CreatePath"/> turns it into
/// a path of that kind.
/// </summary>
public sealed class NewPath : Component
{
    private readonly List<Vector3> points = [];
    private readonly List<Transform> pointsTransform = [];
    public int pointLenght;
    public Vector3 mousePos;
    public string pathName = "";
    public bool errors;
    public bool exit;
    public SceneObject? par;
    public PathType PathType = PathType.PeoplePath;

    public List<Vector3> PointsGet() => points;

    public List<Transform> PointsTransform() => pointsTransform;

    /// <summary>Adds a point at <paramref name="pos"/> with its object "p{index}" under the holder.</summary>
    public void PointSet(int index, Vector3 pos)
    {
        points.Add(pos);
        if (par == null) par = new SceneObject("New path points", Transform);
        var template = (SceneObject.Find(WalkPath.PopulationSystemName)?.GetComponent<People.PopulationSystemManager>())?.pointPrefab;
        var point = template != null
            ? SceneObject.Instantiate(template, pos, Quaternion.Identity, par.Transform)
            : new SceneObject("p", par.Transform);
        point.SetActive(true);
        point.Name = "p" + index;
        point.Transform.Position = pos;
        pointsTransform.Add(point.Transform);
        pointLenght = points.Count;
    }

    /// <summary>
    /// Makes a path of <see cref="PathType"/> named <see cref="pathName"/> from the points drawn
    /// (their objects move under it) and clears this record; with fewer than two points nothing
    /// is made and <see cref="errors"/> is set.
    /// </summary>
    public WalkPath? CreatePath()
    {
        if (points.Count < 2)
        {
            errors = true;
            Log.Warning($"New path '{pathName}': a path needs at least 2 points, it has {points.Count}.");
            return null;
        }
        errors = false;
        string name = string.IsNullOrWhiteSpace(pathName) ? "New path" : pathName;
        var o = Transform.Parent is { } parent ? new SceneObject(name, parent) : new SceneObject(name);
        // lanes and spawn points are built when the path is switched on with its points in place
        o.SetActive(false);
        WalkPath path = PathType switch
        {
            PathType.VehiclePath => o.AddComponent<CarWalkPath>(),
            PathType.BcyclesGyroPath => o.AddComponent<BcycleGyroPath>(),
            _ => o.AddComponent<PeopleWalkPath>(),
        };
        // the point objects go with the path when every point has one; otherwise the positions alone describe it
        bool withObjects = pointsTransform.Count == points.Count && pointsTransform.TrueForAll(t => t != null && t.SceneObject != null);
        var pointsHolder = new SceneObject("points", o.Transform);
        for (int i = 0; i < points.Count; i++)
        {
            if (withObjects)
            {
                var t = pointsTransform[i];
                t.SetParent(pointsHolder.Transform, true);
                path.pathPointTransform.Add(t);
                path.pathPoint.Add(t.Position);
            }
            else path.pathPoint.Add(points[i]);
        }
        points.Clear();
        pointsTransform.Clear();
        pointLenght = 0;
        o.SetActive(true);
        exit = true;
        return path;
    }
}
