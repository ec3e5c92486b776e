using System.Numerics;
using Platform.Core;

namespace Content.Cars;

/// <summary>
/// Named spawn points of a scene, the one way every scene stores them: objects named after the point
/// under a "SpawnPoints" group. Scripts, the player's start and tools look them up by that name.
/// </summary>
public static class SpawnPoints
{
    public const string GroupName = "SpawnPoints";

    /// <summary>Adds a point to the scene being built, in the group under <paramref name="parent"/> (the scene root when null).</summary>
    public static SceneObject Add(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var group = parent is null ? RootGroup() : parent.Find(GroupName);
        group ??= (parent is null ? new SceneObject(GroupName) : new SceneObject(GroupName, parent)).Transform;
        var o = new SceneObject(name, group);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    /// <summary>The point of that name in the active scene, or null.</summary>
    public static Transform? Find(string name)
    {
        foreach (var group in Groups())
            foreach (var point in group.Children)
                if (point.SceneObject.Name == name && !point.SceneObject.IsDestroyed) return point;
        return null;
    }

    /// <summary>The names of the active scene's points, in the order they were added, group by group.</summary>
    public static IReadOnlyList<string> Names()
    {
        var names = new List<string>();
        foreach (var group in Groups())
            foreach (var point in group.Children)
                if (!point.SceneObject.IsDestroyed) names.Add(point.SceneObject.Name);
        return names;
    }

    // every group of the active scene: one at the scene's root, and one under each root object (a
    // district keeps its own), so a prop that adds a point beside a built district is found too
    private static IEnumerable<Transform> Groups()
    {
        foreach (var root in Scene.DefaultTarget.RootObjects)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
            if (root.Name == GroupName) yield return root.Transform;
            else if (root.Transform.Find(GroupName) is { } group) yield return group;
        }
    }

    private static Transform? RootGroup()
    {
        foreach (var root in Scene.DefaultTarget.RootObjects)
            if (root.Name == GroupName && !root.IsDestroyed) return root.Transform;
        return null;
    }
}
