namespace Zelmar.Server.Rooms;

/// <summary>
/// A first-in first-out queue kept in segments of a fixed, small size instead of one array that doubles: a
/// room's stored calls run to thousands, and a doubling array copied them all at each step and, past 85 KB,
/// landed on the large object heap, whose allocations start full collections.
/// </summary>
internal sealed class SegmentedQueue<T>
{
    private const int SegmentSize = 256;

    private sealed class Segment
    {
        public readonly T[] Items = new T[SegmentSize];
        public Segment? Next;
    }

    private Segment? _head;
    private Segment? _tail;
    private int _headIndex;
    private int _tailIndex;
    private int _segments;

    public int Count { get; private set; }

    /// <summary>The places the segments hold (the memory the queue takes, in items).</summary>
    public long Capacity => (long)_segments * SegmentSize;

    public void Enqueue(T item)
    {
        if (_tail is null || _tailIndex == SegmentSize)
        {
            var segment = new Segment();
            if (_tail is null)
                _head = segment;
            else
                _tail.Next = segment;
            _tail = segment;
            _tailIndex = 0;
            _segments++;
        }
        _tail.Items[_tailIndex++] = item;
        Count++;
    }

    public T Dequeue()
    {
        if (Count == 0 || _head is null)
            throw new InvalidOperationException("the queue is empty");
        var item = _head.Items[_headIndex];
        _head.Items[_headIndex++] = default!;
        Count--;
        if (_headIndex == SegmentSize || Count == 0)
        {
            if (Count == 0)
            {
                // The last segment is kept for the next item.
                _head = _tail;
                _headIndex = _tailIndex = 0;
                if (_head is not null)
                    _segments = 1;
            }
            else
            {
                _head = _head.Next;
                _headIndex = 0;
                _segments--;
            }
        }
        return item;
    }

    /// <summary>The items, oldest first.</summary>
    public IEnumerable<T> Items()
    {
        var segment = _head;
        var index = _headIndex;
        for (var left = Count; left > 0; left--)
        {
            if (index == SegmentSize)
            {
                segment = segment!.Next;
                index = 0;
            }
            yield return segment!.Items[index++];
        }
    }
}
