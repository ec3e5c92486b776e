using Platform.Core;
using Platform.Physics;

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

    public const string Untagged = "Untagged";

    /// <summary>
    /// The object whose tag tells what a collider belongs to: its own object, or, for an untagged
    /// part of a body (a rider's box on a child), the body's object.
    /// </summary>
    public static SceneObject TaggedOwner(Collider c)
    {
        var o = c.SceneObject;
        return o.Tag == Untagged && c.attachedRigidbody is { } rb ? rb.SceneObject : o;
    }
}
