/*
 * Holds what RoutineScheduler needs to continue a routine: its nested enumerators, innermost on
 * top, and the kind and data of its present wait. Stopping does not touch the scheduler's lists;
 * the scheduler skips and drops the routine on its next pass.
 */
using System.Collections;

namespace Platform.Core;

/// <summary>A running routine: the handle returned by StartRoutine, stoppable at any time.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineWait WaitKind;
    internal double WakeTime;
    internal WaitUntil? Condition;
    internal Routine? Awaited;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        MarkStopped();
        Owner.ForgetRoutine(this);
    }

    /// <summary>
    /// Ends the routine without telling its owner, which Stop does.
    /// </summary>
    internal void MarkStopped()
    {
        IsRunning = false;
        Stack.Clear();
        WaitKind = RoutineWait.None;
    }
}

internal enum RoutineWait
{
    None,
    Frame,
    Seconds,
    Step,
    Until,
    Routine,
}
