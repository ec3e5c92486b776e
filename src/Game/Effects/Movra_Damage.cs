using Game.Vehicle;
using Platform.Physics;

namespace Game.Effects;

/// <summary>The car's damage; the car root forwards contacts to it first.</summary>
public class Movra_Damage : Movra_Component
{
    /// <summary>Set to repair the car on its next update.</summary>
    public bool repairNow;

    public virtual void OnCollision(Collision collision) { }
}
