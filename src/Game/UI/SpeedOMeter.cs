using System.Numerics;
using Platform.Core;

namespace Game.UI;

/// <summary>The canvas's needle gauge: the needle turns from its resting angle by a multiple of the value.</summary>
[Serializable]
public sealed class SpeedOMeter
{
    public SceneObject? needle;
    public TurnAxis turnAxis = TurnAxis.Z;
    public float multiplierRotation = -0.0245f;
    public float defRotation = -1f;
    public float currentRotation;
    public float input;

    /// <summary>The needle angle for a value, once the resting angle is known.</summary>
    public static float Angle(float restingAngle, float multiplier, float value) => restingAngle + multiplier * value;

    public void Operate(float value)
    {
        if (needle == null) return;
        var t = needle.Transform;
        var euler = t.LocalEulerAngles;
        // the resting angle is captured once, on the first update
        if (defRotation == -1f) defRotation = Component(euler, turnAxis);
        currentRotation = Angle(defRotation, multiplierRotation, value);
        input = value;
        t.LocalEulerAngles = turnAxis switch
        {
            TurnAxis.X => new Vector3(currentRotation, euler.Y, euler.Z),
            TurnAxis.Y => new Vector3(euler.X, currentRotation, euler.Z),
            _ => new Vector3(euler.X, euler.Y, currentRotation),
        };
    }

    private static float Component(Vector3 v, TurnAxis axis) => axis switch
    {
        TurnAxis.X => v.X,
        TurnAxis.Y => v.Y,
        _ => v.Z,
    };
}
