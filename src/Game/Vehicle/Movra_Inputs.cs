using System.Numerics;

namespace Game.Vehicle;

/// <summary>One set of raw driver inputs; steering -1 (left) to 1 (right), the others 0 to 1.</summary>
[Serializable]
public sealed class Movra_Inputs
{
    public float throttleInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    public float clutchInput;
    public float nosInput;
    public Vector2 mouseInput;
}
