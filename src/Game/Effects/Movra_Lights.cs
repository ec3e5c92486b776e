using Game.Vehicle;

namespace Game.Effects;

/// <summary>The car's lights and their switches; lights below the car register into it.</summary>
public class Movra_Lights : Movra_Component
{
    public bool lowBeamHeadlights;
    public bool highBeamHeadlights;
    public bool indicatorsLeft;
    public bool indicatorsRight;
    public bool indicatorsAll;
    public readonly List<Movra_Light> lights = [];

    public virtual void RegisterLight(Movra_Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }
}
