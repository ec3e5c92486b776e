using Game.Vehicle;
using Platform.Physics;

namespace Game.Effects;

/// <summary>The car's contact particles; the car root forwards contact begin, stay and end to it.</summary>
public class Movra_Particles : Movra_Component
{
    public virtual void OnCollision(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
}
