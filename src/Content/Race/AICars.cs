using Content.Cars;
using Game.AI;
using Platform.Core;

namespace Content.Race;

/// <summary>Computer-driven versions of the cars, as templates named "AI_" + the car's name.</summary>
public static class AICars
{
    public const string Prefix = "AI_";

    /// <summary>Registers one computer-driven template per car with the engine (once).</summary>
    public static void RegisterTemplates(Engine engine)
    {
        CarLibrary.RegisterTemplates(engine);
        foreach (var asset in CarLibrary.DefinitionNames)
        {
            string carName = asset["Car_".Length..];
            if (engine.Templates.Exists(Prefix + carName)) continue;
            engine.Templates.Register(Prefix + carName, () =>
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
