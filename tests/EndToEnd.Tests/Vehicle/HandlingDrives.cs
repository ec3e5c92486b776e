using System.Numerics;
using Content.Cars;
using Game.Vehicle;
using static EndToEnd.Tests.Vehicle.ScriptedDrive;

namespace EndToEnd.Tests.Vehicle;

/// <summary>The handling figures a road test reads, each from one scripted drive on the test track.</summary>
internal static class HandlingDrives
{
    public const float G = 9.81f;

    /// <summary>Seconds from a standing start at full throttle to 100 km/h.</summary>
    public static float ZeroTo100(string car, float physicsStep = 0.02f, params string[] extraSteps)
    {
        var d = Run(Json(car, "start", 30f, [Step(0f, "\"throttle\": 0"), .. extraSteps, Step(1f, "\"throttle\": 1")]), KeepStraight, physicsStep, physicsStep);
        var hit = d.Samples.FirstOrDefault(s => s.Speed >= 100f);
        if (hit.Time <= 0f) throw new InvalidOperationException($"{car} never reached 100 km/h (max {d.Samples.Max(s => s.Speed):0.0})");
        return hit.Time - 1f;
    }

    /// <summary>Metres from 100 km/h to rest under full braking.</summary>
    public static float Stop100(string car, bool abs, float physicsStep = 0.02f) =>
        BrakeFrom100(car, "start", abs, 0f, physicsStep: physicsStep).distance;

    /// <summary>
    /// The largest lateral acceleration (in g, mean over one second) the car holds on a fixed-steer
    /// circle while its speed creeps up, with ESP and traction control off.
    /// </summary>
    public static float Skidpad(string car, params string[] extraSteps)
    {
        const float rampFrom = 8f, rampTo = 58f;
        var d = Run(Json(car, "start", rampTo, [Step(0f, "\"throttle\": 0.4, \"call\": \"ESP:false\""), Step(0.1f, "\"call\": \"TCS:false\""), .. extraSteps, Step(4f, "\"steer\": 0.35")]), (drive, _) =>
        {
            var s = drive.Samples[^1];
            if (s.Time < rampFrom) return;
            // target speed rises 1.2 km/h a second from 35 km/h: the tyres reach their limit on the way
            float target = 35f + 1.2f * (s.Time - rampFrom);
            drive.Car.Inputs!.inputs.throttleInput = Math.Clamp(0.25f + (target - s.Speed) * 0.08f, 0f, 1f);
        });
        var lateral = d.Between(rampFrom, rampTo).Select(s => MathF.Abs(s.YawRate) * new Vector2(s.Velocity.X, s.Velocity.Z).Length()).ToArray();
        int window = (int)MathF.Round(1f / (d.Samples[1].Time - d.Samples[0].Time));
        float best = 0f, sum = 0f;
        for (int i = 0; i < lateral.Length; i++)
        {
            sum += lateral[i];
            if (i >= window) sum -= lateral[i - window];
            if (i >= window - 1) best = MathF.Max(best, sum / window);
        }
        return best / G;
    }

    /// <summary>Top speed at full throttle, with the engine's state there.</summary>
    public static (float top, float authored, float rpmShare, float lateGain, bool fuelCut) TopSpeed(string car)
    {
        bool cut = false;
        var d = Run(Json(car, "start", 90f, Step(0f, "\"throttle\": 1")), (drive, session) =>
        {
            KeepStraight(drive, session);
            if (drive.Samples[^1].Time > 80f) cut |= drive.Car.Engine!.cutFuel;
        });
        float top = d.Samples.Max(s => s.Speed);
        float rpm = d.Between(80f, 90f).Average(s => s.Rpm);
        return (top, d.MaximumSpeed, rpm / d.Car.maxEngineRPM, d.At(90f).Speed - d.At(80f).Speed, cut);
    }

    /// <summary>Deceleration in m/s² around 100 km/h after lifting off in gear.</summary>
    public static float LiftOff(string car)
    {
        float liftAt = -1f;
        var d = Run(Json(car, "start", 40f, Step(0f, "\"throttle\": 1")), (drive, session) =>
        {
            KeepStraight(drive, session);
            var s = drive.Samples[^1];
            if (liftAt < 0f && s.Speed >= 108f)
            {
                liftAt = s.Time;
                drive.Car.Inputs!.inputs.throttleInput = 0f;
            }
        });
        if (liftAt < 0f) throw new InvalidOperationException($"{car} never reached 108 km/h");
        var a = d.Samples.First(s => s.Time > liftAt + 0.5f && s.Speed <= 103f);
        var b = d.Samples.First(s => s.Time > a.Time && s.Speed <= 97f);
        return (a.Speed - b.Speed) / 3.6f / (b.Time - a.Time);
    }
}
