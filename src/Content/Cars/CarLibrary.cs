using Platform.Assets;
using Platform.Core;

namespace Content.Cars;

/// <summary>The drivable cars: definitions loaded from the content by name and registered as templates.</summary>
public static class CarLibrary
{
    /// <summary>Asset names of the car definitions, in menu order.</summary>
    public static readonly string[] DefinitionNames =
        ["Car_Hatchback", "Car_TurboCoupe", "Car_MuscleCar", "Car_Pickup", "Car_PoliceSaloon"];

    /// <summary>The definition by car name (for example "Hatchback"), or null with a log line.</summary>
    public static CarDefinition? Definition(string carName)
    {
        var def = AssetLibrary.Load<CarDefinition>("Car_" + carName);
        if (def is null) return null;
        string? problem = def.Validate();
        if (problem is not null)
        {
            Log.Error($"Car definition 'Car_{carName}' is not drivable: {problem}.");
            return null;
        }
        return def;
    }

    /// <summary>Car names (template names) of every valid definition.</summary>
    public static IReadOnlyList<string> CarNames
    {
        get
        {
            var names = new List<string>();
            foreach (var asset in DefinitionNames)
                if (Definition(asset["Car_".Length..]) is { } def) names.Add(def.name);
            return names;
        }
    }

    /// <summary>Registers one template per car definition, named after the car, with the engine (once).</summary>
    public static void RegisterTemplates(Engine engine)
    {
        foreach (var asset in DefinitionNames)
        {
            string carName = asset["Car_".Length..];
            if (engine.Templates.Exists(carName)) continue;
            engine.Templates.Register(carName, () =>
            {
                var def = Definition(carName) ?? throw new InvalidOperationException($"car definition '{asset}' is missing or broken");
                return CarBuilder.Build(def);
            });
        }
    }
}
