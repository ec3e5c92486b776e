using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>A loose prop: rests (its body asleep) until something hits it.</summary>
public sealed class Movra_Prop : Component
{
    protected override void OnEnable() => GetComponent<Rigidbody>()?.Sleep();

    // a body registers with the world after the first enable: put it to sleep once it is there
    protected override void OnStart() => GetComponent<Rigidbody>()?.Sleep();
}
