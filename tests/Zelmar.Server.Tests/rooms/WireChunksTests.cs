using System.Runtime.InteropServices;
using MessagePack;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>Kept calls share chunks: each must stay whole and unchanged while later ones are written.</summary>
public class WireChunksTests
{
    [Fact]
    public void Messages_written_across_chunk_ends_and_larger_than_a_chunk_read_back_whole_and_unchanged()
    {
        var chunks = new WireChunks();
        var random = new Random(5);
        var written = new List<(ReadOnlyMemory<byte> Bytes, CallDelivered Call)>();
        for (var seq = 1; seq <= 3_000; seq++)
        {
            // Mostly small calls as a table sends them, now and then one larger than the first chunks.
            var large = seq % 500 == 0;
            var args = Enumerable.Range(0, large ? WireLimits.MaxCallArguments : 2)
                .Select(i => WireValue.Of(new string((char)('a' + i % 26), large ? WireLimits.MaxStringValueLength : random.Next(0, 200))))
                .Prepend(WireValue.Of(seq)).ToArray();
            var call = new CallDelivered(seq, 1 + seq % 4, 1001, "CmdActivePicIdAndName", CallTarget.AllBuffered, args);
            written.Add((chunks.Add(call), call));
        }

        // The chunks hold the messages with little room to spare: a new chunk is started only when the
        // next message does not fit, and chunks grow to a bound.
        var chunkBytes = written.Select(w => MemoryMarshal.TryGetArray(w.Bytes, out var segment) ? segment.Array! : throw new InvalidOperationException())
            .Distinct().Sum(chunk => (long)chunk.Length);
        var messageBytes = written.Sum(w => (long)w.Bytes.Length);
        Assert.InRange(chunkBytes, messageBytes, 2 * messageBytes + 32 * 1024);

        foreach (var (bytes, call) in written)
        {
            Assert.Equal(Wire.Encode(call), bytes.ToArray());
            var back = Assert.IsType<CallDelivered>(MessagePackSerializer.Deserialize<ServerMessage>(bytes, Wire.Options));
            Assert.Equal(call.Seq, back.Seq);
        }
    }
}
