using Content.Cars;
using Game.Scene;
using Game.UI;
using Game.Vehicle;
using Platform.Core;

namespace Content.Scenes;

/// <summary>
/// Fits the in-car gauges to whatever car the player drives, once per car: the session's car, a
/// scripted car that takes its seat, a replayed one or a car swapped in place.
/// </summary>
public class InCarGaugesFitter : Component
{
    private Movra_CarController? _fitted;

    protected override void OnAfterFrame()
    {
        var car = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (car == null || ReferenceEquals(car, _fitted)) return;
        _fitted = car;
        if (car.SceneObject.GetComponentInChildren<Movra_Visual_Dashboard>(true) == null)
            InCarGauges.Add(car, DefinitionOf(car.SceneObject.Name));
    }

    // a car is named after its template: the car's own name, or "AI_" and that name for a computer-driven one
    private static CarDefinition? DefinitionOf(string name)
    {
        if (name.StartsWith("AI_", StringComparison.Ordinal)) name = name[3..];
        var names = CarLibrary.CarNames;
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return CarLibrary.Definition(name);
        return null;
    }
}
