using Platform.Core;
using Platform.Physics;

namespace Game.Shell;

/// <summary>Hands its volume's trigger entries to a component elsewhere (one that must keep running while the volume is off).</summary>
public sealed class TriggerRelay : Component
{
    public Action<Collider>? entered;

    protected override void OnTriggerEnter(Collider other) => entered?.Invoke(other);
}
