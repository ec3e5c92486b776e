using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A contact between two colliders as one side sees it. Instances are owned and reused by the
/// physics world: read them inside the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _points = new ContactPoint[4];
    private readonly ContactPoint[]?[] _exact = new ContactPoint[]?[8];
    private int _count;

    internal Collision() { }

    /// <summary>A contact record built by code that reports contacts of its own (scripted props, tools, tests).</summary>
    public static Collision Create(Collider other, ReadOnlySpan<ContactPoint> points, Vector3 relativeVelocity)
    {
        var c = new Collision { collider = other, rigidbody = other.attachedRigidbody, relativeVelocity = relativeVelocity };
        foreach (var p in points) c.AddPoint(p);
        return c;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    public SceneObject sceneObject => collider.SceneObject;

    public Transform transform => rigidbody is { } rb && rb ? rb.Transform : collider.Transform;

    public int contactCount => _count;

    /// <summary>Total impulse applied to this body by the contact in the last step, in N·s.</summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>Velocity of the other body relative to this one when the contact was reported.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>The contact points; the array is reused between steps.</summary>
    public ContactPoint[] contacts
    {
        get
        {
            if (_count >= _exact.Length) return _points[.._count];
            var a = _exact[_count] ??= new ContactPoint[_count];
            Array.Copy(_points, a, _count);
            return a;
        }
    }

    public int GetContacts(ContactPoint[] results)
    {
        int n = Math.Min(results.Length, _count);
        Array.Copy(_points, results, n);
        return n;
    }

    internal void Clear()
    {
        _count = 0;
        impulse = Vector3.Zero;
    }

    internal void AddPoint(in ContactPoint p)
    {
        if (_count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[_count++] = p;
        impulse += p.impulse;
    }
}
