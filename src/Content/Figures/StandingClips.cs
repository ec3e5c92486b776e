using System.Numerics;
using Platform.Animation;

namespace Content.Figures;

/// <summary>
/// What the standing crowds do: a second idle (hands on the hips, looking about), cheering with the
/// arms up, clapping, two ways of talking with the hands and listening with the arms folded. Both
/// feet stay planted; the hands reach their marks by the arms' two-bone reach.
/// </summary>
public static class StandingClips
{
    public static AnimationClip Idle2(FigureProportions p, string prefix = "")
    {
        const float length = 5f;
        return PoseClip.Sample("idle2", length, true, t =>
        {
            float w = MathF.Tau * t / length;
            var pose = FigurePose.Rest(p);
            pose.HipsPosition = new Vector3(0.02f * p.Height * MathF.Sin(w), pose.HipsPosition.Y, 0f);
            pose.Hips = FigurePose.E(0f, 4f * MathF.Sin(w), -3f * MathF.Sin(w));
            pose.Torso = FigurePose.E(1f, 6f * MathF.Sin(w + 0.5f), 3f * MathF.Sin(w));
            // a slow look round: left, right, back to the front
            pose.Head = FigurePose.E(-2f, 38f * MathF.Sin(w) * MathF.Abs(MathF.Sin(w)), 0f);
            GaitClips.Stand(ref pose, p, 0.006f * p.Height);
            for (int side = -1; side <= 1; side += 2)
                pose.ReachArm(p, side, new Vector3(side * (p.HipHalf + 0.07f * p.Height), p.Leg + 0.05f * p.Height, -0.01f * p.Height),
                    new Vector3(side, -0.1f, -0.4f));
            return pose;
        }, prefix);
    }

    public static AnimationClip Cheer(FigureProportions p, string prefix = "")
    {
        const float length = 1f;
        return PoseClip.Sample("cheer", length, true, t =>
        {
            float w = MathF.Tau * t / length;
            float pump = 0.5f + 0.5f * MathF.Sin(2f * w);
            var pose = FigurePose.Rest(p);
            pose.Torso = FigurePose.E(-4f, 4f * MathF.Sin(w), 2f * MathF.Sin(w));
            pose.Head = FigurePose.E(-12f + 4f * pump, 0f, 0f);
            GaitClips.Stand(ref pose, p, 0.01f * p.Height + 0.035f * p.Height * (1f - pump));
            for (int side = -1; side <= 1; side += 2)
            {
                // fists up over the head, pumped twice a second, one arm a little behind the other
                float own = 0.5f + 0.5f * MathF.Sin(2f * w + side * 0.4f);
                var hand = new Vector3(side * 0.2f * p.Height, p.Height * (1.02f + 0.1f * own), 0.06f * p.Height);
                pose.ReachArm(p, side, hand, new Vector3(side, 0f, -0.2f));
            }
            return pose;
        }, prefix);
    }

