/*
 * Passes mixer commands from one producer thread to one consumer thread through a fixed ring,
 * where each side writes only its own index.
 */
namespace Platform.Audio;

/// <summary>Single-producer single-consumer ring of mixer commands; never blocks, never allocates.</summary>
internal sealed class CommandQueue
{
    private readonly MixCommand[] _items;
    private int _head; // written by the consumer
    private int _tail; // written by the producer

    public CommandQueue(int capacity) => _items = new MixCommand[capacity];

    public bool TryPush(in MixCommand c)
    {
        int tail = _tail;
        int next = tail + 1 == _items.Length ? 0 : tail + 1;
        // Equal indices mean empty, so one slot stays unused: capacity 8 holds 7 commands.
        if (next == Volatile.Read(ref _head)) return false;
        _items[tail] = c;
        // Written after the item, so a consumer that sees the new tail also sees the command.
        Volatile.Write(ref _tail, next);
        return true;
    }

    public bool TryPop(out MixCommand c)
    {
        int head = _head;
        if (head == Volatile.Read(ref _tail))
        {
            c = default;
            return false;
        }
        c = _items[head];
        _items[head] = default;
        Volatile.Write(ref _head, head + 1 == _items.Length ? 0 : head + 1);
        return true;
    }
}
