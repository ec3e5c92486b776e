using Platform.Core;

namespace Game.Vehicle;

/// <summary>Caps the speed per gear by cutting the engine's fuel.</summary>
[ExecutionOrder(-3)]
public sealed class Movra_Limiter : Movra_Component
{
    public float[] limitSpeedAtGear = [];
    public bool limitingNow;

    public override void Reload()
    {
        limitingNow = false;
        if (CarController?.Engine is { } engine) engine.limiterCutFuel = false;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        var gearbox = car?.Gearbox;
        if (car == null || gearbox == null) return;
        int gear = gearbox.currentGear;
        limitingNow = (uint)gear < (uint)limitSpeedAtGear.Length && MathF.Abs(car.speed) > limitSpeedAtGear[gear];
        // its own flag: the rev limiter rewrites cutFuel every step and would undo this cut
        if (car.Engine is { } engine) engine.limiterCutFuel = limitingNow;
    }
}
