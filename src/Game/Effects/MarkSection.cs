using System.Numerics;

namespace Game.Effects;

/// <summary>One cross-section of a skid mark strip.</summary>
public struct MarkSection
{
    public Vector3 pos;
    public Vector3 normal;
    public Vector4 tangent;
    public Vector3 posl;
    public Vector3 posr;
    public float intensity;
    /// <summary>Index of the previous section of the same strip; -1 starts a strip.</summary>
    public int lastIndex;
    /// <summary>The running number this section was written with (tells a live section from an overwritten one).</summary>
    public int index;
}
