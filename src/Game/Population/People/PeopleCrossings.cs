namespace Game.Population.People;

/// <summary>
/// A scene's zebra crossings as the pedestrians know them: which crossing each pedestrian path leads
/// over, and since when each crossing shows red for pedestrians and is closed to cars and riders.
/// </summary>
public sealed class PeopleCrossings
{
    private readonly Dictionary<WalkPath, SemaphorePeople> _ofPath = new(ReferenceEqualityComparer.Instance);
    private readonly List<SemaphorePeople> _watched = [];
    private readonly Dictionary<SemaphorePeople, float> _redSince = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SemaphorePeople, float> _closedSince = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<SemaphorePeople> Crossings => _watched;

    /// <summary>Ties a path to the crossing it leads over and watches the crossing's light.</summary>
    public void Link(WalkPath path, SemaphorePeople crossing)
    {
        _ofPath[path] = crossing;
        Watch(crossing);
    }

    public void Watch(SemaphorePeople crossing)
    {
        if (_redSince.ContainsKey(crossing)) return;
        _watched.Add(crossing);
        _redSince[crossing] = crossing.peopleCan ? float.NaN : float.NegativeInfinity;
        _closedSince[crossing] = crossing.carCan ? float.NaN : float.NegativeInfinity;
    }

    public SemaphorePeople? Of(WalkPath path) => _ofPath.GetValueOrDefault(path);

    /// <summary>Notes the lights that changed since the last call.</summary>
    public void Update(float now)
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var s = _watched[i];
            if (s == null) continue;
            float since = _redSince[s];
            if (s.peopleCan) { if (!float.IsNaN(since)) _redSince[s] = float.NaN; }
            else if (float.IsNaN(since)) _redSince[s] = now;
            float closed = _closedSince[s];
            if (s.carCan) { if (!float.IsNaN(closed)) _closedSince[s] = float.NaN; }
            else if (float.IsNaN(closed)) _closedSince[s] = now;
        }
    }

    /// <summary>Seconds the crossing has shown red; 0 on green; unbounded when it is not watched or red since the start.</summary>
    public float RedFor(SemaphorePeople crossing, float now)
    {
        if (crossing.peopleCan) return 0f;
        if (!_redSince.TryGetValue(crossing, out float since)) return float.PositiveInfinity;
        return float.IsNaN(since) ? 0f : now - since;
    }

    /// <summary>Seconds the crossing has been closed to cars and riders; 0 while open; unbounded when it is not watched or closed since the start.</summary>
    public float ClosedFor(SemaphorePeople crossing, float now)
    {
        if (crossing.carCan) return 0f;
        if (!_closedSince.TryGetValue(crossing, out float since)) return float.PositiveInfinity;
        return float.IsNaN(since) ? 0f : now - since;
    }
}
