using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>Moves a car that touches it to <see cref="transportToHere"/>, stopping it and turning it as set.</summary>
public sealed class Movra_TransportOnTrigger : Component
{
    public Transform? transportToHere;
    public bool resetVelocity = true;
    public bool resetRotation = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (transportToHere == null) return;
        var car = TrackProps.CarOf(other);
        if (car == null) return;
        var rotation = resetRotation ? transportToHere.Rotation : car.Transform.Rotation;
        Movra.Transport(car, transportToHere.Position, rotation, resetVelocity);
    }
}
