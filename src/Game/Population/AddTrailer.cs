using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>Lets a traffic car tow a trailer: created from a template behind it, jointed to its body and counted as the car.</summary>
public sealed class AddTrailer : Component
{
    public SceneObject? trailerPrefab;
    public Vector3 trailerInitPosition;
    public SceneObject? trailer;
    public WheelCollider[]? wc;

    private bool _raised;

    public void Init()
    {
        if (trailer == null)
        {
            if (trailerPrefab == null) return;
            var t = Transform;
            trailer = SceneObject.Instantiate(trailerPrefab, t.TransformPoint(trailerInitPosition), t.Rotation, t.Parent);
        }
        var body = GetComponent<Rigidbody>();
        var joint = trailer.GetComponent<ConfigurableJoint>();
        if (joint != null && body != null) joint.connectedBody = body;
        foreach (var a in SceneObject.GetComponentsInChildren<Collider>())
            foreach (var b in trailer.GetComponentsInChildren<Collider>())
                Physics.IgnoreCollision(a, b);
        trailer.Transform.Rotation = Transform.Rotation;
        var link = trailer.GetComponent<ParentOfTrailer>() ?? trailer.AddComponent<ParentOfTrailer>();
        link.PAR = SceneObject;
        trailer.Tag = SceneObject.Tag;
        trailer.Layer = SceneObject.Layer;
    }

    protected override void OnStart()
    {
        Init();
        if (trailer != null && !_raised)
        {
            trailer.Transform.Position += new Vector3(0, 0.3f, 0);
            _raised = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (trailer != null) SceneObject.Destroy(trailer);
    }
}
