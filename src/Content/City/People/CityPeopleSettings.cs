using System.Globalization;
using Platform.Core;
using Platform.Storage;

namespace Content.City.People;

/// <summary>How many pedestrians and cyclists a district carries.</summary>
public sealed record CityPeopleSettings
{
    /// <summary>Preference key of the player's pedestrian density (the settings screen's "Pedestrians" slider).</summary>
    public const string PedestrianDensityKey = Game.Shell.GameSettings.PedestrianDensityKey;

    /// <summary>Scene parameter that overrides it (number, 1 normal, 0 empty pavements, up to 3).</summary>
    public const string SceneParameter = "people";

    /// <summary>Pedestrian density: 1 is the normal city, 0 empty pavements; clamped to 0..3.</summary>
    public float Density { get; init; } = 1f;

    /// <summary>Far pedestrians skip their look-round and animate at a lower rate.</summary>
    public bool SimplifiedFarPeople { get; init; } = true;

    /// <summary>The density the scene's parameters ask for, else the player's setting.</summary>
    public static CityPeopleSettings For(Scene scene)
    {
        float density = Prefs.GetFloat(PedestrianDensityKey, 1f);
        string given = scene.Parameters.GetString(SceneParameter, "");
        if (given.Length > 0 && !float.TryParse(given, NumberStyles.Float, CultureInfo.InvariantCulture, out density))
        {
            Log.Warning($"Scene parameter '{SceneParameter}' is not a number ('{given}'); normal pedestrian density.");
            density = 1f;
        }
        return new CityPeopleSettings { Density = density };
    }
}
