using Game.Vehicle;
using Platform.Assets;
using Platform.Core;

namespace Game.Scene;

/// <summary>Car templates offered by demo spawners, listed by template name and loaded once by name.</summary>
public sealed class Movra_DemoVehicles : Asset
{
    public const string ResourceName = "Movra_DemoVehicles";

    public string[] vehicles = [];

    /// <summary>The current engine's asset (loaded once per engine), or null when missing.</summary>
    public static Movra_DemoVehicles? Instance => AssetLibrary.Load<Movra_DemoVehicles>(ResourceName);

    /// <summary>The car template at the index, or null (logged) for a bad index or a template without a car root.</summary>
    public Movra_CarController? GetVehicle(int index)
    {
        if ((uint)index >= (uint)vehicles.Length)
        {
            Log.Warning($"Demo vehicle index {index} is outside the {vehicles.Length} demo vehicles.");
            return null;
        }
        var root = Templates.Get(vehicles[index]);
        var car = root?.GetComponent<Movra_CarController>();
        if (root is not null && car is null) Log.Warning($"Demo vehicle '{vehicles[index]}' has no Movra_CarController.");
        return car;
    }
}
