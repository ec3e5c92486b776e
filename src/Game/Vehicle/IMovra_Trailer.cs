namespace Game.Vehicle;

/// <summary>What the driver's trailer-release button needs of a hitched trailer.</summary>
public interface IMovra_Trailer
{
    void DetachTrailer();
}
