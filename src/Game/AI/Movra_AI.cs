using Game.Vehicle;

namespace Game.AI;

/// <summary>Computer driver of a car; it announces its car itself.</summary>
public class Movra_AI : Movra_Component
{
    protected override void OnEnable()
    {
        base.OnEnable();
        if (CarController != null) Movra_Events.Event_OnMovraAISpawned(CarController);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (CarController != null) Movra_Events.Event_OnMovraAIDestroyed(CarController);
    }
}
