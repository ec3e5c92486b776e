using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Game.UI;

/// <summary>An in-car dial: turns from its resting rotation by a multiple of the value, with an optional read-out.</summary>
[Serializable]
public sealed class RPMDial
{
    public SceneObject? dial;
    public float multiplier = 0.05f;
    public DialAxis rotateAround = DialAxis.Z;
    public Quaternion dialOrgRotation = Quaternion.Identity;
    public Text? text;

    public void Init()
    {
        if (dial != null) dialOrgRotation = dial.Transform.LocalRotation;
    }

    public void Update(float value)
    {
        if (dial != null) dial.Transform.LocalRotation = dialOrgRotation * Turn(rotateAround, -(value * multiplier));
        Readout.Show(text, default, value, 0);
    }

    /// <summary>A turn of some degrees about a local axis.</summary>
    public static Quaternion Turn(DialAxis axis, float degrees)
    {
        var v = axis switch { DialAxis.X => Vector3.UnitX, DialAxis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        return Quaternion.CreateFromAxisAngle(v, degrees * MathF.PI / 180f);
    }
}
