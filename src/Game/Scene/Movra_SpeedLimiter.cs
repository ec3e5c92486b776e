using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>
/// Slows a car inside it by linear damping that grows with its speed (2 at 100 km/h). Each car's own
/// damping is captured when the limiter first touches it and given back to that car when it leaves.
/// </summary>
public sealed class Movra_SpeedLimiter : Component
{
    /// <summary>The damping of the first car the limiter captured; −1 before any.</summary>
    private float defaultDrag = -1f;
    private readonly Dictionary<Movra_CarController, float> _captured = [];

    public float DefaultDrag => defaultDrag;

    /// <summary>Cars inside the limiter now, with the damping each gets back.</summary>
    public IReadOnlyDictionary<Movra_CarController, float> Captured => _captured;

    protected override void OnTriggerStay(Collider other)
    {
        var car = TrackProps.CarOf(other);
        if (car == null || car.Rigid is not { } body) return;
        if (!_captured.ContainsKey(car))
        {
            _captured[car] = body.drag;
            if (defaultDrag == -1f) defaultDrag = body.drag;
        }
        // backwards as forwards: the faster the car, the harder it is slowed
        body.drag = MathF.Abs(car.speed) * 0.02f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = TrackProps.CarOf(other);
        if (car == null) return;
        // a car that leaves without ever being captured keeps the damping it has
        if (!_captured.Remove(car, out float own)) return;
        if (car.Rigid is { } body) body.drag = own;
    }
}
