using System.Numerics;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>
/// One channel of a clip: up to three axis curves (position, scale, Euler rotation), quaternion keys,
/// or one curve on a component's float member. Samples are packed in a Vector4 (xyz, or a quaternion,
/// or the float in x).
/// </summary>
internal sealed class ClipCurve
{
    private readonly KeyedCurve? _x, _y, _z;
    private readonly float[]? _times;
    private readonly Quaternion[]? _rotations;
    private readonly bool _pitchOnly;
    private Vector4[]? _baked;

    /// <summary>Samples per second of a baked Euler rotation.</summary>
    public const float BakeRate = 60f;

    public ClipCurve(string path, ChannelKind kind, KeyedCurve? x, KeyedCurve? y, KeyedCurve? z)
    {
        Path = path ?? "";
        Kind = kind;
        _x = x; _y = y; _z = z;
        _pitchOnly = kind == ChannelKind.Rotation && y is null && z is null;
    }

    public ClipCurve(string path, ChannelKind kind, float[] times, Quaternion[] rotations)
    {
        Path = path ?? "";
        Kind = kind;
        _times = times;
        _rotations = rotations;
    }

    public ClipCurve(string path, Type componentType, string member, KeyedCurve curve)
    {
        Path = path ?? "";
        Kind = ChannelKind.Field;
        ComponentType = componentType;
        Member = member;
        _x = curve;
    }

    public string Path { get; }
    public ChannelKind Kind { get; }
    public Type? ComponentType { get; }
    public string? Member { get; }

    public bool SameChannel(ClipCurve other) =>
        Kind == other.Kind && Path == other.Path && ComponentType == other.ComponentType && Member == other.Member;

    /// <summary>The channel's value at clip time t; axes without a curve take the rest value.</summary>
    public Vector4 Sample(float t, in Vector4 rest)
    {
        switch (Kind)
        {
            case ChannelKind.Field:
                return new Vector4(_x!.Evaluate(t), 0f, 0f, 0f);
            case ChannelKind.Rotation when _baked is not null:
                return SampleBaked(t);
            case ChannelKind.Rotation when _rotations is not null:
                return SampleKeys(t);
            case ChannelKind.Rotation:
            {
                Quaternion q;
                if (_pitchOnly)
                    q = _x is null ? Quaternion.Identity
                        : Quaternion.CreateFromAxisAngle(Vector3.UnitX, _x.Evaluate(t) * Mathx.Deg2Rad);
                else
                    q = Euler.ToQuaternion(_x?.Evaluate(t) ?? 0f, _y?.Evaluate(t) ?? 0f, _z?.Evaluate(t) ?? 0f);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            default:
                return new Vector4(
                    _x?.Evaluate(t) ?? rest.X,
                    _y?.Evaluate(t) ?? rest.Y,
                    _z?.Evaluate(t) ?? rest.Z,
                    0f);
        }
    }

    /// <summary>
    /// Samples a rotation (Euler curves, or quaternion keys by slerp) over the clip's length, so that playing
    /// costs a lookup and a normalised lerp between close neighbours instead of sines or a slerp. Null unbakes.
    /// </summary>
    public void Bake(float? length)
    {
        _baked = null;
        if (length is not { } len || Kind != ChannelKind.Rotation || !(len > 0f) || len > 600f) return;
        int n = (int)MathF.Ceiling(len * BakeRate) + 1;
        var samples = new Vector4[n];
        var zero = Vector4.Zero;
        for (int i = 0; i < n; i++)
        {
            var q = Sample(MathF.Min(len, i / BakeRate), zero);
            // neighbours on one hemisphere, so the lerp between them takes the short way
            if (i > 0 && Vector4.Dot(q, samples[i - 1]) < 0f) q = -q;
            samples[i] = q;
        }
        _baked = samples;
    }

    private Vector4 SampleBaked(float t)
    {
        var samples = _baked!;
        float x = MathF.Max(0f, t * BakeRate);
        int i = (int)x;
        if (i >= samples.Length - 1) return samples[^1];
        float f = x - i;
        var v = Vector4.Lerp(samples[i], samples[i + 1], f);
        return v / v.Length();
    }

    private Vector4 SampleKeys(float t)
    {
        var times = _times!;
        var values = _rotations!;
        int n = times.Length;
        Quaternion q;
        if (n == 1 || t <= times[0]) q = values[0];
        else if (t >= times[n - 1]) q = values[n - 1];
        else
        {
            int lo = 0, hi = n - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (times[mid] <= t) lo = mid; else hi = mid;
            }
            float span = times[hi] - times[lo];
            float f = span <= 0f ? 1f : (t - times[lo]) / span;
            // System.Numerics' slerp takes the shorter arc (it flips b when the dot product is negative)
            q = Quaternion.Slerp(values[lo], values[hi], f);
        }
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
