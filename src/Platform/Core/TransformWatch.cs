namespace Platform.Core;

/// <summary>
/// Transforms a service keeps in step with (a physics world's bodies and colliders): each one is
/// queued once when its world pose may have changed, by its own move or an ancestor's, so the
/// service visits only what moved instead of scanning all it holds. A transform has at most one watch.
/// </summary>
public sealed class TransformWatch
{
    private List<Transform> _moved = [];
    private List<Transform> _taken = [];

    /// <summary>How many watched transforms moved since the last <see cref="Take"/>.</summary>
    public int MovedCount => _moved.Count;

    /// <summary>Starts (or adds one more reason for) watching a transform.</summary>
    public void Watch(Transform t)
    {
        if (t._watch is { } other && !ReferenceEquals(other, this))
        {
            Log.Warning($"Transform of '{t.SceneObject.Name}' is already watched by another service; its moves are not reported here.");
            return;
        }
        t._watch = this;
        t._watchCount++;
        // a watched transform is either up to date or queued: then every later move reaches it
        t.RefreshWorld();
    }

    /// <summary>Drops one reason for watching; the last one ends the watch.</summary>
    public void Unwatch(Transform t)
    {
        if (!ReferenceEquals(t._watch, this)) return;
        if (--t._watchCount > 0) return;
        t._watchCount = 0;
        t._watch = null;
    }

    public bool IsWatching(Transform t) => ReferenceEquals(t._watch, this);

    internal void Moved(Transform t)
    {
        if (t._movedQueued) return;
        t._movedQueued = true;
        _moved.Add(t);
    }

    /// <summary>
    /// The transforms that moved, in the order they first moved, each brought up to date; the queue
    /// starts empty again. The list is reused by the next call. Entries may no longer be watched.
    /// </summary>
    public IReadOnlyList<Transform> Take()
    {
        (_moved, _taken) = (_taken, _moved);
        _moved.Clear();
        for (int i = 0; i < _taken.Count; i++)
        {
            var t = _taken[i];
            t._movedQueued = false;
            t.RefreshWorld();
        }
        return _taken;
    }

    /// <summary>The moved transform at a queue position (for a service that checks what its own write queued).</summary>
    public Transform MovedAt(int index) => _moved[index];

    /// <summary>
    /// Forgets what was queued from <paramref name="start"/> on: for a service that has just written
    /// those poses itself and is already in step with them. They are brought up to date here.
    /// </summary>
    public void ForgetFrom(int start)
    {
        if (start < 0) start = 0;
        for (int i = start; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t._movedQueued = false;
            t.RefreshWorld();
        }
        if (start < _moved.Count) _moved.RemoveRange(start, _moved.Count - start);
    }

    /// <summary>Empties the queue (the service dropped everything it held).</summary>
    public void Clear()
    {
        foreach (var t in _moved) t._movedQueued = false;
        _moved.Clear();
    }
}
