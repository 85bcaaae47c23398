namespace Zelmar.Desktop.Text;

/// <summary>
/// A cache bounded by entry count and by total size, that drops its least recently used entries first and
/// hands each dropped value to <c>onEvict</c> (to unload a texture). An entry used in the current frame is
/// never dropped, since the frame's draw calls may still refer to it: the bound can be passed for a frame
/// that needs more than it allows. One thread only.
/// </summary>
public sealed class LruCache<TKey, TValue> where TKey : notnull
{
    private sealed class Entry(TKey key, TValue value, long size)
    {
        public readonly TKey Key = key;
        public readonly TValue Value = value;
        public readonly long Size = size;
        public long Frame;
    }

    private readonly Dictionary<TKey, LinkedListNode<Entry>> _map = [];
    private readonly LinkedList<Entry> _order = new(); // most recently used first
    private readonly Func<TValue, long> _sizeOf;
    private readonly Action<TKey, TValue> _onEvict;
    private long _frame;

    public LruCache(int maxEntries, long maxSize, Func<TValue, long> sizeOf, Action<TKey, TValue> onEvict)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxEntries);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSize);
        MaxEntries = maxEntries;
        MaxSize = maxSize;
        _sizeOf = sizeOf;
        _onEvict = onEvict;
    }

    public int MaxEntries { get; }
    public long MaxSize { get; }
    public int Count => _map.Count;
    public long Size { get; private set; }

    /// <summary>Starts a new frame: entries used before now may be dropped again.</summary>
    public void NextFrame() => _frame++;

    public bool ContainsKey(TKey key) => _map.ContainsKey(key);

    /// <summary>Finds an entry and marks it used now.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (!_map.TryGetValue(key, out var node))
        {
            value = default!;
            return false;
        }
        Touch(node);
        value = node.Value.Value;
        return true;
    }

    /// <summary>Adds (or replaces) an entry, marked used now, then drops old entries down to the bounds.</summary>
    public void Add(TKey key, TValue value)
    {
        if (_map.Remove(key, out var old))
        {
            _order.Remove(old);
            Size -= old.Value.Size;
            _onEvict(old.Value.Key, old.Value.Value);
        }
        var entry = new Entry(key, value, Math.Max(0, _sizeOf(value))) { Frame = _frame };
        _map[key] = _order.AddFirst(entry);
        Size += entry.Size;
        Trim();
    }

    /// <summary>Drops every entry.</summary>
    public void Clear()
    {
        foreach (var entry in _order)
            _onEvict(entry.Key, entry.Value);
        _order.Clear();
        _map.Clear();
        Size = 0;
    }

    private void Touch(LinkedListNode<Entry> node)
    {
        node.Value.Frame = _frame;
        if (!ReferenceEquals(_order.First, node))
        {
            _order.Remove(node);
            _order.AddFirst(node);
        }
    }

    private void Trim()
    {
        while ((_map.Count > MaxEntries || Size > MaxSize) && _order.Last is { } last && last.Value.Frame != _frame)
        {
            _order.RemoveLast();
            _map.Remove(last.Value.Key);
            Size -= last.Value.Size;
            _onEvict(last.Value.Key, last.Value.Value);
        }
    }
}
