/*
 * Builds looping clips that move a rider and the vehicle together. Each method gives
 * PoseClip.Sample a function that places the body at time t and reaches feet and hands to points
 * taken from the vehicle's model, then adds linear turning curves for the vehicle's own parts to
 * the same clip. Clip lengths derive from the wheel radius, which ties the turning to the distance
 * ridden.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Maths;

namespace Content.Figures;

/// <summary>
/// The riders: pedalling a bicycle and standing on a self-balancing scooter, the wheels turning with
/// the ride. Both are made for an animation speed of <see cref="RatePerSpeed"/> per m/s (the cyclist
/// paths' multiplier), at which the wheels roll without slipping.
/// </summary>
public static class RideClips
{
    /// <summary>
    /// At v m/s a clip plays at rate 2v, so a clip of length L covers L / 2 metres. The scooter's
    /// 2.76 s loop thus spans 1.38 m, one circumference of its 0.22 m wheel.
    /// </summary>
    public const float RatePerSpeed = 2f;
    /// <summary>
    /// Sample joins this directly to each part name, so the trailing slash is needed.
    /// </summary>
    public const string RiderPrefix = "Rider/";

    /// <summary>One turn of the cranks; the wheels turn <see cref="BicycleModel.Gear"/> times.</summary>
    public static float PedalLength => RatePerSpeed * BicycleModel.Gear * MathF.Tau * BicycleModel.WheelRadius;

    /// <summary>One turn of the scooter's wheels.</summary>
    public static float ScooterLength => RatePerSpeed * MathF.Tau * ScooterModel.WheelRadius;

    public static AnimationClip Pedal(FigureProportions p)
    {
        float length = PedalLength;
        var clip = PoseClip.Sample("pedal", length, true, t =>
        {
            float crank = 360f * t / length;
            // The sways are whole sine periods over the clip, so the last pose meets the first
            // without a jump.
            float w = MathF.Tau * t / length;
            var pose = FigurePose.Rest(p);
            pose.HipsPosition = BicycleModel.SaddleTop + new Vector3(0.004f * MathF.Sin(w), 0.075f, -0.03f);
            pose.Hips = FigurePose.E(8f, 0f, 2f * MathF.Sin(w));
            pose.Torso = FigurePose.E(30f, -2f * MathF.Sin(w), -2f * MathF.Sin(w));
            pose.Head = FigurePose.E(-30f, 0f, 0f);
            for (int side = -1; side <= 1; side += 2)
            {
                pose.ReachLeg(p, side, BicycleModel.Pedal(crank, side) + new Vector3(0f, 0.015f, 0f), new Vector3(side * 0.15f, 0.2f, 1f));
                pose.ReachArm(p, side, new Vector3(side * BicycleModel.Grip.X, BicycleModel.Grip.Y + 0.02f, BicycleModel.Grip.Z), new Vector3(side, -0.3f, -0.6f));
            }
            return pose;
        }, RiderPrefix);
        // Must keep the rate of crank in the pose function, or the feet would leave the pedals:
        // both read 90 degrees a quarter of the way through.
        clip.SetEuler(BicycleModel.Cranks, KeyedCurve.Linear(0f, 0f, length, 360f), null, null);
        var wheels = KeyedCurve.Linear(0f, 0f, length, 360f * BicycleModel.Gear);
        clip.SetEuler(BicycleModel.WheelFront, wheels, null, null);
        clip.SetEuler(BicycleModel.WheelRear, wheels, null, null);
        return clip;
    }

    public static AnimationClip Scooter(FigureProportions p)
    {
        float length = ScooterLength;
        var clip = PoseClip.Sample("ride", length, true, t =>
        {
            float w = MathF.Tau * t / length;
            var pose = FigurePose.Rest(p);
            float deck = ScooterModel.DeckTop;
            // The hips sit 2.5% of the body height below a full leg length, 4.5 cm for a 1.8 m
            // figure, which leaves the knees some bend while the hips sway over fixed feet.
            pose.HipsPosition = new Vector3(0.01f * MathF.Sin(w), deck + p.Leg - 0.025f * p.Height, -0.02f);
            pose.Hips = FigurePose.E(4f, 0f, -1.5f * MathF.Sin(w));
            pose.Torso = FigurePose.E(4f, 0f, 1.5f * MathF.Sin(w));
            pose.Head = FigurePose.E(-6f, 3f * MathF.Sin(w), 0f);
            for (int side = -1; side <= 1; side += 2)
            {
                pose.ReachLeg(p, side, new Vector3(side * 0.14f, deck, 0.02f), new Vector3(side * 0.2f, 0f, 1f));
                pose.ReachArm(p, side, new Vector3(side * ScooterModel.Grip.X, ScooterModel.Grip.Y + 0.02f, ScooterModel.Grip.Z), new Vector3(side, -0.6f, -0.5f));
            }
            return pose;
        }, RiderPrefix);
        var wheels = KeyedCurve.Linear(0f, 0f, length, 360f);
        clip.SetEuler(ScooterModel.WheelL, wheels, null, null);
        clip.SetEuler(ScooterModel.WheelR, wheels, null, null);
        return clip;
    }
}
