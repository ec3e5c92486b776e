using Platform.Core;

namespace Game.Population;

/// <summary>Writes one line of traffic statistics per simulated second of the active scene's district.</summary>
public sealed class CityStatsRecorder(TextWriter writer) : EngineSystem, IDisposable
{
    private double _time;
    private double _next = 1.0;
    private TrafficPopulation? _population;
    private People.PeoplePopulation? _people;
    private bool _peopleLooked;
    private Platform.Core.Scene? _scene;

    /// <summary>Lines written so far.</summary>
    public int Lines { get; private set; }

    // after the physics world has stepped
    public override int Order => 910;

    protected override void OnSceneLoading(Platform.Core.Scene scene)
    {
        _time = 0;
        _next = 1.0;
        _population = null;
        _people = null;
        _peopleLooked = false;
        _scene = scene;
    }

    protected override void Step(float dt)
    {
        _time += dt;
        if (_time + 1e-6 < _next) return;
        _next += 1.0;
        if (_population == null && _scene is not null) _population = _scene.FindObjectOfType<TrafficPopulation>();
        if (_population == null) return;
        writer.WriteLine(WithPeople(_population.Snapshot().ToJson()));
        writer.Flush();
        Lines++;
    }

    // the pedestrians' and cyclists' counts join the traffic's in the same line
    private string WithPeople(string traffic)
    {
        if (!_peopleLooked && _scene is not null)
        {
            _people = _scene.FindObjectOfType<People.PeoplePopulation>();
            _peopleLooked = true;
        }
        if (_people == null || traffic.Length < 2) return traffic;
        return string.Concat(traffic.AsSpan(0, traffic.Length - 1), ",", _people.SnapshotMembers(), "}");
    }

    protected override void OnDetach() => Dispose();

    public void Dispose() => writer.Dispose();
}
