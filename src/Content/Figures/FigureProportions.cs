using System.Numerics;

namespace Content.Figures;

/// <summary>
/// Lengths of a figure's parts from its height and build, and where each joint sits in its parent
/// part. The figure stands on its origin facing +z; limbs hang along -y from their joints.
/// </summary>
public readonly struct FigureProportions
{
    public FigureProportions(float height, float build)
    {
        Height = height;
        Build = build;
        Thigh = 0.245f * height;
        Shin = 0.285f * height;             // knee to sole
        Torso = 0.27f * height;             // hips centre to shoulder line
        Neck = 0.045f * height;
        UpperArm = 0.17f * height;
        Forearm = 0.19f * height;           // elbow to the middle of the hand
        ShoulderHalf = 0.105f * height * (0.8f + 0.2f * build);
        HipHalf = 0.05f * height * (0.75f + 0.25f * build);
        HeadSize = 0.125f * height;
        FootLength = 0.15f * height;
        FootHeight = 0.04f * height;
    }

    public float Height { get; }
    public float Build { get; }
    public float Thigh { get; }
    public float Shin { get; }
    public float Torso { get; }
    public float Neck { get; }
    public float UpperArm { get; }
    public float Forearm { get; }
    public float ShoulderHalf { get; }
    public float HipHalf { get; }
    public float HeadSize { get; }
    public float FootLength { get; }
    public float FootHeight { get; }

    /// <summary>Hip joint height standing straight.</summary>
    public float Leg => Thigh + Shin;

    /// <summary>Hips part in the figure (standing).</summary>
    public Vector3 HipsAt => new(0f, Leg, 0f);
    /// <summary>Torso pivot in the hips.</summary>
    public Vector3 TorsoAt => new(0f, 0.04f * Height, 0f);
    /// <summary>Head pivot (top of the neck) in the torso.</summary>
    public Vector3 HeadAt => new(0f, Torso + 0.6f * Neck, 0f);
    public Vector3 ShoulderAt(int side) => new(side * ShoulderHalf, Torso - 0.035f * Height, 0f);
    public Vector3 ElbowAt => new(0f, -UpperArm, 0f);
    public Vector3 HipJointAt(int side) => new(side * HipHalf, 0f, 0f);
    public Vector3 KneeAt => new(0f, -Thigh, 0f);

    public float Width(float share) => share * Height * (0.75f + 0.25f * Build);
}
