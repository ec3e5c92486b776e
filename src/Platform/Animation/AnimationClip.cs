using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>
/// Keyed motion of a figure's parts over <see cref="Length"/> seconds: curves on the local position,
/// rotation and scale of transforms named by their path below the animated root ("Hips/LegL", "" for
/// the root itself), and on float fields of components there. Rotations are keyed either as Euler
/// angles (degrees, one curve per axis) or as quaternions, sampled by shortest-arc slerp between keys.
/// An axis without a curve keeps the part's rest value.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<ClipCurve> _curves = [];

    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    private float _length;

    /// <summary>Seconds from the first to the last frame.</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (value == _length) return;
            _length = value;
            _baked = false;
            foreach (var c in _curves) c.Bake(null);
        }
    }

    private bool _baked;

    /// <summary>Plays round and round; otherwise holds its last frame.</summary>
    public bool Loop { get; set; }

    internal IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Number of animated channels (one per transform property or field).</summary>
    public int CurveCount => _curves.Count;

    public AnimationClip SetPosition(string path, KeyedCurve? x, KeyedCurve? y, KeyedCurve? z) =>
        Put(new ClipCurve(path, ChannelKind.Position, x, y, z));

    public AnimationClip SetScale(string path, KeyedCurve? x, KeyedCurve? y, KeyedCurve? z) =>
        Put(new ClipCurve(path, ChannelKind.Scale, x, y, z));

    /// <summary>Rotation as Euler angles in degrees (pitch x, yaw y, roll z), the world's convention.</summary>
    public AnimationClip SetEuler(string path, KeyedCurve? x, KeyedCurve? y, KeyedCurve? z) =>
        Put(new ClipCurve(path, ChannelKind.Rotation, x, y, z));

    /// <summary>Rotation keyed as quaternions; between keys the shorter arc is taken.</summary>
    public AnimationClip SetRotation(string path, params (float time, Quaternion rotation)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A rotation needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var times = new float[sorted.Length];
        var values = new Quaternion[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].time;
            values[i] = Quaternion.Normalize(sorted[i].rotation);
        }
        return Put(new ClipCurve(path, ChannelKind.Rotation, times, values));
    }

    /// <summary>A float field or property of the first component of that type on the part.</summary>
    public AnimationClip SetFloat(string path, Type componentType, string member, KeyedCurve curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentNullException.ThrowIfNull(curve);
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.Name} is not a component.", nameof(componentType));
        return Put(new ClipCurve(path, componentType, member, curve));
    }

    public AnimationClip SetFloat<T>(string path, string member, KeyedCurve curve) where T : Component =>
        SetFloat(path, typeof(T), member, curve);

    /// <summary>Whether the clip animates that property of the part at that path.</summary>
    public bool Animates(string path, TransformProperty property)
    {
        var kind = (ChannelKind)property;
        foreach (var c in _curves)
            if (c.Kind == kind && c.Path == path) return true;
        return false;
    }

    /// <summary>Bakes the Euler rotations for playing (once, until the clip changes).</summary>
    internal void Prepare()
    {
        if (_baked) return;
        foreach (var c in _curves) c.Bake(_length);
        _baked = true;
    }

    private AnimationClip Put(ClipCurve curve)
    {
        _baked = false;
        for (int i = 0; i < _curves.Count; i++)
            if (_curves[i].SameChannel(curve)) { _curves[i] = curve; return this; }
        _curves.Add(curve);
        return this;
    }

    /// <summary>Clip seconds for a normalised time: wrapped when looping, else held at either end.</summary>
    internal float ClipTime(float normalizedTime)
    {
        if (Length <= 0f) return 0f;
        float n = Loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathx.Clamp01(normalizedTime);
        return n * Length;
    }
}
