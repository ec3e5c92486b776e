using Platform.Core;

namespace Content.Scenes;

/// <summary>
/// Names of the scene parameters the game's scenes read (see <see cref="SceneParameters"/>): a
/// variant is picked by its definition's parameters, with command-line overrides on top.
/// </summary>
public static class SceneVariants
{
    /// <summary>Night lighting (bool): the district, the drive and the street.</summary>
    public const string Night = "night";

    /// <summary>Seed of the generated district's layout (int).</summary>
    public const string Seed = "seed";

    /// <summary>The street's start view (int, 0 street, 1 high, 2 fountain close-up, 3 orthographic top-down).</summary>
    public const string View = "view";

    /// <summary>The street with a second, orthographic map camera in the top-right corner (bool).</summary>
    public const string Map = "map";

    /// <summary>The street seen through a replacement material for everything tagged "Car" (bool).</summary>
    public const string Highlight = "highlight";

    /// <summary>The blocks as static, merged buildings (bool, default true) or movable, instanced ones.</summary>
    public const string StaticBuildings = "static";

    /// <summary>The blocks with plain shells without window bands (bool).</summary>
    public const string LowPoly = "lowpoly";

    /// <summary>Traffic density of the district (number, 1 normal, 0 empty streets, up to 3; default the player's setting).</summary>
    public const string Traffic = "traffic";

    /// <summary>Pedestrian density of the district (number, 1 normal, 0 empty pavements, up to 3; default the player's setting).</summary>
    public const string People = City.People.CityPeopleSettings.SceneParameter;

    /// <summary>The district seen from the pavement at a signalled junction near the middle (bool).</summary>
    public const string JunctionView = "junction";

    /// <summary>The district seen from behind the audience in the park, towards its stage (bool).</summary>
    public const string ParkView = "park";

    public static SceneParameters NightOnly { get; } = SceneParameters.None.With(Night, true);
}
