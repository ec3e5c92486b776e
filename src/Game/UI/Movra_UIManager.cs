using Platform.Core;

namespace Game.UI;

/// <summary>The player canvas.</summary>
public class Movra_UIManager : Component
{
}
