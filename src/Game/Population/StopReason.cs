namespace Game.Population;

/// <summary>Why a traffic car is stopped or slowing, as its look-ahead last saw it.</summary>
public enum StopReason
{
    None = 0,
    Car,
    Bcycle,
    Player,
    People,
    RedLight,
    Crossing,
    Turn,
    /// <summary>Waiting to turn across oncoming traffic.</summary>
    GiveWay,
}
