using Game.Vehicle;
using Platform.Physics;

namespace Game.Effects;

/// <summary>The car's own sounds; the car root forwards tyre and crash events to it.</summary>
public class Movra_Audio : Movra_Component
{
    public virtual void DeflateWheel() { }
    public virtual void InflateWheel() { }
    public virtual void OnCollision(Collision collision) { }
}
