/*
 * Queues navigation steps and hands them out in call order, one per ReadNavigation, so a Move
 * followed by a Submit takes two reads. An empty queue yields the default sample, without submit
 * or cancel.
 */
namespace Platform.UI;

/// <summary>Navigation queued by code; one queued step is delivered per frame.</summary>
public sealed class ScriptedNavigationSource : INavigationSource
{
    private readonly Queue<NavigationSample> _queue = new();

    public void Move(MoveDirection direction) => _queue.Enqueue(new NavigationSample(direction, false, false));
    public void Submit() => _queue.Enqueue(new NavigationSample(MoveDirection.None, true, false));
    public void Cancel() => _queue.Enqueue(new NavigationSample(MoveDirection.None, false, true));

    public NavigationSample ReadNavigation() => _queue.Count > 0 ? _queue.Dequeue() : default;
}
