/*
 * Stores keyframes sorted by time and interpolates between them. The constructor, the Keys setter
 * and MoveKey sort, while AddKey inserts in place, because Evaluate finds its segment by binary
 * search and depends on that order. Adding or removing a key replaces the array; MoveKey and
 * SmoothTangents write into the current one.
 */
using System.Text.Json.Serialization;

namespace Platform.Maths;

/// <summary>
/// A curve through keys, cubic Hermite between neighbouring keys and held flat beyond the first and
/// last key. Used for torque, steering, fades and camera shaping. Keys are kept sorted by time.
/// </summary>
public sealed class KeyedCurve
{
    private Keyframe[] _keys;

    public KeyedCurve() => _keys = [];

    public KeyedCurve(params Keyframe[] keys)
    {
        // The copy keeps sorting from reordering the caller's array.
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, (a, b) => a.time.CompareTo(b.time));
    }

    [JsonPropertyName("keys")]
    public Keyframe[] Keys
    {
        // Returns the curve's own array, not a copy; one obtained earlier no longer follows the
        // curve after AddKey or RemoveKey.
        get => _keys;
        set
        {
            _keys = value is null ? [] : (Keyframe[])value.Clone();
            Array.Sort(_keys, (a, b) => a.time.CompareTo(b.time));
        }
    }

    [JsonIgnore] public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].time < key.time) i++;
        // A key at exactly this time blocks the insert: the curve stays unchanged and -1 is
        // returned instead of an index.
        if (i < _keys.Length && _keys[i].time == key.time) return -1;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        return i;
    }

    public void MoveKey(int index, Keyframe key)
    {
        // The unsigned cast turns negative indices into huge ones, so one comparison rejects both
        // ends, and a bad index is silently ignored.
        if ((uint)index >= (uint)_keys.Length) return;
        _keys[index] = key;
        // A changed time can move the key to another index, so the caller's index may now name a
        // different key.
        Array.Sort(_keys, (a, b) => a.time.CompareTo(b.time));
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) return;
        var next = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, next, 0, index);
        Array.Copy(_keys, index + 1, next, index, _keys.Length - index - 1);
        _keys = next;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;

        // The loop keeps keys[lo].time <= time < keys[hi].time, which the two end checks above
        // establish, and stops when lo and hi are neighbours.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly Keyframe a = ref keys[lo];
        ref readonly Keyframe b = ref keys[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        // Tangents are value per unit of time, while the polynomial runs over t from 0 to 1, so
        // they are scaled by the segment length.
        float m0 = a.outTangent * dt;
        float m1 = b.inTangent * dt;
        // An infinite tangent holds the left value until the next key's time is reached.
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return a.value; // stepped keys
        float t2 = t * t, t3 = t2 * t;
        // With keys (0, 0) and (2, 10) and zero tangents, time 0.5 gives t = 0.25, h01 = 0.15625
        // and a result of 1.5625, against 2.5 on a straight line.
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * m0 + h01 * b.value + h11 * m1;
    }

    /// <summary>Sets every key's tangents to the slope between its neighbours (a smooth curve through the keys).</summary>
    public void SmoothTangents()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            float slope;
            // End keys have one neighbour and use the slope to it. For (0, 0), (1, 2), (4, 3) the
            // slopes are 2, 3/4 and 1/3.
            if (_keys.Length < 2) slope = 0f;
            else if (i == 0) slope = (_keys[1].value - _keys[0].value) / (_keys[1].time - _keys[0].time);
            else if (i == _keys.Length - 1) slope = (_keys[i].value - _keys[i - 1].value) / (_keys[i].time - _keys[i - 1].time);
            else slope = (_keys[i + 1].value - _keys[i - 1].value) / (_keys[i + 1].time - _keys[i - 1].time);
            _keys[i].inTangent = slope;
            _keys[i].outTangent = slope;
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static KeyedCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal slopes at both inner ends reduce the cubic to a line; the outer tangents are 0 and
        // unused, since the curve is flat there.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new KeyedCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An ease-in-out curve from (t0, v0) to (t1, v1).</summary>
    public static KeyedCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A curve through the given points with smooth tangents.</summary>
    public static KeyedCurve Smooth(params (float time, float value)[] points)
    {
        // The constructor sorts first, so points may come in any order before the slopes are
        // taken.
        var c = new KeyedCurve(points.Select(p => new Keyframe(p.time, p.value)).ToArray());
        c.SmoothTangents();
        return c;
    }

    /// <summary>
    /// The constructor copies the array of structs, so later edits to either curve leave the other
    /// alone.
    /// </summary>
    public KeyedCurve Clone() => new(_keys);
}
