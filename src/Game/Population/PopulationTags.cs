namespace Game.Population;

/// <summary>The tags and physics layers road users tell each other apart by.</summary>
public static class PopulationTags
{
    public const string Car = "Car";
    public const string Bcycle = "Bcycle";
    public const string People = "People";
    public const string Player = "Player";
    public const string PeopleSemaphore = "PeopleSemaphore";

    public const int PeopleLayer = 8;
    public const int CarLayer = 9;
    public const int BcycleLayer = 12;
}
