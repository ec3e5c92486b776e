namespace Game.Vehicle;

/// <summary>A part of a car that is connected to its car root.</summary>
public interface IMovra_Component
{
    void Initialize(Movra_CarController connectedCarController);
}
