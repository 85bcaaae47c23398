using System.Buffers;
using MessagePack;
using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// Messages a room keeps, written one after another into a few larger arrays instead of one array each.
/// A room keeps thousands of calls for members that come later or come back, and as separate arrays each
/// of them was an object the collector had to find and move on every collection while the room lived;
/// here a chunk holds some hundreds. A message is a slice of its chunk, and a chunk lives as long as
/// anything (the room's store, a connection's outbox) holds one of its slices. Chunks are made on the
/// pinned heap: what a room keeps lives long, and there it is never copied from generation to generation.
/// </summary>
internal sealed class WireChunks
{
    private const int FirstChunk = 2 * 1024;
    private const int LargestChunk = 32 * 1024;

    // A message must be one slice of one chunk, and its length is known only once it is written: it is
    // written here first and the chunk gets its exact bytes. A room is handled by one thread at a time, so
    // one buffer per thread serves.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _scratch;

    private byte[] _chunk = [];
    private int _written;
    private int _nextSize = FirstChunk;

    /// <summary>The current chunk's room not yet written.</summary>
    public int SpareBytes => _chunk.Length - _written;

    /// <summary>Writes a server message in wire form into the current chunk and returns its bytes there.</summary>
    public ReadOnlyMemory<byte> Add(ServerMessage message)
    {
        var scratch = _scratch ??= new ArrayBufferWriter<byte>(256);
        scratch.ResetWrittenCount();
        MessagePackSerializer.Serialize(scratch, message, Wire.Options);
        var bytes = scratch.WrittenSpan;
        if (_chunk.Length - _written < bytes.Length)
        {
            _chunk = GC.AllocateUninitializedArray<byte>(Math.Max(_nextSize, bytes.Length), pinned: true);
            _written = 0;
            _nextSize = Math.Min(_nextSize * 2, LargestChunk);
        }
        bytes.CopyTo(_chunk.AsSpan(_written));
        var slice = _chunk.AsMemory(_written, bytes.Length);
        _written += bytes.Length;
        return slice;
    }
}
