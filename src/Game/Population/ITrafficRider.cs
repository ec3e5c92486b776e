using Platform.Physics;

namespace Game.Population;

/// <summary>What traffic cars and the lights read of a cyclist or self-balancing rider.</summary>
public interface ITrafficRider
{
    bool TempStop { get; }
    Rigidbody? Body { get; }
    /// <summary>Set while the rider is inside a junction or crossing volume.</summary>
    bool INSIDE { get; set; }
}
