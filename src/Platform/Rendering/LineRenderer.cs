/*
 * Keeps a ribbon's points, widths and colours, and converts points to world space on request. The
 * point array may be longer than the count, so access by index is checked against the count. Point
 * edits raise Version; changes to the public fields do not.
 */
using System.Numerics;
using Platform.Maths;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>A camera-facing ribbon through a list of points, in world space or its object's space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool useWorldSpace = true;
    public bool loop;

    /// <summary>Bumped when the points change.</summary>
    public int Version { get; private set; }

    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Clamp(value, 0, 1 << 16);
            // The array never shrinks, so lowering the count and raising it again brings the old
            // points back.
            if (n > _positions.Length) Array.Resize(ref _positions, n);
            _count = n;
            Version++;
        }
    }

    public override bool HasGeometry => _count >= 2;

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)_count)
        {
            Platform.Core.Log.Error($"LineRenderer '{Name}': index {index} is outside its {_count} points.");
            return;
        }
        _positions[index] = position;
        Version++;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
        Version++;
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : Transform.TransformPoint(p);
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, default);
            Vector3 lo = GetWorldPosition(0), hi = lo;
            for (int i = 1; i < _count; i++)
            {
                var p = GetWorldPosition(i);
                lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
            }
            // Adding the larger width to the full size pads each side by half of it: width 0.1
            // gives 0.05 per side, and a flat line still gets a box with volume.
            return new Bounds((lo + hi) * 0.5f, hi - lo + new Vector3(MathF.Max(startWidth, endWidth)));
        }
    }
}
