using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Input;

namespace Game.Effects;

/// <summary>A key that repairs the player's car (its dents, wheels, lights and parts).</summary>
public sealed class RepairKey : Component
{
    public KeyCode repairKey = KeyCode.F9;

    protected override void OnFrame()
    {
        if (!Platform.Input.Input.GetKeyDown(repairKey)) return;
        var car = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (car == null) return;
        Movra.Repair(car);
        Movra_Events.Event_OnMovraUIInformer("Repaired");
    }
}
