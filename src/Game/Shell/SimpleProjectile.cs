using Platform.Core;
using Platform.Physics;

namespace Game.Shell;

/// <summary>Flies off along its up direction when enabled and is gone at its first contact.</summary>
public class SimpleProjectile : Component
{
    public float Speed = 3f;

    protected override void OnEnable()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.linearVelocity = Transform.Up * Speed;
    }

    protected override void OnContactBegin(Collision collision) => Platform.Core.SceneObject.Destroy(SceneObject);
}
