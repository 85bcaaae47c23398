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
    // Before each message, as variable-length numbers: how far its sequence number is past the previous
    // message's, its sender, its length. A call of the table is some 26 bytes; its header is 3 or 4.
    private const int LongestHeader = 3 * 10;

    private readonly List<NativeBlock> _blocks = [];
    // Where the oldest message starts in the first block, and its sequence number.
    private int _oldestAt;
    private long _oldestSeq;
    private long _newestSeq;
    private int _nextSize = FirstBlock;

    public int Count { get; private set; }

    /// <summary>Bytes of the messages' wire forms.</summary>
    public long Bytes { get; private set; }

    /// <summary>Bytes of the blocks held.</summary>
    public long HeldBytes { get; private set; }

    /// <summary>Keeps a message; sequence numbers only grow.</summary>
    public void Add(long seq, int sender, ReadOnlySpan<byte> message)
    {
        if (Count > 0 && seq <= _newestSeq)
            throw new ArgumentOutOfRangeException(nameof(seq), $"message {seq} is not after {_newestSeq}");
        Span<byte> header = stackalloc byte[LongestHeader];
        var headerLength = VarInt.Write(header, Count == 0 ? 0 : (ulong)(seq - _newestSeq));
        headerLength += VarInt.Write(header[headerLength..], (uint)sender);
        headerLength += VarInt.Write(header[headerLength..], (uint)message.Length);
        var length = headerLength + message.Length;
        if (_blocks.Count == 0 || _blocks[^1].Free < length)
        {
            var block = new NativeBlock(Math.Max(_nextSize, length));
            _blocks.Add(block);
            HeldBytes += block.Capacity;
            _nextSize = Math.Min(_nextSize * 2, LargestBlock);
        }
        var record = _blocks[^1].Append(length);
        header[..headerLength].CopyTo(record);
        message.CopyTo(record[headerLength..]);
        if (Count == 0)
            _oldestSeq = seq;
        _newestSeq = seq;
        Count++;
        Bytes += message.Length;
    }

    /// <summary>Lets the oldest message go, and its block when it was the block's last.</summary>
    public void DropOldest()
    {
        if (Count == 0)
            throw new InvalidOperationException("the log is empty");
        var first = _blocks[0];
        var (_, _, length, next) = ReadHeader(first, _oldestAt);
        _oldestAt = next + length;
        Count--;
        Bytes -= length;
        if (_oldestAt == first.Written && (_blocks.Count > 1 || Count == 0))
        {
            _blocks.RemoveAt(0);
            HeldBytes -= first.Capacity;
            ((IDisposable)first).Dispose();
            _oldestAt = 0;
        }
        if (Count > 0)
            _oldestSeq += (long)ReadHeader(_blocks[0], _oldestAt).SeqStep;
    }

    /// <summary>
    /// The messages, oldest first. Their bytes are valid until the log changes: whoever reads them copies
    /// them before the room handles anything else.
    /// </summary>
    public IEnumerable<(long Seq, int Sender, ReadOnlyMemory<byte> Message)> Entries()
    {
        var at = _oldestAt;
        var seq = _oldestSeq;
        var first = true;
        foreach (var block in _blocks)
        {
            for (; at < block.Written;)
            {
                var (step, sender, length, start) = ReadHeader(block, at);
                if (!first)
                    seq += (long)step;
                first = false;
                yield return (seq, sender, block.Memory.Slice(start, length));
                at = start + length;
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

    private static (ulong SeqStep, int Sender, int Length, int MessageAt) ReadHeader(NativeBlock block, int at)
    {
        var bytes = block.GetSpan()[at..block.Written];
        var read = VarInt.Read(bytes, out var step);
        read += VarInt.Read(bytes[read..], out var sender);
        read += VarInt.Read(bytes[read..], out var length);
        return (step, (int)sender, (int)length, at + read);
    }
}

/// <summary>Unsigned numbers in seven-bit groups, low first, the high bit set on all but the last.</summary>
internal static class VarInt
{
    public static int Write(Span<byte> into, ulong value)
    {
        var at = 0;
        while (value >= 0x80)
        {
            into[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        into[at++] = (byte)value;
        return at;
    }

    public static int Read(ReadOnlySpan<byte> from, out ulong value)
    {
        value = 0;
        for (var at = 0; at < 10; at++)
        {
            var b = from[at];
            value |= (ulong)(b & 0x7F) << (7 * at);
            if (b < 0x80)
                return at + 1;
        }
        throw new InvalidDataException("a number of more than ten groups");
    }
}
