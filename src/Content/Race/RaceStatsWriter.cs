using System.Text.Json;
using Game.AI;
using Platform.Core;

namespace Content.Race;

/// <summary>
/// Writes the race of the running scene as JSON lines: one per finished lap (car, lap, lap
/// time) as it happens, and one per car when the writer is closed (car, whether it is the
/// player's, laps, stuck events, seconds off the road, collisions and building hits).
/// </summary>
public sealed class RaceStatsWriter : EngineSystem, IDisposable
{
    private readonly TextWriter _out;
    private readonly List<RaceLap> _laps = [];
    private RaceDirector? _race;
    private Scene? _scene;
    private bool _closed;

    public RaceStatsWriter(TextWriter output) => _out = output;

    public static RaceStatsWriter Create(string path) => new(new StreamWriter(path, append: false) { AutoFlush = false });

    public override int Order => 900;

    protected override void AfterFrame()
    {
        var scene = Engine.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _race = scene?.FindObjectOfType<RaceDirector>();
        }
        if (_race == null) return;
        _race.DrainLaps(_laps);
        if (_laps.Count == 0) return;
        foreach (var lap in _laps)
        {
            _out.Write("{\"car\":");
            _out.Write(JsonSerializer.Serialize(lap.Car));
            _out.Write(FormattableString.Invariant($",\"lap\":{lap.Lap},\"lapTime\":{Math.Round(lap.Seconds, 3)}}}"));
            _out.Write('\n');
        }
        _laps.Clear();
        _out.Flush();
    }

    /// <summary>Writes the per-car summary and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_race is { } race)
            foreach (var t in race.Trackers)
            {
                if (t is null) continue;
                _out.Write("{\"car\":");
                _out.Write(JsonSerializer.Serialize(t.CarName));
                _out.Write(FormattableString.Invariant(
                    $",\"player\":{(t.isPlayer ? "true" : "false")},\"laps\":{t.laps},\"stuckEvents\":{t.stuckEvents},\"secondsOffRoad\":{Math.Round(t.secondsOffRoad, 2)},\"collisions\":{t.collisions},\"buildingHits\":{t.buildingHits},\"longestStandstill\":{Math.Round(t.longestStandstill, 2)},\"distance\":{Math.Round(t.distanceDriven, 1)}}}"));
                _out.Write('\n');
            }
        _out.Dispose();
    }

    protected override void OnDetach() => Dispose();
}
