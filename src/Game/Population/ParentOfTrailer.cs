using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// On a trailer: the car towing it, so a look-ahead that hits the trailer sees the car, and the
/// trailer's knocks count as the car's in the traffic statistics.
/// </summary>
public sealed class ParentOfTrailer : Component
{
    public SceneObject? par;

    public SceneObject? PAR
    {
        get => par != null ? par : null;
        set => par = value;
    }

    public void InitTag()
    {
        if (par != null) SceneObject.Tag = par.Tag;
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (PAR?.GetComponent<CarAIController>() is not { stats: { } stats } car) return;
        var other = collision.rigidbody;
        if (other is null || ReferenceEquals(other.SceneObject, par)) return;
        if (other.SceneObject.Tag == PopulationTags.Player) { stats.PlayerContact(car.InstanceId); return; }
        var ai = other.GetComponent<CarAIController>() ?? other.GetComponent<ParentOfTrailer>()?.PAR?.GetComponent<CarAIController>();
        if (ai is not null && !ReferenceEquals(ai, car)) stats.TrafficContact(car.InstanceId, ai.InstanceId);
    }
}
