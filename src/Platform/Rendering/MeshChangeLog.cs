namespace Platform.Rendering;

/// <summary>
/// The last vertex ranges written into one channel of a mesh, each with the channel version it
/// made, so a copy that knows an older version can fetch just what changed since. A write of the
/// whole channel clears it: a copy that missed one takes the whole channel.
/// </summary>
internal sealed class MeshChangeLog
{
    public const int Capacity = 32;

    private readonly int[] _start = new int[Capacity];
    private readonly int[] _count = new int[Capacity];
    private readonly int[] _version = new int[Capacity];
    private int _next;
    private int _length;

    public void Clear() => _length = 0;

    public void Record(int version, int start, int count)
    {
        _start[_next] = start;
        _count[_next] = count;
        _version[_next] = version;
        _next = (_next + 1) % Capacity;
        if (_length < Capacity) _length++;
    }

    /// <summary>The ranges written after version <paramref name="since"/> up to <paramref name="current"/>, oldest
    /// first, with ranges that follow on from the one before merged (a strip written piece by piece is one
    /// range); false when they are not all known (or do not fit).</summary>
    public bool Since(int since, int current, Span<MeshRange> into, out int count)
    {
        count = 0;
        int wanted = current - since;
        if (wanted <= 0) return wanted == 0;
        if (wanted > _length) return false;
        for (int k = 0; k < wanted; k++)
        {
            int i = (_next - wanted + k + Capacity) % Capacity;
            // each write bumped the version by one: a gap means a change the log never saw
            if (_version[i] != since + 1 + k) { count = 0; return false; }
            int start = _start[i], end = start + _count[i];
            if (count > 0)
            {
                var last = into[count - 1];
                if (start <= last.Start + last.Count && end >= last.Start)
                {
                    int s = Math.Min(start, last.Start);
                    into[count - 1] = new MeshRange(s, Math.Max(end, last.Start + last.Count) - s);
                    continue;
                }
            }
            if (count == into.Length) { count = 0; return false; }
            into[count++] = new MeshRange(start, end - start);
        }
        return true;
    }
}
