using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>A room's kept calls live in blocks of native memory: each must read back whole, in order, across block ends, while the oldest go.</summary>
public class KeptLogTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Random_runs_of_adds_and_drops_read_back_as_a_plain_queue_would(int seed)
    {
        var random = new Random(seed);
        using var log = new KeptLog();
        var expected = new Queue<(long Seq, int Sender, byte[] Message)>();
        for (var seq = 1L; seq <= 20_000; seq++)
        {
            // Long runs one way or the other, so the log fills many blocks and empties to nothing; now and
            // then a message larger than any block.
            var adding = (seq / 700) % 3 != 2;
            if (adding || expected.Count == 0)
            {
                var message = new byte[random.Next(20) == 0 ? 20_000 : random.Next(0, 300)];
                random.NextBytes(message);
                var sender = random.Next(1, 5);
                log.Add(seq, sender, message);
                expected.Enqueue((seq, sender, message));
            }
            else
            {
                log.DropOldest();
                expected.Dequeue();
            }
            Assert.Equal(expected.Count, log.Count);
            Assert.Equal(expected.Sum(e => (long)e.Message.Length), log.Bytes);
            if (random.Next(400) == 0)
                AssertHolds(expected, log);
        }
        AssertHolds(expected, log);
    }

    [Fact]
    public void Blocks_go_as_their_messages_go_and_all_go_when_the_room_is_over()
    {
        var log = new KeptLog();
        for (var seq = 1; seq <= 2_000; seq++)
            log.Add(seq, 1, new byte[100]);
        var full = log.HeldBytes;
        Assert.InRange(full, log.Bytes, 2 * log.Bytes + 16 * 1024);

        for (var i = 0; i < 1_500; i++)
            log.DropOldest();
        Assert.InRange(log.HeldBytes, 1, full / 2);
        Assert.Equal(Enumerable.Range(1_501, 500).Select(s => (long)s), log.Entries().Select(e => e.Seq));

        log.Dispose();
        Assert.Equal(0, log.Count);
        Assert.Equal(0, log.HeldBytes);
        Assert.Empty(log.Entries());
    }

    [Theory]
    [InlineData(0UL, 1)]
    [InlineData(127UL, 1)]
    [InlineData(128UL, 2)]
    [InlineData(16_383UL, 2)]
    [InlineData(16_384UL, 3)]
    [InlineData(uint.MaxValue, 5)]
    [InlineData(ulong.MaxValue, 10)]
    public void Header_numbers_read_back_as_written_in_as_few_bytes_as_they_need(ulong value, int bytes)
    {
        var buffer = new byte[10];

        Assert.Equal(bytes, VarInt.Write(buffer, value));
        Assert.Equal(bytes, VarInt.Read(buffer, out var back));
        Assert.Equal(value, back);
    }

    private static void AssertHolds(Queue<(long Seq, int Sender, byte[] Message)> expected, KeptLog log)
    {
        var read = log.Entries().Select(e => (e.Seq, e.Sender, e.Message.ToArray())).ToList();
        Assert.Equal(expected.Count, read.Count);
        foreach (var (want, got) in expected.Zip(read))
        {
            Assert.Equal(want.Seq, got.Seq);
            Assert.Equal(want.Sender, got.Sender);
            Assert.Equal(want.Message, got.Item3);
        }
    }
}
