/*
 * Keeps the event with the smallest key at index 0 of an array in which the children of index i
 * sit at 2i+1 and 2i+2. Each move writes the new position to the event's HeapIndex, which lets
 * Remove go straight to an event without a search. Slot tells which heap holds the event and is
 * reset on removal.
 */
namespace Archipel.Time;

/// <summary>
/// A binary min-heap of events by <see cref="GameTimeEvent.Key"/>. Keys are kept beside the
/// references so that sifting compares without touching the events, and sifting moves a hole
/// instead of swapping.
/// </summary>
internal sealed class EventHeap
{
    private Node[] nodes;
    private readonly QueueSlot slot;

    public EventHeap(QueueSlot slot, int capacity = 64)
    {
        this.slot = slot;
        nodes = new Node[Math.Max(capacity, 4)];
    }

    public int Count { get; private set; }

    public GameTimeEvent Min => nodes[0].Event;

    /// <summary>Adds the held events to <paramref name="into"/>, in heap order.</summary>
    public void CopyTo(List<GameTimeEvent> into)
    {
        for (var i = 0; i < Count; i++)
        {
            into.Add(nodes[i].Event);
        }
    }

    /// <summary>
    /// The tick is the upper half of the key, and the signed shift keeps a negative tick negative.
    /// On an empty heap this reads 0, so check Count first.
    /// </summary>
    public int MinTick => (int)(nodes[0].Key >> 32);

    public void Insert(GameTimeEvent gameTimeEvent)
    {
        if (Count == nodes.Length)
        {
            Array.Resize(ref nodes, nodes.Length * 2);
        }

        gameTimeEvent.Slot = slot;
        SiftUp(Count++, new Node(gameTimeEvent.Key, gameTimeEvent));
    }

    public GameTimeEvent PopMin()
    {
        var min = nodes[0].Event;
        RemoveAt(0);
        return min;
    }

    public void Remove(GameTimeEvent gameTimeEvent) => RemoveAt(gameTimeEvent.HeapIndex);

    private void RemoveAt(int index)
    {
        var removed = nodes[index].Event;
        removed.Slot = QueueSlot.None;
        removed.HeapIndex = -1;

        var last = --Count;
        var moved = nodes[last];
        // Clears the vacated entry so the array does not keep a removed event alive.
        nodes[last] = default;
        if (index == last)
        {
            return;
        }

        // The last node may come from another branch and be smaller than the hole's parent. With
        // keys 1, 10, 2, 11, 12, 3, 4, removing 11 at index 3 moves 4 beneath 10, so it must rise.
        if (index > 0 && moved.Key < nodes[(index - 1) >> 1].Key)
        {
            SiftUp(index, moved);
        }
        else
        {
            SiftDown(index, moved);
        }
    }

    private void SiftUp(int index, Node node)
    {
        var array = nodes;
        while (index > 0)
        {
            var parent = (index - 1) >> 1;
            var parentNode = array[parent];
            if (parentNode.Key <= node.Key)
            {
                break;
            }

            array[index] = parentNode;
            parentNode.Event.HeapIndex = index;
            index = parent;
        }

        array[index] = node;
        node.Event.HeapIndex = index;
    }

    private void SiftDown(int index, Node node)
    {
        var array = nodes;
        var count = Count;
        while (true)
        {
            var child = (index << 1) + 1;
            if (child >= count)
            {
                break;
            }

            var childNode = array[child];
            var right = child + 1;
            // The smaller child moves up, otherwise it would end up beneath its larger sibling.
            if (right < count && array[right].Key < childNode.Key)
            {
                child = right;
                childNode = array[right];
            }

            if (node.Key <= childNode.Key)
            {
                break;
            }

            array[index] = childNode;
            childNode.Event.HeapIndex = index;
            index = child;
        }

        array[index] = node;
        node.Event.HeapIndex = index;
    }

    private readonly record struct Node(long Key, GameTimeEvent Event);
}
