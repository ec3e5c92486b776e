using Platform.Core;

namespace Game.Population;

/// <summary>Marks what kind of junction a set of lights controls.</summary>
public sealed class LightManager : Component
{
    public bool TCrossroad;
    public bool standardCrossroad;
}
