using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Platform.Core;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>
/// One animated value: a keyed curve over time written each frame into a float field or property of a
/// component. The member is bound once, to a compiled setter, so playing allocates nothing.
/// </summary>
public sealed class FieldTrack
{
    private readonly Action<Component, float> _set;

    private FieldTrack(Component target, string member, KeyedCurve curve, Action<Component, float> set)
    {
        Target = target;
        Member = member;
        Curve = curve;
        _set = set;
    }

    public Component Target { get; }
    public string Member { get; }
    public KeyedCurve Curve { get; }
    public FieldWrapMode Wrap { get; set; } = FieldWrapMode.Loop;
    /// <summary>Curve seconds per second of game time.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Runs on unscaled time (goes on while the game is paused).</summary>
    public bool Unscaled { get; set; }
    public float Time { get; set; }
    public bool Playing { get; set; } = true;

    /// <summary>The curve's length: the time of its last key (0 without keys).</summary>
    public float Duration => Curve.Length == 0 ? 0f : Curve.Keys[^1].time;

    /// <summary>
    /// Binds a public or private instance float field or writable property of the component's type;
    /// null with one logged line when there is no such member.
    /// </summary>
    public static FieldTrack? Bind(Component target, string member, KeyedCurve curve)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(curve);
        var accessor = Accessor(target.GetType(), member);
        if (accessor is null)
        {
            Log.Warning($"Animation: {target.GetType().Name} has no float field or property '{member}' to animate.");
            return null;
        }
        return new FieldTrack(target, member, curve, accessor.Value.set);
    }

    private static readonly ConcurrentDictionary<(Type, string), (Action<Component, float> set, Func<Component, float> get)?> _accessors = new();

    /// <summary>
    /// Compiled setter and getter of a public or private instance float field or writable property of the
    /// type, built once per type and member; null when there is no such member.
    /// </summary>
    internal static (Action<Component, float> set, Func<Component, float> get)? Accessor(Type type, string member) =>
        _accessors.GetOrAdd((type, member), static key =>
        {
            var (type, member) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var c = Expression.Parameter(typeof(Component), "c");
            var v = Expression.Parameter(typeof(float), "v");
            var typed = Expression.Convert(c, type);
            MemberExpression? access = null;
            if (type.GetField(member, flags) is { FieldType: var ft } field && ft == typeof(float) && !field.IsInitOnly)
                access = Expression.Field(typed, field);
            else if (type.GetProperty(member, flags) is { PropertyType: var pt, CanWrite: true, CanRead: true } property
                     && pt == typeof(float) && property.GetIndexParameters().Length == 0)
                access = Expression.Property(typed, property);
            if (access is null) return null;
            var set = Expression.Lambda<Action<Component, float>>(Expression.Assign(access, v), c, v).Compile();
            var get = Expression.Lambda<Func<Component, float>>(access, c).Compile();
            return (set, get);
        });

    /// <summary>Moves the time on by dt and writes the curve's value; false once a one-shot track has ended.</summary>
    public bool Advance(float dt)
    {
        if (!Playing) return true;
        Time += dt * Speed;
        float duration = Duration;
        float t = Time;
        bool going = true;
        if (duration <= 0f) t = 0f;
        else if (Wrap == FieldWrapMode.Once)
        {
            if (t >= duration) { t = duration; going = false; }
            t = MathF.Max(t, 0f);
        }
        else if (Wrap == FieldWrapMode.Loop) t = Mathx.Repeat(t, duration);
        else t = duration - MathF.Abs(Mathx.Repeat(t, 2f * duration) - duration);
        _set(Target, Curve.Evaluate(t));
        if (!going) Playing = false;
        return going;
    }
}
