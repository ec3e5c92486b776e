using System.Numerics;
using Platform.Core;

namespace Game.Population.People;

/// <summary>The tool that puts crowds into a scene: an audience or a group of talking people at a point, on a new rectangular surface.</summary>
public sealed class PopulationSystemManager : Component
{
    public SceneObject? planePrefab, circlePrefab;
    public SceneObject? standardCrossroad, TCrossroad, pointPrefab;
    public bool isConcert, isStreet;
    public Vector3 mousePos;

    public StandingPeopleConcert Concert(Vector3 pos)
    {
        isConcert = false;
        return Create<StandingPeopleConcert>("Audience", pos);
    }

    public StandingPeopleStreet Street(Vector3 pos)
    {
        isStreet = false;
        return Create<StandingPeopleStreet>("Talking people", pos);
    }

    private T Create<T>(string name, Vector3 pos) where T : StandingCrowd, new()
    {
        var o = new SceneObject(name, SceneObject.Scene);
        o.Transform.Position = pos;
        var crowd = o.AddComponent<T>();
        crowd.planePrefab = planePrefab;
        crowd.circlePrefab = circlePrefab;
        crowd.SpawnRectangleSurface();
        return crowd;
    }
}
