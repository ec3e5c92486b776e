using Content.Cars;
using Game.Scene;
using Platform.Core;

namespace MovraCity;

/// <summary>Writes one telemetry line per physics step of whatever car the player drives.</summary>
public sealed class PlayerTelemetry(TelemetryWriter writer) : EngineSystem, IDisposable
{
    private double _time;

    // after the physics world has stepped
    public override int Order => 900;

    protected override void Step(float dt)
    {
        _time += dt;
        var car = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (car != null) writer.Write((float)_time, car);
    }

    protected override void OnDetach() => Dispose();

    public void Dispose() => writer.Dispose();
}
