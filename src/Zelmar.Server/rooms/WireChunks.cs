using System.Buffers;
using MessagePack;
using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// Messages a room keeps, written one after another into a few larger arrays instead of one array each.
/// A room keeps thousands of calls for members that come later or come back, and as separate arrays each
/// of them was an object the collector had to find and move on every collection while the room lived;
/// here a chunk holds some hundreds. A message is a slice of its chunk, and a chunk lives as long as
/// anything (the room's store, a connection's outbox) holds one of its slices.
/// </summary>
internal sealed class WireChunks : IBufferWriter<byte>
{
    private const int FirstChunk = 2 * 1024;
    private const int LargestChunk = 32 * 1024;

    private byte[] _chunk = [];
    private int _written;
    private int _messageStart;
    private int _nextSize = FirstChunk;

    /// <summary>Writes a server message in wire form into the current chunk and returns its bytes there.</summary>
    public ReadOnlyMemory<byte> Add(ServerMessage message)
    {
        _messageStart = _written;
        MessagePackSerializer.Serialize(this, message, Wire.Options);
        return _chunk.AsMemory(_messageStart, _written - _messageStart);
    }

    public void Advance(int count) => _written += count;

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _chunk.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _chunk.AsSpan(_written);
    }

    /// <summary>A message is one slice: when the chunk is full, the part written so far moves to a new one.</summary>
    private void Reserve(int sizeHint)
    {
        var needed = Math.Max(sizeHint, 1);
        if (_chunk.Length - _written >= needed)
            return;
        var partial = _written - _messageStart;
        var size = Math.Max(_nextSize, (partial + needed) * 2);
        _nextSize = Math.Min(_nextSize * 2, LargestChunk);
        var next = new byte[size];
        _chunk.AsSpan(_messageStart, partial).CopyTo(next);
        _chunk = next;
        _messageStart = 0;
        _written = partial;
    }
}
