using Game.Vehicle;

namespace Game.Effects;

/// <summary>The car's exhausts add-on: every exhaust below it.</summary>
public class Movra_Exhausts : Movra_Component
{
    private Movra_Exhaust[]? _exhaust;

    public Movra_Exhaust[] Exhaust => _exhaust ??= GetComponentsInChildren<Movra_Exhaust>(true);
}