    public static AnimationClip ClapHands(FigureProportions p, string prefix = "")
    {
        const float length = 1f;
        float chest = ChestHeight(p);
        return PoseClip.Sample("claphands", length, true, t =>
        {
            // two claps a second: the hands part and meet in front of the chest
            float apart = 0.5f - 0.5f * MathF.Cos(MathF.Tau * 2f * t / length);
            var pose = FigurePose.Rest(p);
            pose.Torso = FigurePose.E(3f, 0f, 0f);
            pose.Head = FigurePose.E(-3f + 2f * apart, 0f, 0f);
            GaitClips.Stand(ref pose, p, 0.006f * p.Height + 0.008f * p.Height * apart);
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (0.02f * p.Height + 0.1f * p.Height * apart);
                pose.ReachArm(p, side, new Vector3(x, chest - 0.06f * p.Height, 0.2f * p.Height), new Vector3(side, -0.8f, -0.3f));
            }
            return pose;
        }, prefix);
    }

    public static AnimationClip Talk1(FigureProportions p, string prefix = "")
    {
        const float length = 3f;
        float chest = ChestHeight(p);
        return PoseClip.Sample("talk1", length, true, t =>
        {
            float w = MathF.Tau * t / length;
            var pose = FigurePose.Rest(p);
            pose.HipsPosition = new Vector3(0.01f * p.Height * MathF.Sin(w), pose.HipsPosition.Y, 0f);
            pose.Torso = FigurePose.E(2f, 5f * MathF.Sin(w), 0f);
            pose.Head = FigurePose.E(2f * MathF.Sin(3f * w), -4f * MathF.Sin(w), 3f * MathF.Sin(2f * w));
            GaitClips.Stand(ref pose, p, 0.006f * p.Height);
            // the right hand explains in loops before the chest; the left hangs loosely
            var hand = new Vector3(0.13f * p.Height + 0.04f * p.Height * MathF.Cos(2f * w),
                chest - 0.12f * p.Height + 0.05f * p.Height * MathF.Sin(3f * w), 0.2f * p.Height + 0.03f * p.Height * MathF.Sin(2f * w));
            pose.ReachArm(p, 1, hand, new Vector3(1f, -1f, -0.4f));
            pose.SetArm(-1, FigurePose.E(2f, 0f, 5f), FigurePose.E(-15f - 5f * MathF.Sin(w)));
            return pose;
        }, prefix);
    }

    public static AnimationClip Talk2(FigureProportions p, string prefix = "")
    {
        const float length = 3.5f;
        float chest = ChestHeight(p);
        return PoseClip.Sample("talk2", length, true, t =>
        {
            float w = MathF.Tau * t / length;
            // both hands by turns, opening into a shrug in the middle of the loop
            float shrug = MathF.Pow(MathF.Max(0f, MathF.Sin(w - 1.2f)), 3f);
            var pose = FigurePose.Rest(p);
            pose.Torso = FigurePose.E(2f - 3f * shrug, 3f * MathF.Sin(2f * w), 0f);
            pose.Head = FigurePose.E(-2f - 4f * shrug, 5f * MathF.Sin(w), 8f * shrug);
            GaitClips.Stand(ref pose, p, 0.006f * p.Height);
            for (int side = -1; side <= 1; side += 2)
            {
                float turn = MathF.Sin(2f * w + (side < 0 ? 0f : MathF.PI));
                var gesture = new Vector3(side * 0.12f * p.Height, chest - 0.14f * p.Height + 0.05f * p.Height * turn, 0.18f * p.Height);
                var open = new Vector3(side * 0.26f * p.Height, chest - 0.2f * p.Height, 0.12f * p.Height);
                pose.ReachArm(p, side, Vector3.Lerp(gesture, open, shrug), new Vector3(side, -1f, -0.3f));
            }
            return pose;
        }, prefix);
    }

    public static AnimationClip Listen(FigureProportions p, string prefix = "")
    {
        const float length = 4f;
        float chest = ChestHeight(p);
        return PoseClip.Sample("listen", length, true, t =>
        {
            float w = MathF.Tau * t / length;
            // two slow nods a loop, the head tilted, arms folded, the weight on one leg
            float nod = MathF.Pow(MathF.Max(0f, MathF.Sin(2f * w)), 4f);
            var pose = FigurePose.Rest(p);
            pose.HipsPosition = new Vector3(0.025f * p.Height, pose.HipsPosition.Y, 0f);
            pose.Hips = FigurePose.E(0f, 0f, -3f);
            pose.Torso = FigurePose.E(1f + 0.8f * MathF.Sin(w), 0f, 3f);
            pose.Head = FigurePose.E(8f * nod, 6f * MathF.Sin(w * 0.5f), 7f);
            GaitClips.Stand(ref pose, p, 0.008f * p.Height);
            pose.ReachArm(p, -1, new Vector3(0.09f * p.Height, chest - 0.09f * p.Height, 0.12f * p.Height), new Vector3(-1f, -0.6f, 0f));
            pose.ReachArm(p, 1, new Vector3(-0.09f * p.Height, chest - 0.11f * p.Height, 0.135f * p.Height), new Vector3(1f, -0.6f, 0f));
            return pose;
        }, prefix);
    }

    /// <summary>Height of the middle of the chest above the ground, standing.</summary>
    public static float ChestHeight(FigureProportions p) => p.Leg + p.TorsoAt.Y + 0.7f * p.Torso;
}
