using System.Numerics;
using Platform.Core;

namespace Game.Population;

// Authoring: picking, inserting and deleting path points, and changing the lanes. Picks set the
// index fields; the operations act on them and keep pathPoint and pathPointTransform in step.
public abstract partial class WalkPath
{
    /// <summary>Name of the authoring tool's scene object that supplies the template of new points.</summary>
    public const string PopulationSystemName = "Population System";

    /// <summary>Picks the first point within <see cref="eraseRadius"/> of <paramref name="cursor"/> for <see cref="DeletePoint"/>; -1 when none.</summary>
    public int PickPointToDelete(Vector3 cursor)
    {
        mousePosition = cursor;
        deletePointIndex = -1;
        for (int i = 0; i < PointCount; i++)
            if (PointWithSphereCollision(cursor, PathPointAt(i))) { deletePointIndex = i; break; }
        return deletePointIndex;
    }

    /// <summary>
    /// Picks the segment nearest <paramref name="cursor"/> within <see cref="addPointDistance"/> for
    /// <see cref="AddPoint"/> (the closing segment of a loop included); false when none is that close.
    /// </summary>
    public bool PickSegment(Vector3 cursor)
    {
        mousePosition = cursor;
        firstPointIndex = secondPointIndex = -1;
        int count = PointCount;
        int segments = loopPath ? count : count - 1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < segments && count >= 2; i++)
        {
            int j = (i + 1) % count;
            var a = PathPointAt(i);
            var b = PathPointAt(j);
            if (!PointWithLineCollision(a, b, cursor)) continue;
            float d = Distance(a, b, cursor);
            if (d < best) { best = d; firstPointIndex = i; secondPointIndex = j; }
        }
        return firstPointIndex >= 0;
    }

    /// <summary>
    /// Inserts a point named "p+" at <see cref="mousePosition"/> after <see cref="firstPointIndex"/>
    /// (before <see cref="secondPointIndex"/> when only that is set), under the same parent as its
    /// neighbour, copied from the authoring tool's point template when there is one. Returns it.
    /// </summary>
    public SceneObject? AddPoint()
    {
        if (firstPointIndex == -1 && secondPointIndex == -1) return null;
        int count = PointCount;
        int at = firstPointIndex != -1 ? firstPointIndex + 1 : secondPointIndex;
        int neighbour = firstPointIndex != -1 ? firstPointIndex : secondPointIndex;
        if ((uint)neighbour >= (uint)count || !ListsInStep())
        {
            Log.Warning($"Path '{Name}': no point {neighbour} to add a point next to ({count} points).");
            firstPointIndex = secondPointIndex = -1;
            return null;
        }
        var template = (SceneObject.Find(PopulationSystemName)?.GetComponent<People.PopulationSystemManager>())?.pointPrefab;
        var parent = neighbour < pathPointTransform.Count && pathPointTransform[neighbour] is { } n && n.SceneObject != null ? n.Parent : Transform;
        var point = template != null
            ? SceneObject.Instantiate(template, mousePosition, Quaternion.Identity, parent)
            : parent is null ? new SceneObject("p+") : new SceneObject("p+", parent);
        point.SetActive(true);
        point.Name = "p+";
        point.Transform.Position = mousePosition;
        if (pathPointTransform.Count == count) pathPointTransform.Insert(at, point.Transform);
        if (pathPoint.Count == count) pathPoint.Insert(at, mousePosition);
        firstPointIndex = secondPointIndex = -1;
        RebuildLanes();
        return point;
    }

    /// <summary>Destroys the point picked by <see cref="deletePointIndex"/> and takes it out of both lists.</summary>
    public bool DeletePoint()
    {
        int i = deletePointIndex;
        if (i == -1) return false;
        deletePointIndex = -1;
        if ((uint)i >= (uint)PointCount || !ListsInStep())
        {
            Log.Warning($"Path '{Name}': no point {i} to delete ({PointCount} points).");
            return false;
        }
        if (i < pathPointTransform.Count)
        {
            var t = pathPointTransform[i];
            pathPointTransform.RemoveAt(i);
            if (t != null && t.SceneObject != null) SceneObject.Destroy(t.SceneObject);
        }
        if (i < pathPoint.Count) pathPoint.RemoveAt(i);
        RebuildLanes();
        return true;
    }

    /// <summary>Sets the number of lanes and their spacing (clamped as the lanes are built) and rebuilds the lanes and spawn points.</summary>
    public void SetLanes(int ways, float spacing)
    {
        numberOfWays = ways;
        lineSpacing = float.IsFinite(spacing) ? spacing : lineSpacing;
        RebuildLanes();
    }

    /// <summary>Number of path points (the positions or their objects, whichever list is longer).</summary>
    public int PointCount => Math.Max(pathPoint.Count, pathPointTransform.Count);

    // the two lists describe the same points, or one of them is unused
    private bool ListsInStep() =>
        pathPoint.Count == pathPointTransform.Count || pathPoint.Count == 0 || pathPointTransform.Count == 0;

    // lanes (and an open path's spawn points) follow the new points
    private void RebuildLanes()
    {
        for (int i = 0; i < pathPoint.Count && i < pathPointTransform.Count; i++)
            if (pathPointTransform[i] is { } t && t.SceneObject != null) pathPoint[i] = t.Position;
        if (PointCount < 2) { points = null; pointLength[0] = 0; }
        else DrawCurved(false);
        if (SpawnPoints is null) return;
        foreach (var sp in SpawnPoints)
            if (sp != null) SceneObject.Destroy(sp.SceneObject);
        SpawnPoints = null;
        if (!loopPath && createSpawnPoints && points is not null) CreateSpawnPoints();
    }

    private bool PointWithSphereCollision(Vector3 colisionSpherePosition, Vector3 pointPosition) =>
        Vector3.Distance(colisionSpherePosition, pointPosition) < eraseRadius;

    private bool PointWithLineCollision(Vector3 lineStartPosition, Vector3 lineEndPosition, Vector3 pointPosition) =>
        Distance(lineStartPosition, lineEndPosition, pointPosition) < addPointDistance;

    /// <summary>Distance from a point to a segment (a zero-length segment measures to its start).</summary>
    public static float Distance(Vector3 lineStartPosition, Vector3 lineEndPosition, Vector3 pointPosition)
    {
        var ab = lineEndPosition - lineStartPosition;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f) return Vector3.Distance(pointPosition, lineStartPosition);
        float t = Math.Clamp(Vector3.Dot(pointPosition - lineStartPosition, ab) / len2, 0f, 1f);
        return Vector3.Distance(pointPosition, lineStartPosition + ab * t);
    }
}
