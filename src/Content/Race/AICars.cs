using Content.Cars;
using Game.AI;
using Platform.Assets;

namespace Content.Race;

/// <summary>Computer-driven versions of the cars, as templates named "AI_" + the car's name.</summary>
public static class AICars
{
    public const string Prefix = "AI_";

    private static readonly object _lock = new();
    private static bool _registered;

    public static void RegisterTemplates()
    {
        CarLibrary.RegisterTemplates();
        lock (_lock)
        {
            if (_registered) return;
            _registered = true;
        }
        foreach (var asset in CarLibrary.DefinitionNames)
        {
            string carName = asset["Car_".Length..];
            Templates.Register(Prefix + carName, () =>
            {
                var def = CarLibrary.Definition(carName) ?? throw new InvalidOperationException($"car definition '{asset}' is missing or broken");
                var root = CarBuilder.Build(def);
                // not the player: a chasing police car looks for "Player"
                root.Tag = "Untagged";
                root.AddComponent<Movra_AI>();
                return root;
            });
        }
    }
}
