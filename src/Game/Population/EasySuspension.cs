/*
 * Retunes the suspension of the wheels below this object on every frame, so changed settings or a
 * shifted load take effect at once. OnCreate gathers the wheels and the body once, and OnFrame
 * hands each enabled wheel to Tune.
 */
using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>Derives each wheel's spring and damper from a natural frequency and damping ratio of its sprung mass.</summary>
public sealed class EasySuspension : Component
{
    public float naturalFrequency = 10f;
    public float dampingRatio = 0.8f;
    public float forceShift = 0.03f;
    public bool setSuspensionDistance = true;

    private readonly List<WheelCollider> _wheels = [];
    private Rigidbody? _body;

    protected override void OnCreate()
    {
        SceneObject.GetComponentsInChildren(_wheels);
        _body = GetComponentInParent<Rigidbody>();
    }

    protected override void OnFrame()
    {
        var body = _body;
        if (body == null) return;
        float comY = body.centerOfMass.Y;
        float g = Physics.Gravity.Length();
        foreach (var wc in _wheels)
        {
            if (!wc.enabled) continue;
            Tune(wc, body, comY, g);
        }
    }

    /// <summary>Spring (√m·f)², damper 2ζ√(k·m), force point from the centre of mass, travel m·g/(t·k).</summary>
    public void Tune(WheelCollider wc, Rigidbody body, float comY, float gravity)
    {
        float m = wc.sprungMass;
        var spring = wc.suspensionSpring;
        // With m = 400 and a frequency of 10, root is 200, the spring 40000 and, at ratio 0.8, the
        // damper 6400.
        float root = MathF.Sqrt(m) * naturalFrequency;
        spring.spring = root * root;
        spring.damper = 2f * dampingRatio * MathF.Sqrt(spring.spring * m);
        wc.suspensionSpring = spring;
        // The wheel centre is brought into the body's space because comY is measured there.
        var local = body.Transform.InverseTransformPoint(wc.Transform.TransformPoint(wc.center));
        wc.forceAppPointDistance = comY - local.Y + wc.radius - forceShift;
        // Both divisors must be positive; 400 · 9.81 / (0.5 · 40000) gives about 0.2 of travel.
        if (spring.targetPosition > 0f && setSuspensionDistance && spring.spring > 0f)
            wc.suspensionDistance = m * gravity / (spring.targetPosition * spring.spring);
    }
}
