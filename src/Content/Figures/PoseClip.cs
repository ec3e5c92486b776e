/*
 * Bakes a function from time to a whole-body pose into an animation clip. Sample evaluates the
 * function at evenly spaced times, passes the poses to Rotations once per body part, then builds
 * the hips' position through Curve, which calls the function again at its own, coarser times. The
 * function must therefore give the same pose for the same time and accept times slightly outside
 * the clip.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Maths;

namespace Content.Figures;

/// <summary>
/// Turns a pose function of time into a clip: every part's rotation keyed as quaternions (60 keys a
/// second, the rate animators bake at) and the hips' position as smooth curves, under an optional path prefix ("Rider/").
/// </summary>
public static class PoseClip
{
    public const float KeysPerSecond = 60f;

    public static AnimationClip Sample(string name, float length, bool loop, Func<float, FigurePose> pose, string prefix = "")
    {
        // Counts both ends: one second gives 60 intervals and 61 keys. The minimum of two keeps
        // the n - 1 divisor from being zero.
        int n = Math.Max(2, (int)MathF.Ceiling(length * KeysPerSecond) + 1);
        var poses = new FigurePose[n];
        for (int i = 0; i < n; i++) poses[i] = pose(length * i / (n - 1));
        var clip = new AnimationClip(name, length, loop);
        Rotations(clip, prefix + FigureParts.Hips, length, poses, static q => q.Hips);
        Rotations(clip, prefix + FigureParts.Torso, length, poses, static q => q.Torso);
        Rotations(clip, prefix + FigureParts.Head, length, poses, static q => q.Head);
        Rotations(clip, prefix + FigureParts.ArmL, length, poses, static q => q.ArmL);
        Rotations(clip, prefix + FigureParts.ForearmL, length, poses, static q => q.ForearmL);
        Rotations(clip, prefix + FigureParts.ArmR, length, poses, static q => q.ArmR);
        Rotations(clip, prefix + FigureParts.ForearmR, length, poses, static q => q.ForearmR);
        Rotations(clip, prefix + FigureParts.LegL, length, poses, static q => q.LegL);
        Rotations(clip, prefix + FigureParts.ShinL, length, poses, static q => q.ShinL);
        Rotations(clip, prefix + FigureParts.LegR, length, poses, static q => q.LegR);
        Rotations(clip, prefix + FigureParts.ShinR, length, poses, static q => q.ShinR);
        clip.SetPosition(prefix + FigureParts.Hips,
            Curve(length, t => pose(t).HipsPosition.X),
            Curve(length, t => pose(t).HipsPosition.Y),
            Curve(length, t => pose(t).HipsPosition.Z));
        return clip;
    }

    /// <summary>A smooth curve through f at the clip's key times, its slopes taken from f itself.</summary>
    public static KeyedCurve Curve(float length, Func<float, float> f, float keysPerSecond = KeysPerSecond / 2f)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(length * keysPerSecond) + 1);
        var keys = new Keyframe[n];
        // A twentieth of the key spacing: one second at 30 keys a second gives 31 keys and h =
        // 1/600 s. Needs a length above zero, since h divides the slope.
        float h = length / (n - 1) * 0.05f;
        for (int i = 0; i < n; i++)
        {
            float t = length * i / (n - 1);
            // Central difference around the key. The end keys read f just before 0 and just after
            // length, so a periodic f gets matching slopes there and loops without a kink.
            float slope = (f(t + h) - f(t - h)) / (2f * h);
            keys[i] = new Keyframe(t, f(t), slope, slope);
        }
        return new KeyedCurve(keys);
    }

    private static void Rotations(AnimationClip clip, string path, float length, FigurePose[] poses, Func<FigurePose, Quaternion> part)
    {
        var keys = new (float, Quaternion)[poses.Length];
        // Repeats the time formula Sample used for the poses; if the two differed, rotations would
        // be keyed at the wrong moments.
        for (int i = 0; i < poses.Length; i++) keys[i] = (length * i / (poses.Length - 1), part(poses[i]));
        clip.SetRotation(path, keys);
    }
}
