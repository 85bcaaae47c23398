using System.Buffers.Binary;

namespace Zelmar.Server.Rooms;

/// <summary>
/// Messages kept in the order they happened, each with its sequence number and sender, one after another
/// in blocks of native memory (<see cref="NativeBlock"/>): a room keeps thousands of calls, and as arrays
/// of the collector's heap each of them was an object to find and move while the room lived. The oldest
/// go first; a block goes when its last message has gone. Blocks start small and grow to a bound, so a
/// room that keeps little holds little.
/// </summary>
internal sealed class KeptLog : IDisposable
{
    private const int FirstBlock = 1024;
    private const int LargestBlock = 16 * 1024;
    // Before each message: its sequence number, its sender, its length.
    private const int HeaderBytes = 8 + 4 + 4;

    private readonly List<NativeBlock> _blocks = [];
    // Where the oldest message starts in the first block.
    private int _oldestAt;
    private int _nextSize = FirstBlock;

    public int Count { get; private set; }

    /// <summary>Bytes of the messages' wire forms.</summary>
    public long Bytes { get; private set; }

    /// <summary>Bytes of the blocks held.</summary>
    public long HeldBytes { get; private set; }

    public void Add(long seq, int sender, ReadOnlySpan<byte> message)
    {
        var length = HeaderBytes + message.Length;
        if (_blocks.Count == 0 || _blocks[^1].Free < length)
        {
            var block = new NativeBlock(Math.Max(_nextSize, length));
            _blocks.Add(block);
            HeldBytes += block.Capacity;
            _nextSize = Math.Min(_nextSize * 2, LargestBlock);
        }
        var record = _blocks[^1].Append(length);
        BinaryPrimitives.WriteInt64LittleEndian(record, seq);
        BinaryPrimitives.WriteInt32LittleEndian(record[8..], sender);
        BinaryPrimitives.WriteInt32LittleEndian(record[12..], message.Length);
        message.CopyTo(record[HeaderBytes..]);
        Count++;
        Bytes += message.Length;
    }

    /// <summary>Lets the oldest message go, and its block when it was the block's last.</summary>
    public void DropOldest()
    {
        if (Count == 0)
            throw new InvalidOperationException("the log is empty");
        var first = _blocks[0];
        var length = BinaryPrimitives.ReadInt32LittleEndian(first.GetSpan()[(_oldestAt + 12)..]);
        _oldestAt += HeaderBytes + length;
        Count--;
        Bytes -= length;
        if (_oldestAt == first.Written && (_blocks.Count > 1 || Count == 0))
        {
            _blocks.RemoveAt(0);
            HeldBytes -= first.Capacity;
            ((IDisposable)first).Dispose();
            _oldestAt = 0;
        }
    }

    /// <summary>
    /// The messages, oldest first. Their bytes are valid until the log changes: whoever reads them copies
    /// them before the room handles anything else.
    /// </summary>
    public IEnumerable<(long Seq, int Sender, ReadOnlyMemory<byte> Message)> Entries()
    {
        var at = _oldestAt;
        foreach (var block in _blocks)
        {
            for (; at < block.Written;)
            {
                var header = block.GetSpan().Slice(at, HeaderBytes);
                var seq = BinaryPrimitives.ReadInt64LittleEndian(header);
                var sender = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
                var length = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
                yield return (seq, sender, block.Memory.Slice(at + HeaderBytes, length));
                at += HeaderBytes + length;
            }
            at = 0;
        }
    }

    /// <summary>Frees every block: the room is over.</summary>
    public void Dispose()
    {
        foreach (var block in _blocks)
            ((IDisposable)block).Dispose();
        _blocks.Clear();
        _oldestAt = 0;
        Count = 0;
        Bytes = HeldBytes = 0;
    }
}
