using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Population.People;

/// <summary>An audience: figures spread over the surface, all watching the stage (or facing the crowd's heading without one), idling, cheering and clapping.</summary>
public sealed class StandingPeopleConcert : StandingCrowd
{
    public static readonly string[] AudienceAnimations = ["idle1", "idle2", "cheer", "claphands"];

    /// <summary>What the audience looks at; may be empty.</summary>
    public SceneObject? target;

    protected override void Place(Area area)
    {
        var indices = CommonUtils.GetRandomPrefabIndexes(peopleCount, ref peoplePrefabs, Random);
        for (int i = 0; i < peopleCount; i++)
        {
            if (!TryPick(area, IsFree, out var spot)) continue;
            if ((uint)i >= (uint)indices.Length) continue;
            var figure = CreateFigure(peoplePrefabs[indices[i]], spot, AudienceAnimations);
            if (figure is null) continue;
            spawnPoints.Add(figure.Transform.Position);
            if (target != null && !target.IsDestroyed) figure.SetTarget(target.Transform.Position);
            else Face(figure, Euler.FromQuaternion(Transform.Rotation).Y);
        }
    }

    /// <summary>The audience's free test: no earlier figure in the box 1.6 wide and 1.1 deep around the spot (not centred on it).</summary>
    public bool IsFree(Vector3 c)
    {
        foreach (var p in spawnPoints)
            if (p.X - 0.6f < c.X && c.X < p.X + 1.0f && p.Z - 0.5f < c.Z && c.Z < p.Z + 0.6f) return false;
        return true;
    }
}
