using System.Numerics;
using Platform.Core;

namespace Content.Scenes;

/// <summary>Moves its object round a centre on the horizontal plane, bobbing a little.</summary>
public sealed class Orbiter : Component
{
    public Vector3 center;
    public float radius = 5f;
    public float degreesPerSecond = 90f;
    public float bob = 0.5f;
    private float _angle;

    protected override void OnFrame()
    {
        _angle += degreesPerSecond * Time.DeltaTime;
        float a = _angle * MathF.PI / 180f;
        Transform.Position = center + new Vector3(MathF.Sin(a) * radius, bob * MathF.Sin(a * 2f), MathF.Cos(a) * radius);
    }
}
