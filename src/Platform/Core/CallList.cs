/*
 * Keeps components in an array sorted by execution order, then sequence, and calls them in that
 * order. Add and Remove edit the array directly when idle; during Walk, Add queues and Remove
 * nulls the slot, so indexes stay put. Walk ends by compacting the holes, then inserting the
 * queue. A listed component's order and sequence must not change, since lookups search by them.
 */
namespace Platform.Core;

/// <summary>
/// The components that receive one kind of per-frame call, sorted by execution order then creation.
/// Safe against additions and removals while it is being walked: additions wait for the next walk,
/// removals leave a hole that is compacted afterwards.
/// </summary>
internal sealed class CallList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private bool _walking;
    private readonly List<Component> _pending = [];

    public int Count => _count - _holes + _pending.Count;

    public void Add(Component c)
    {
        if (_walking) { _pending.Add(c); return; }
        Insert(c);
    }

    public void Remove(Component c)
    {
        // A component added during the current walk is still only in the queue.
        int pi = _pending.IndexOf(c);
        if (pi >= 0) { _pending.RemoveAt(pi); return; }
        int i = Find(c);
        if (i < 0) return;
        if (_walking)
        {
            _items[i] = null;
            _holes++;
        }
        else
        {
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null;
        }
    }

    public void Walk(Action<Component> call)
    {
        _walking = true;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                // An earlier call in this walk may have destroyed or switched off the component,
                // so its state is checked when its turn comes.
                if (c is null || c.IsDestroyed || !c._enableCalled || !c._started) continue;
                try { call(c); }
                catch (Exception e) { Scene.ReportException(c, e); }
            }
        }
        finally
        {
            _walking = false;
            // Holes go first: the binary search in Insert treats a hole as lower than the key
            // sought and could misplace a newcomer.
            if (_holes > 0) Compact();
            if (_pending.Count > 0)
            {
                foreach (var p in _pending) Insert(p);
                _pending.Clear();
            }
        }
    }

    public void Clear()
    {
        Array.Clear(_items);
        _count = 0;
        _holes = 0;
        _pending.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] is not null) _items[w++] = _items[r];
        // Clears the leftover tail so it holds no second reference to moved components.
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }

    private static int CompareKey(Component a, int orderB, long seqB)
    {
        int oa = a.ExecutionOrder;
        if (oa != orderB) return oa.CompareTo(orderB);
        return a._sequence.CompareTo(seqB);
    }

    /// <summary>
    /// Finds the first index whose key is not below the given one: with orders 0, 0, 5, a new order
    /// 0 with a higher sequence gets index 2.
    /// </summary>
    private int LowerBound(int order, long seq)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _items[mid];
            // holes only exist while walking, and lookups during a walk go through Find's scan fallback
            if (m is null || CompareKey(m, order, seq) < 0) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Insert(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int i = LowerBound(c.ExecutionOrder, c._sequence);
        Array.Copy(_items, i, _items, i + 1, _count - i);
        _items[i] = c;
        _count++;
    }

    private int Find(Component c)
    {
        if (_holes == 0)
        {
            int i = LowerBound(c.ExecutionOrder, c._sequence);
            return i < _count && ReferenceEquals(_items[i], c) ? i : -1;
        }
        // Holes would mislead the binary search, so slots are compared one by one.
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i], c)) return i;
        return -1;
    }
}
