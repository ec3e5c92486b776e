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
            InCarGauges.Add(car, CarLibrary.Definition(car.SceneObject.Name));
    }
}
