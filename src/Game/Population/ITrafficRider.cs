using Platform.Physics;

namespace Game.Population;

/// <summary>What traffic cars and the lights read of a cyclist or self-balancing rider.</summary>
public interface ITrafficRider
{
    bool TempStop { get; }
    Rigidbody? Body { get; }
    /// <summary>
    /// Set while the rider is inside a junction or crossing volume: each volume sets it on entering
    /// and clears it on leaving, and the rider counts as inside while any volume holds it.
    /// </summary>
    bool INSIDE { get; set; }
    /// <summary>The rider is stopping, or will stop, for a red light ahead.</summary>
    bool AtRedLight { get; }
}
