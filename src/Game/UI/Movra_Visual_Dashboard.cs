using Game.Vehicle;

namespace Game.UI;

/// <summary>In-car gauges add-on.</summary>
public class Movra_Visual_Dashboard : Movra_Component
{
}
