namespace Platform.Physics;

/// <summary>
/// Tyre grip against slip: rises smoothly from the origin to the extremum, eases to the asymptote
/// and stays flat beyond it. Values are friction coefficients (force per unit load) before stiffness.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The curve value at a slip; odd in the slip (negative slip gives the negative value).</summary>
    public readonly float Evaluate(float slip)
    {
        if (!float.IsFinite(slip)) return 0f;
        float s = MathF.Abs(slip);
        float es = MathF.Max(extremumSlip, 1e-4f);
        float ev = extremumValue;
        float v;
        if (s < es)
        {
            float t = s / es;
            v = ev * t * (2f - t);
        }
        else if (asymptoteSlip > es && s < asymptoteSlip)
        {
            float t = (s - es) / (asymptoteSlip - es);
            v = ev + (asymptoteValue - ev) * t * t * (3f - 2f * t);
        }
        else
        {
            v = asymptoteSlip > es ? asymptoteValue : ev;
        }
        return slip < 0f ? -v : v;
    }

    /// <summary>The curve value and its slope at a non-negative slip.</summary>
    internal readonly float EvaluatePositive(float s, out float slope)
    {
        float es = MathF.Max(extremumSlip, 1e-4f);
        float ev = extremumValue;
        if (s < es)
        {
            float t = s / es;
            slope = ev * (2f - 2f * t) / es;
            return ev * t * (2f - t);
        }
        if (asymptoteSlip > es && s < asymptoteSlip)
        {
            float span = asymptoteSlip - es;
            float t = (s - es) / span;
            slope = (asymptoteValue - ev) * 6f * t * (1f - t) / span;
            return ev + (asymptoteValue - ev) * t * t * (3f - 2f * t);
        }
        slope = 0f;
        return asymptoteSlip > es ? asymptoteValue : ev;
    }

    /// <summary>Slope of the curve at zero slip.</summary>
    internal readonly float InitialSlope => 2f * extremumValue / MathF.Max(extremumSlip, 1e-4f);

    /// <summary>Largest value the curve reaches.</summary>
    internal readonly float Peak => MathF.Max(MathF.Abs(extremumValue), MathF.Abs(asymptoteValue));
}
