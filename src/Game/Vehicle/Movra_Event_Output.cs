using Platform.Core;

namespace Game.Vehicle;

/// <summary>The authored hand-over from a drivetrain stage to the next stages' ReceiveOutput.</summary>
public sealed class Movra_Event_Output : ICloneRemappable
{
    private AuthoredEvent<Movra_Output> _event = new();

    /// <summary>Number of authored receivers.</summary>
    public int PersistentListenerCount => _event.PersistentListenerCount;

    /// <summary>Authors a receiver (car data, not run-time subscription).</summary>
    public void AddPersistentListener(Action<Movra_Output> receiver) => _event.AddPersistentListener(receiver);

    public void Invoke(Movra_Output output) => _event.Invoke(output);

    public object CloneRemapped(Func<object?, object?> remap) =>
        new Movra_Event_Output { _event = (AuthoredEvent<Movra_Output>)_event.CloneRemapped(remap) };
}
