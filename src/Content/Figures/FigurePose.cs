using System.Numerics;
using Platform.Maths;

namespace Content.Figures;

/// <summary>
/// One frame of a figure: where the hips are in the figure and every part's local rotation. Clips are
/// made by sampling a function of time to such poses (<see cref="PoseClip"/>).
/// </summary>
public struct FigurePose
{
    public Vector3 HipsPosition;
    public Quaternion Hips, Torso, Head, ArmL, ForearmL, ArmR, ForearmR, LegL, ShinL, LegR, ShinR;

    /// <summary>Standing straight, arms at the sides.</summary>
    public static FigurePose Rest(FigureProportions p) => new()
    {
        HipsPosition = p.HipsAt,
        Hips = Quaternion.Identity, Torso = Quaternion.Identity, Head = Quaternion.Identity,
        ArmL = Quaternion.Identity, ForearmL = Quaternion.Identity, ArmR = Quaternion.Identity, ForearmR = Quaternion.Identity,
        LegL = Quaternion.Identity, ShinL = Quaternion.Identity, LegR = Quaternion.Identity, ShinR = Quaternion.Identity,
    };

    /// <summary>Euler degrees (pitch forward-positive tips a part's +z down; on a hanging limb it swings back).</summary>
    public static Quaternion E(float pitch, float yaw = 0f, float roll = 0f) => Euler.ToQuaternion(pitch, yaw, roll);

    public void SetArm(int side, Quaternion arm, Quaternion forearm)
    {
        if (side < 0) { ArmL = arm; ForearmL = forearm; }
        else { ArmR = arm; ForearmR = forearm; }
    }

    public void SetLeg(int side, Quaternion leg, Quaternion shin)
    {
        if (side < 0) { LegL = leg; ShinL = shin; }
        else { LegR = leg; ShinR = shin; }
    }

    /// <summary>The torso's rotation in the figure.</summary>
    public readonly Quaternion TorsoInFigure => Hips * Torso;

    /// <summary>A point given in the torso's frame, in the figure.</summary>
    public readonly Vector3 FromTorso(FigureProportions p, Vector3 local) =>
        HipsPosition + Vector3.Transform(p.TorsoAt + Vector3.Transform(local, Torso), Hips);

    /// <summary>A figure point in the torso's frame (for reaching with the arms).</summary>
    public readonly Vector3 ToTorso(FigureProportions p, Vector3 figurePoint)
    {
        var inHips = Vector3.Transform(figurePoint - HipsPosition, Quaternion.Inverse(Hips)) - p.TorsoAt;
        return Vector3.Transform(inHips, Quaternion.Inverse(Torso));
    }

    /// <summary>A figure point in the hips' frame (for reaching with the legs).</summary>
    public readonly Vector3 ToHips(Vector3 figurePoint) => Vector3.Transform(figurePoint - HipsPosition, Quaternion.Inverse(Hips));

    /// <summary>Puts the leg's sole on a figure point, the knee bending towards the figure's front.</summary>
    public void ReachLeg(FigureProportions p, int side, Vector3 sole, Vector3? kneeFront = null)
    {
        var front = Vector3.Transform(kneeFront ?? new Vector3(side * 0.08f, 0f, 1f), Quaternion.Inverse(Hips));
        var (leg, shin) = LimbIK.Solve(p.HipJointAt(side), ToHips(sole), p.Thigh, p.Shin, front);
        SetLeg(side, leg, shin);
    }

    /// <summary>Puts the hand (middle of the palm) on a figure point, the elbow pointing out and back.</summary>
    public void ReachArm(FigureProportions p, int side, Vector3 hand, Vector3? elbowPole = null)
    {
        var inv = Quaternion.Inverse(TorsoInFigure);
        var pole = Vector3.Transform(elbowPole ?? new Vector3(side * 0.8f, -0.5f, -0.6f), inv);
        var front = Vector3.Transform(new Vector3(0f, 0f, 1f), inv);
        var (arm, forearm) = LimbIK.Solve(p.ShoulderAt(side), ToTorso(p, hand), p.UpperArm, p.Forearm * 0.86f, pole, front);
        SetArm(side, arm, forearm);
    }
}
