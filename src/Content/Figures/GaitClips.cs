using System.Numerics;
using Platform.Animation;

namespace Content.Figures;

/// <summary>
/// Walking, running and standing idle for a figure's proportions. The gaits plant each sole on the
/// ground and move it back under the body by reaching with the legs, so a stride is exact: the walk
/// covers <see cref="WalkStride"/> per cycle of <see cref="WalkLength"/> seconds, which at an animation
/// speed of 1.2 per m/s matches the ground speed (length = 1.2 × stride); the run covers its stride at
/// one third of the speed in m/s (length = stride / 3).
/// </summary>
public static class GaitClips
{
    /// <summary>Animation speed per m/s the walk is made for.</summary>
    public const float WalkRatePerSpeed = 1.2f;
    /// <summary>m/s per unit of animation speed the run is made for.</summary>
    public const float RunSpeedPerRate = 3f;

    public static float WalkStride(FigureProportions p) => 0.72f * p.Height;
    public static float WalkLength(FigureProportions p) => WalkRatePerSpeed * WalkStride(p);
    public static float RunStride(FigureProportions p) => 1.4f * p.Height;
    public static float RunLength(FigureProportions p) => RunStride(p) / RunSpeedPerRate;

    private readonly record struct Gait(float Stride, float Stance, float Lift, float Drop, float Bob, bool Run,
        float Lean, float ArmSwing, float Elbow, float ElbowSwing, float HipYaw, float ArmOut);

    public static AnimationClip Walk(FigureProportions p, string prefix = "")
    {
        var g = new Gait(WalkStride(p), 0.6f, 0.085f * p.Height / 1.75f, 0.015f * p.Height, 0.022f * p.Height, false,
            Lean: 3f, ArmSwing: 20f, Elbow: 12f, ElbowSwing: 16f, HipYaw: 5f, ArmOut: 5f);
        return PoseClip.Sample("walk", WalkLength(p), true, t => Stride(p, g, t / WalkLength(p)), prefix);
    }

    public static AnimationClip Run(FigureProportions p, string prefix = "")
    {
        var g = new Gait(RunStride(p), 0.34f, 0.26f * p.Height / 1.75f, 0.07f * p.Height, 0.045f * p.Height, true,
            Lean: 10f, ArmSwing: 38f, Elbow: 80f, ElbowSwing: 20f, HipYaw: 7f, ArmOut: 8f);
        return PoseClip.Sample("run", RunLength(p), true, t => Stride(p, g, t / RunLength(p)), prefix);
    }

    /// <summary>Relaxed standing: breathing, a slow shift of weight and a glance about.</summary>
    public static AnimationClip Idle(FigureProportions p, string name = "idle1", string prefix = "")
    {
        const float length = 4f;
        return PoseClip.Sample(name, length, true, t =>
        {
            float w = MathF.Tau * t / length;
            var pose = FigurePose.Rest(p);
            float shift = 0.018f * p.Height * MathF.Sin(w);
            pose.HipsPosition = new Vector3(shift, p.Leg - 0.006f * p.Height - 0.004f * p.Height * MathF.Cos(2f * w), 0f);
            pose.Hips = FigurePose.E(0f, 3f * MathF.Sin(w), -2.5f * MathF.Sin(w));
            pose.Torso = FigurePose.E(1.5f + 1.2f * MathF.Sin(2f * w), -2f * MathF.Sin(w), 3f * MathF.Sin(w));
            pose.Head = FigurePose.E(-2f + 2f * MathF.Sin(2f * w + 1f), 12f * MathF.Sin(w + 0.8f), -1f * MathF.Sin(w));
            for (int side = -1; side <= 1; side += 2)
            {
                pose.SetArm(side, FigurePose.E(2f + 2f * MathF.Sin(2f * w + side), 0f, -side * (5f + MathF.Sin(w))), FigurePose.E(-10f - 3f * MathF.Sin(2f * w)));
                pose.ReachLeg(p, side, new Vector3(side * p.HipHalf * 1.15f, 0f, 0.02f * p.Height * side));
            }
            return pose;
        }, prefix);
    }

    /// <summary>Standing straight on both feet with the hips lowered by drop: the legs reach their soles down.</summary>
    public static void Stand(ref FigurePose pose, FigureProportions p, float drop, float spread = 1.15f)
    {
        pose.HipsPosition = new Vector3(pose.HipsPosition.X, p.Leg - drop, pose.HipsPosition.Z);
        pose.ReachLeg(p, -1, new Vector3(-p.HipHalf * spread, 0f, 0f));
        pose.ReachLeg(p, 1, new Vector3(p.HipHalf * spread, 0f, 0f));
    }

    private static FigurePose Stride(FigureProportions p, Gait g, float phase)
    {
        var pose = FigurePose.Rest(p);
        float c = MathF.Cos(MathF.Tau * phase);
        // hips high over the standing foot when walking, low over it when running
        float wave = 0.5f - 0.5f * MathF.Cos(2f * MathF.Tau * (phase - g.Stance / 2f));
        float height = g.Run ? p.Leg - g.Drop + g.Bob * wave : p.Leg - g.Drop - g.Bob * wave;
        pose.HipsPosition = new Vector3(0f, height, 0f);
        // the pelvis turns with the leading leg and rolls a little over the standing one
        pose.Hips = FigurePose.E(g.Run ? 4f : 0f, g.HipYaw * c, 1.5f * MathF.Sin(2f * MathF.Tau * (phase - g.Stance / 2f)) * (g.Run ? 0.5f : 1f));
        pose.Torso = FigurePose.E(g.Lean - (g.Run ? 4f : 0f), -1.6f * g.HipYaw * c, 0f);
        pose.Head = FigurePose.E(-g.Lean * 0.6f, 0.6f * g.HipYaw * c, 0f);
        for (int side = -1; side <= 1; side += 2)
        {
            float q = side < 0 ? phase : phase + 0.5f;
            q -= MathF.Floor(q);
            pose.ReachLeg(p, side, Sole(p, g, q, side));
            // each arm swings against its own leg: back while the leg is forward, bent more as it comes forward
            float lag = MathF.Cos(MathF.Tau * (q - 0.04f));
            float forward = 0.5f - 0.5f * lag;
            pose.SetArm(side,
                FigurePose.E(g.ArmSwing * lag + (g.Run ? -10f : 2f), 0f, -side * g.ArmOut),
                FigurePose.E(-(g.Elbow + g.ElbowSwing * forward)));
        }
        return pose;
    }

    /// <summary>Where a sole is at its own phase: planted and sliding back under the body, then swung forward.</summary>
    private static Vector3 Sole(FigureProportions p, Gait g, float q, int side)
    {
        float travel = g.Stride * g.Stance;
        float x = side * p.HipHalf * (g.Run ? 0.7f : 0.95f);
        if (q < g.Stance) return new Vector3(x, 0f, travel / 2f - travel * q / g.Stance);
        float u = (q - g.Stance) / (1f - g.Stance);
        float z = -travel / 2f + travel * (0.5f - 0.5f * MathF.Cos(MathF.PI * u));
        // a running heel kicks up early in the swing
        float lift = g.Run ? g.Lift * MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)) : g.Lift * MathF.Sin(MathF.PI * u);
        return new Vector3(x, lift, z - (g.Run ? 0.08f * p.Height * MathF.Sin(MathF.PI * u) : 0f));
    }
}
