using System.Numerics;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>One live particle (position in the emitter's simulation space).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
}
