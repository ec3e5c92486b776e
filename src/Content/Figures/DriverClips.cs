using System.Numerics;
using Platform.Animation;
using Platform.Maths;

namespace Content.Figures;

/// <summary>
/// The seated driver: hands on the steering wheel at ten to two, turning it from full left to full
/// right (nine poses a blend tree mixes by the steering input), looking back over the shoulder while
/// reversing, flinching with the arms up, and the right hand going to the gear lever (a layer over
/// the right arm only). The wheel ("SteeringColumn/SteeringWheel") turns with the hands.
/// </summary>
public static class DriverClips
{
    public const string Wheel = "SteeringColumn/SteeringWheel";
    /// <summary>Wheel turn at full lock, degrees.</summary>
    public const float FullTurn = 100f;
    /// <summary>Where the hands hold the rim, degrees from its top.</summary>
    public const float Grip = 60f;

    /// <summary>The seated pose, the eyes a little behind the seat's eye point.</summary>
    public static FigurePose Seated(FigureProportions p, DriverSeat seat, float torsoPitch = -14f, float torsoYaw = 0f, float headPitch = 8f, float headYaw = 0f)
    {
        var pose = FigurePose.Rest(p);
        pose.Hips = FigurePose.E(-14f, 0f, 0f);
        pose.Torso = FigurePose.E(torsoPitch + 14f, torsoYaw, 0f);
        pose.Head = FigurePose.E(headPitch - torsoPitch, headYaw, 0f);
        // place the hips so the eyes land 10 cm behind the eye point (the hood view then looks out past the face)
        var eyeInHead = new Vector3(0f, 0.58f * p.HeadSize, 0.48f * p.HeadSize);
        var eyeFromHips = Vector3.Transform(p.TorsoAt + Vector3.Transform(p.HeadAt + Vector3.Transform(eyeInHead, pose.Head), pose.Torso), pose.Hips);
        pose.HipsPosition = seat.Eye - new Vector3(0f, 0f, 0.1f) - eyeFromHips;
        for (int side = -1; side <= 1; side += 2)
            pose.ReachLeg(p, side, seat.Pedals + new Vector3(side * 0.1f, 0f, 0f), new Vector3(side * 0.2f, 1f, 0.4f));
        return pose;
    }

    /// <summary>A point of the wheel's rim at an angle from the top (positive clockwise as the driver sees it), in car space.</summary>
    public static Vector3 Rim(DriverSeat seat, float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        var local = new Vector3(seat.WheelRadius * MathF.Sin(a), seat.WheelRadius * MathF.Cos(a), 0f);
        return seat.Wheel + Vector3.Transform(local, ColumnTilt(seat));
    }

    public static Quaternion ColumnTilt(DriverSeat seat) => Euler.ToQuaternion(-seat.WheelTilt, 0f, 0f);

    /// <summary>The wheel turned by steer (-1 full left, 1 full right), the hands on it.</summary>
    public static AnimationClip Steer(FigureProportions p, DriverSeat seat, string name, float steer)
    {
        const float length = 2f;
        float turn = steer * FullTurn;
        var clip = PoseClip.Sample(name, length, true, t =>
        {
            float w = MathF.Tau * t / length;
            var pose = Seated(p, seat, headYaw: steer * 12f + 1.5f * MathF.Sin(w));
            for (int side = -1; side <= 1; side += 2)
                pose.ReachArm(p, side, Rim(seat, side * Grip + turn), new Vector3(side, -0.9f, -0.2f));
            return pose;
        });
        // a clockwise turn, seen from the seat, is a negative roll about the column
        clip.SetEuler(Wheel, null, null, KeyedCurve.Linear(0f, -turn, length, -turn));
        return clip;
    }

    public static AnimationClip Reverse(FigureProportions p, DriverSeat seat)
    {
        const float length = 2f;
        var clip = PoseClip.Sample("reverse", length, true, t =>
        {
            float w = MathF.Tau * t / length;
            // turned to look out of the rear window over the right shoulder, right arm over the seat beside
            var pose = Seated(p, seat, torsoPitch: -8f, torsoYaw: 32f, headPitch: 2f, headYaw: 55f + 4f * MathF.Sin(w));
            pose.ReachArm(p, -1, Rim(seat, 0f), new Vector3(-1f, -0.9f, -0.2f));
            var seatBack = new Vector3(seat.Eye.X + 0.5f, seat.Eye.Y - 0.32f, seat.Eye.Z - 0.28f);
            pose.ReachArm(p, 1, seatBack, new Vector3(0.3f, -1f, 0.4f));
            return pose;
        });
        clip.SetEuler(Wheel, null, null, KeyedCurve.Linear(0f, 0f, length, 0f));
        return clip;
    }

    public static AnimationClip Shock(FigureProportions p, DriverSeat seat)
    {
        const float length = 0.5f;
        var clip = PoseClip.Sample("shock", length, true, t =>
        {
            float shake = MathF.Sin(MathF.Tau * 2f * t / length);
            // thrown back, chin down, forearms up before the face
            var pose = Seated(p, seat, torsoPitch: -20f, headPitch: 18f + 3f * shake, headYaw: 4f * shake);
            for (int side = -1; side <= 1; side += 2)
            {
                var hand = seat.Eye + new Vector3(side * 0.1f, -0.04f + 0.01f * shake, 0.2f);
                pose.ReachArm(p, side, hand, new Vector3(side, -0.6f, 0.2f));
            }
            return pose;
        });
        clip.SetEuler(Wheel, null, null, KeyedCurve.Linear(0f, 0f, length, 0f));
        return clip;
    }

    /// <summary>The right arm alone, its hand on the gear lever.</summary>
    public static AnimationClip Shift(FigureProportions p, DriverSeat seat)
    {
        const float length = 1f;
        // only the right arm goes into the layer clip
        var pose0 = Seated(p, seat);
        var clip = new AnimationClip("shift", length, true);
        var keys = new (float, Quaternion)[16];
        var forearm = new (float, Quaternion)[16];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = length * i / (keys.Length - 1);
            var pose = pose0;
            pose.ReachArm(p, 1, seat.GearLever + new Vector3(0f, 0.06f, 0.02f * MathF.Sin(MathF.Tau * t / length)), new Vector3(1f, -0.4f, -0.6f));
            keys[i] = (t, pose.ArmR);
            forearm[i] = (t, pose.ForearmR);
        }
        clip.SetRotation(FigureParts.ArmR, keys);
        clip.SetRotation(FigureParts.ForearmR, forearm);
        return clip;
    }
}
