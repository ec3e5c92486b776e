using System.Numerics;

namespace Platform.Input;

/// <summary>A control's or binding's value: a float (in X) or a 2-vector.</summary>
internal readonly struct InputValue
{
    public readonly Vector2 V;
    public readonly bool IsVector;

    public InputValue(float value)
    {
        V = new Vector2(value, 0f);
        IsVector = false;
    }

    public InputValue(Vector2 value)
    {
        V = value;
        IsVector = true;
    }

    public static readonly InputValue Zero = default;

    public float Magnitude => IsVector ? V.Length() : MathF.Abs(V.X);

    /// <summary>The value as a float: the length for vectors.</summary>
    public float AsFloat => IsVector ? V.Length() : V.X;
}
