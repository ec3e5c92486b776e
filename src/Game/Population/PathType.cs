namespace Game.Population;

/// <summary>The kind of road user a path carries.</summary>
public enum PathType
{
    PeoplePath = 0,
    VehiclePath = 1,
    BcyclesGyroPath = 2,
}
