namespace Game.Vehicle;

/// <summary>The car's axle manager: the list of its axles in hierarchy order.</summary>
public sealed class Movra_Axles : Movra_Component
{
    private List<Movra_Axle>? _axles;

    public List<Movra_Axle> Axles
    {
        get
        {
            if (_axles is null || _axles.Count == 0)
                _axles = new List<Movra_Axle>(GetComponentsInChildren<Movra_Axle>(true));
            return _axles;
        }
        set => _axles = value;
    }
}
