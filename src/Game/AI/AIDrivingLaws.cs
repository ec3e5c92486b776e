using Platform.Maths;

namespace Game.AI;

/// <summary>
/// The computer driver's throttle and brake laws as plain functions of speed (km/h) and distance,
/// shared by the driver and its tests.
/// </summary>
internal static class AIDrivingLaws
{
    /// <summary>Throttle factor that fades from 1 to 0 over the last tenth below the speed cap.</summary>
    public static float SpeedLimitFactor(float speed, float maximumSpeed) =>
        Mathx.Clamp(10f - 10f * Mathx.Clamp(maximumSpeed != 0f ? speed / maximumSpeed : 1f, 0f, 1f), 0f, 1f);

    /// <summary>Route following: full throttle until the waypoint is within the approach zone, then aim at its speed.</summary>
    public static (float Throttle, float Brake) Waypoint(float speed, float distance, float targetSpeed, float passDistance,
        float steer, bool limitSpeed, float maximumSpeed)
    {
        float abs = MathF.Abs(speed);
        float zone = abs / 30f * passDistance;
        bool approaching = distance < zone;
        float throttle = approaching ? Mathx.Clamp(targetSpeed - abs, 0f, 1f) : 1f;
        if (limitSpeed) throttle *= SpeedLimitFactor(speed, maximumSpeed);
        float brake = approaching ? Mathx.Clamp(abs - targetSpeed, 0f, 1f) : 0f;
        if (speed > 10f)
        {
            throttle -= MathF.Abs(steer) / 3f;
            brake += MathF.Abs(steer) / 3f;
        }
        return (throttle, brake);
    }

    /// <summary>Chasing: flat out, easing off in turns above 30 km/h.</summary>
    public static (float Throttle, float Brake) Chase(float speed, float steer, bool limitSpeed, float maximumSpeed)
    {
        float throttle = 1f;
        if (limitSpeed) throttle *= SpeedLimitFactor(MathF.Abs(speed), maximumSpeed);
        float brake = 0f;
        if (speed > 30f)
        {
            throttle -= MathF.Abs(steer) / 3f;
            brake += MathF.Abs(steer) / 3f;
        }
        return (throttle, brake);
    }

    /// <summary>Following at a distance along the path: brake harder the closer, in a zone that grows with speed.</summary>
    public static (float Throttle, float Brake) Follow(float speed, float pathLength, float stopFollowDistance, float steer,
        bool limitSpeed, float maximumSpeed)
    {
        float abs = MathF.Abs(speed);
        float zone = (4f * MathF.Min(abs / 50f, 1f) + 1f) * stopFollowDistance;
        float t = stopFollowDistance != 0f ? pathLength / stopFollowDistance : 1f;
        bool close = pathLength < zone;
        float throttle = close ? -5f + 6f * Mathx.Clamp(t, 0f, 1f) : 1f;
        if (limitSpeed) throttle *= SpeedLimitFactor(abs, maximumSpeed);
        float brake = close ? 5f - 5f * Mathx.Clamp(t, 0f, 1f) : 0f;
        if (abs > 30f)
        {
            throttle -= MathF.Abs(steer) / 3f;
            brake += MathF.Abs(steer) / 3f;
        }
        if (throttle < 0.05f) throttle = 0f;
        if (brake < 0.05f) brake = 0f;
        return (throttle, brake);
    }

    /// <summary>
    /// The last shaping every step: brake takes throttle away, steering flips in reverse gear,
    /// the stuck detector reverses, a slow car holds with the handbrake instead of reversing, and a
    /// brake zone brakes fully above its speed.
    /// </summary>
    public static (float Throttle, float Brake, float Steer, float Handbrake) Shape(float throttle, float brake, float steer,
        float handbrake, int direction, bool reversing, float speed, float? zoneSpeed)
    {
        throttle = Mathx.Clamp(throttle - 3f * brake, 0f, 1f);
        brake = Mathx.Clamp(brake, 0f, 1f);
        steer = Mathx.Clamp(steer, -1f, 1f) * direction;
        handbrake = Mathx.Clamp(handbrake, 0f, 1f);
        if (reversing)
        {
            throttle = 0f;
            brake = 1f;
            handbrake = 0f;
        }
        else if (speed < 5f && brake >= 0.5f)
        {
            brake = 0f;
            handbrake = 1f;
        }
        if (zoneSpeed is { } cap && speed > cap) return (0f, 1f, steer, handbrake);
        if (brake < 0.15f) brake = 0f;
        return (throttle, brake, steer, handbrake);
    }

    /// <summary>Ray angles in cast order: 0, a/3, a, -a, -a/3, each truncated to whole degrees.</summary>
    public static void RayAngles(float raycastAngle, Span<int> angles)
    {
        angles[0] = 0;
        angles[1] = (int)(raycastAngle / 3f);
        angles[2] = (int)raycastAngle;
        angles[3] = (int)-raycastAngle;
        angles[4] = (int)(-raycastAngle / 3f);
    }
}
