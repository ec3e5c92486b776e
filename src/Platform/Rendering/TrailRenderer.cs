using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>
/// A ribbon behind its moving object: a point is added when the object has moved at least
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> seconds fall off the tail.
/// Width and colour go from start (the head) to end (the tail).
/// </summary>
[ExecutionOrder(1000)]
public sealed class TrailRenderer : Renderer
{
    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.5f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public bool emitting = true;

    // ring of points, oldest first
    private Vector3[] _points = new Vector3[128];
    private float[] _times = new float[128];
    private int _head, _count;
    private Bounds _bounds;

    public int positionCount => _count;

    public override bool HasGeometry => _count >= 2 || (_count >= 1 && emitting);

    public override Bounds bounds => _bounds;

    /// <summary>Point i, oldest first (the live head is added after the stored points).</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[(_head + index) % _points.Length] : Vector3.Zero;

    /// <summary>Age in seconds of point i, oldest first.</summary>
    public float GetAge(int index, float now) => (uint)index < (uint)_count ? now - _times[(_head + index) % _times.Length] : 0f;

    public float GetTime(int index) => (uint)index < (uint)_count ? _times[(_head + index) % _times.Length] : 0f;

    public void Clear() => _count = 0;

    protected override void OnAfterFrame() => Sample(Transform.Position, Time.Elapsed);

    /// <summary>Adds the position when far enough from the last point and drops expired points.</summary>
    public void Sample(Vector3 position, float now)
    {
        while (_count > 0 && now - _times[_head] > time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (emitting)
        {
            if (_count == 0 || Vector3.DistanceSquared(GetPosition(_count - 1), position) >= minVertexDistance * minVertexDistance)
            {
                if (_count == _points.Length) Grow();
                int at = (_head + _count) % _points.Length;
                _points[at] = position;
                _times[at] = now;
                _count++;
            }
        }
        UpdateBounds(position);
    }

    private void Grow()
    {
        int n = _points.Length * 2;
        var p = new Vector3[n];
        var t = new float[n];
        for (int i = 0; i < _count; i++)
        {
            p[i] = _points[(_head + i) % _points.Length];
            t[i] = _times[(_head + i) % _times.Length];
        }
        _points = p; _times = t; _head = 0;
    }

    private void UpdateBounds(Vector3 live)
    {
        Vector3 lo = live, hi = live;
        for (int i = 0; i < _count; i++)
        {
            var p = GetPosition(i);
            lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
        }
        _bounds = new Bounds((lo + hi) * 0.5f, hi - lo + new Vector3(MathF.Max(startWidth, endWidth)));
    }
}
