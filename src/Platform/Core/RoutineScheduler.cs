/*
 * Runs each routine from wait to wait: Start and the two resume methods call Advance, which moves
 * the enumerator on top of the routine's stack and files the routine in the step or frame list
 * according to what it yielded. A resume pass swaps its list for an empty spare before going
 * through it, so a routine that waits again is filed for a later pass.
 */
using System.Collections;

namespace Platform.Core;

/// <summary>Resumes a scene's routines at the physics step, the frame, or when their seconds are up.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private List<Routine> _stepWaiters = [];
    private List<Routine> _frameWaiters = [];
    private List<Routine> _spareStep = [];
    private List<Routine> _spareFrame = [];

    internal RoutineScheduler(Scene scene) => _scene = scene;

    /// <summary>
    /// Includes stopped routines that no pass has dropped yet.
    /// </summary>
    public int Count => _stepWaiters.Count + _frameWaiters.Count;

    /// <summary>
    /// Runs the body up to its first wait before returning.
    /// </summary>
    internal void Start(Routine r) => Advance(r);

    internal void Clear()
    {
        _stepWaiters.Clear();
        _frameWaiters.Clear();
    }

    private double Now => _scene.Engine?.Clock.Time ?? 0;

    /// <summary>Runs the routine until its next wait and files it under that wait.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Owner.IsDestroyed) { r.Stop(); return; }
            if (r.Stack.Count == 0) { r.Stop(); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Scene.ReportException(r.Owner, e);
                r.Stop();
                return;
            }
            // The body may have stopped its own routine, which emptied the stack; going on would
            // pop from an empty stack.
            if (!r.IsRunning) return;
            if (!moved)
            {
                // A finished nested enumerator hands control back to the one below it in the same
                // call, without waiting a frame. When the last one is popped, the next turn of the
                // loop stops the routine.
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    File(r, RoutineWait.Frame);
                    return;
                case WaitForSeconds s:
                    r.WakeTime = Now + s.Seconds;
                    File(r, RoutineWait.Seconds);
                    return;
                case WaitUntil u:
                    // A condition that already holds costs no frame: the loop moves straight on.
                    // The same goes for awaiting a routine that has ended.
                    if (SafeCheck(r, u)) continue;
                    r.Condition = u;
                    File(r, RoutineWait.Until);
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Awaited = other;
                    File(r, RoutineWait.Routine);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Compared by reference with the one shared instance; an unknown yielded value
                    // waits a frame, as null does.
                    if (ReferenceEquals(top.Current, Wait.ForStep)) File(r, RoutineWait.Step);
                    else File(r, RoutineWait.Frame);
                    return;
            }
        }
    }

    private static bool SafeCheck(Routine r, WaitUntil u)
    {
        try { return u.Condition(); }
        catch (Exception e)
        {
            Scene.ReportException(r.Owner, e);
            r.Stop();
            return false;
        }
    }

    private void File(Routine r, RoutineWait kind)
    {
        r.WaitKind = kind;
        if (kind == RoutineWait.Step) _stepWaiters.Add(r);
        else _frameWaiters.Add(r);
    }

    /// <summary>After each physics step: resume the routines that waited for it.</summary>
    internal void ResumeAfterStep()
    {
        if (_stepWaiters.Count == 0) return;
        var batch = _stepWaiters;
        // Advance may add to the waiting list, which would break a loop over that same list. A
        // routine that yields another step wait therefore runs once per step.
        _stepWaiters = _spareStep;
        foreach (var r in batch)
            if (r.IsRunning && r.WaitKind == RoutineWait.Step) Advance(r);
        batch.Clear();
        _spareStep = batch;
    }

    /// <summary>After the per-frame calls: resume frame waiters, and seconds waiters whose time has come.</summary>
    internal void ResumeAfterFrame()
    {
        if (_frameWaiters.Count == 0) return;
        var batch = _frameWaiters;
        _frameWaiters = _spareFrame;
        double now = Now;
        foreach (var r in batch)
        {
            if (!r.IsRunning) continue;
            // A wait of 0.5 s begun at time 2.0 ends on the first pass at 2.5 or later, and the
            // 1e-9 absorbs rounding. An awaited routine that ends earlier in this pass releases
            // its waiter in the same pass, otherwise in the next one.
            bool ready = r.WaitKind switch
            {
                RoutineWait.Frame => true,
                RoutineWait.Seconds => now + 1e-9 >= r.WakeTime,
                RoutineWait.Until => r.Condition is { } c && SafeCheck(r, c),
                RoutineWait.Routine => r.Awaited is not { IsRunning: true },
                _ => false,
            };
            // SafeCheck stops the routine when its condition throws, so it must not be filed
            // again.
            if (!r.IsRunning) continue;
            if (ready) Advance(r);
            else _frameWaiters.Add(r);
        }
        batch.Clear();
        _spareFrame = batch;
    }
}
