namespace Game.Population;

/// <summary>Running counts of one city's traffic, read by the per-second statistics.</summary>
public sealed class TrafficStats
{
    private readonly Dictionary<long, double> _lastContact = [];
    private readonly List<CarAIController> _cars = [];

    /// <summary>The traffic cars alive now.</summary>
    public IReadOnlyList<CarAIController> Cars => _cars;

    public int CarsAlive { get; private set; }
    public int CarsStarted { get; private set; }
    public int RedLightsRun { get; private set; }
    public int TrafficCollisions { get; private set; }
    public int PlayerCollisions { get; private set; }
    public int CarsFallen { get; private set; }
    public int CarsOverturned { get; private set; }
    public int CarsRecycled { get; private set; }

    /// <summary>The clock that separates one collision from the next contact of the same pair.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Contacts of the same two cars within this many seconds count as one collision.</summary>
    public const double CollisionGap = 1.0;

    public void CarStarted(CarAIController car)
    {
        car._statsIndex = _cars.Count;
        _cars.Add(car);
        CarsAlive++;
        CarsStarted++;
    }

    public void CarGone(CarAIController car)
    {
        int i = car._statsIndex;
        if ((uint)i < (uint)_cars.Count && ReferenceEquals(_cars[i], car))
        {
            var last = _cars[^1];
            _cars[i] = last;
            last._statsIndex = i;
            _cars.RemoveAt(_cars.Count - 1);
            CarsAlive--;
        }
        car._statsIndex = -1;
    }
    public void RedLightRun() => RedLightsRun++;
    public void CarFell() => CarsFallen++;
    public void CarOverturned() => CarsOverturned++;
    public void CarRecycled() => CarsRecycled++;

    /// <summary>A contact begin between two cars (by instance id); counts once per pair and episode.</summary>
    public void TrafficContact(int a, int b)
    {
        long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        double now = Clock?.Invoke() ?? 0;
        ForgetOldContacts(now);
        if (_lastContact.TryGetValue(key, out double last) && now - last < CollisionGap) { _lastContact[key] = now; return; }
        _lastContact[key] = now;
        TrafficCollisions++;
    }

    /// <summary>A contact begin with the player's car; counts once per car and episode.</summary>
    /// <summary>Past this many remembered contacts, the ones over a gap old are dropped (cars come and go with new ids).</summary>
    private const int ContactMemory = 256;

    private void ForgetOldContacts(double now)
    {
        if (_lastContact.Count < ContactMemory) return;
        foreach (var (key, at) in _lastContact)
            if (now - at >= CollisionGap) _lastContact.Remove(key);
    }

    public void PlayerContact(int car)
    {
        long key = -1L - car;
        double now = Clock?.Invoke() ?? 0;
        ForgetOldContacts(now);
        if (_lastContact.TryGetValue(key, out double last) && now - last < CollisionGap) { _lastContact[key] = now; return; }
        _lastContact[key] = now;
        PlayerCollisions++;
    }
}
