using Platform.Core;

namespace Game.Vehicle;

/// <summary>Caps the speed per gear by cutting the engine's fuel.</summary>
[ExecutionOrder(-3)]
public sealed class Movra_Limiter : Movra_Component
{
    public float[] limitSpeedAtGear = [];
    public bool limitingNow;
    private bool _cutByLimiter;

    public override void Reload()
    {
        limitingNow = false;
        _cutByLimiter = false;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        var gearbox = car?.Gearbox;
        var engine = car?.Engine;
        if (car == null || gearbox == null) return;
        int gear = gearbox.currentGear;
        limitingNow = (uint)gear < (uint)limitSpeedAtGear.Length && MathF.Abs(car.speed) > limitSpeedAtGear[gear];
        if (engine == null) return;
        // Cut the fuel while limiting and release only our own cut, so the rev limiter's cut survives.
        if (limitingNow) engine.cutFuel = true;
        else if (_cutByLimiter) engine.cutFuel = false;
        _cutByLimiter = limitingNow;
    }
}
