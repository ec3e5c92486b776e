namespace Platform.Core;

/// <summary>
/// Base of scene objects and components. A destroyed one compares equal to null with == and is
/// false as a bool from the moment it is marked, so "missing" checks see it gone at once.
/// Use == null (not "is null") where a destroyed object must count as missing.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    public int InstanceId { get; private set; }

    /// <summary>True once destruction has been requested (removal happens at frame end).</summary>
    public bool IsDestroyed { get; internal set; }

    internal void AssignNewId() => InstanceId = Interlocked.Increment(ref _nextId);

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;
}
