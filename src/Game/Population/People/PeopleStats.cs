namespace Game.Population.People;

/// <summary>Running counts of a scene's pedestrians and cyclists, read by the per-second statistics.</summary>
public sealed class PeopleStats
{
    private readonly List<Passersby> _pedestrians = [];
    private readonly List<BcycleGyroController> _cyclists = [];

    public IReadOnlyList<Passersby> Pedestrians => _pedestrians;
    public IReadOnlyList<BcycleGyroController> Cyclists => _cyclists;

    public int PedestriansSpawned { get; private set; }
    public int CyclistsSpawned { get; private set; }
    /// <summary>Pedestrians that stepped onto a crossing after its light had been red for longer than it takes to stop.</summary>
    public int CrossedOnRed { get; private set; }
    /// <summary>Pedestrians that reached a crossing's red while stepping off the kerb (within the stopping time): they carry on.</summary>
    public int SteppedOffAsRedCame { get; private set; }
    public int PeopleHitByCar { get; private set; }
    public int CyclistsHitByCar { get; private set; }
    public int PeopleFallen { get; private set; }
    public int CyclistsFallen { get; private set; }
    /// <summary>Cyclists that rode onto a crossing after it had been closed to them for longer than it takes to stop.</summary>
    public int CyclistsRanRed { get; private set; }
    public int PedestriansArrived { get; private set; }
    public int CyclistsArrived { get; private set; }

    internal void Add(Passersby p)
    {
        p._statsIndex = _pedestrians.Count;
        _pedestrians.Add(p);
        PedestriansSpawned++;
    }

    internal void Remove(Passersby p)
    {
        int i = p._statsIndex;
        if ((uint)i < (uint)_pedestrians.Count && ReferenceEquals(_pedestrians[i], p))
        {
            var last = _pedestrians[^1];
            _pedestrians[i] = last;
            last._statsIndex = i;
            _pedestrians.RemoveAt(_pedestrians.Count - 1);
        }
        p._statsIndex = -1;
    }

    internal void Add(BcycleGyroController c)
    {
        c._statsIndex = _cyclists.Count;
        _cyclists.Add(c);
        CyclistsSpawned++;
    }

    internal void Remove(BcycleGyroController c)
    {
        int i = c._statsIndex;
        if ((uint)i < (uint)_cyclists.Count && ReferenceEquals(_cyclists[i], c))
        {
            var last = _cyclists[^1];
            _cyclists[i] = last;
            last._statsIndex = i;
            _cyclists.RemoveAt(_cyclists.Count - 1);
        }
        c._statsIndex = -1;
    }

    internal void RedCrossing(bool late)
    {
        if (late) CrossedOnRed++;
        else SteppedOffAsRedCame++;
    }

    internal void CyclistRanRed() => CyclistsRanRed++;
    internal void PedestrianHit() => PeopleHitByCar++;
    internal void CyclistHit() => CyclistsHitByCar++;
    internal void PedestrianFell() => PeopleFallen++;
    internal void CyclistFell() => CyclistsFallen++;
    internal void PedestrianArrived() => PedestriansArrived++;
    internal void CyclistArrived() => CyclistsArrived++;
}
