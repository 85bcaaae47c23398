using Zelmar.Protocol;
using Zelmar.Server.Connections;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Connections;

/// <summary>
/// A connection's outgoing messages gather over its send window and leave in one write: whoever queues
/// them and however slowly the connection reads, every message must leave, each sender's in its order,
/// the window must close by itself, and a close must not strand what is waiting in it.
/// </summary>
public class OutboxWindowTests
{
    private static readonly TimeSpan Forever = TimeSpan.FromMinutes(10);

    private static byte[] Message(int sender, int index, int padding = 10) =>
        Wire.Encode(new Refused(RefusalCode.BadMessage, $"{sender}:{index}:" + new string('x', padding)));

    private static (int Sender, int Index) Read(ServerMessage message)
    {
        var parts = ((Refused)message).Detail.Split(':');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    private static Outbox OutboxOn(RecordingSocket socket, TimeSpan window, int batchBytes = 16 * 1024, int lanes = 1) =>
        new(socket, long.MaxValue, (_, _) => { }, new SendWindow(window, batchBytes, lanes));

    [Theory]
    [InlineData("a reader that takes every write at once", false)]
    [InlineData("a slow reader: every third write is held back", true)]
    public async Task Messages_of_many_senders_all_leave_and_each_senders_in_its_order(string reader, bool slow)
    {
        const int senders = 8;
        const int perSender = 400;
        var socket = new RecordingSocket(slow ? n => n % 3 == 0 ? TimeSpan.FromMilliseconds(3) : TimeSpan.Zero : null);
        var outbox = OutboxOn(socket, TimeSpan.FromMilliseconds(2), batchBytes: 2048, lanes: 2);
        var running = outbox.RunAsync(CancellationToken.None);

        using var go = new Barrier(senders);
        var sending = Enumerable.Range(0, senders).Select(s => Task.Factory.StartNew(() =>
        {
            var random = new Random(s);
            go.SignalAndWait();
            for (var i = 0; i < perSender; i++)
            {
                // Now and then a message over the batch size, or a third of a whole frame.
                var padding = random.Next(10) switch { 0 => 3000, 1 => WireLimits.MaxFrameBytes / 3, _ => random.Next(1, 200) };
                outbox.Queue(Message(s, i, padding));
                if (random.Next(3) == 0)
                    outbox.Flush();
                if (random.Next(50) == 0)
                    Thread.Sleep(1);
            }
            outbox.Flush();
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(sending).WaitAsync(TimeSpan.FromSeconds(60));

        // Nothing more is queued or flushed: the last windows close by themselves.
        await Eventually.True(() => socket.MessageCount == senders * perSender, $"{reader}: every message written");
        var bySender = socket.Messages().Select(Read).GroupBy(m => m.Sender).ToDictionary(g => g.Key, g => g.Select(m => m.Index).ToList());
        for (var s = 0; s < senders; s++)
            Assert.Equal(Enumerable.Range(0, perSender), bySender[s]);
        Assert.True(socket.Frames.Count < senders * perSender, $"{reader}: messages flushed close together share a write");

        outbox.Complete();
        await running.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task Messages_flushed_within_one_window_leave_together_when_it_closes_with_no_further_traffic()
    {
        var socket = new RecordingSocket();
        var outbox = OutboxOn(socket, TimeSpan.FromMilliseconds(300));

        outbox.Queue(Message(1, 0));
        outbox.Flush();
        outbox.Queue(Message(2, 0));
        outbox.Queue(Message(2, 1));
        outbox.Flush();

        await Eventually.True(() => socket.Frames.Count > 0, "the window to close by itself");
        Assert.Single(socket.Frames);
        Assert.Equal([(1, 0), (2, 0), (2, 1)], socket.Messages().Select(Read));

        // A later flush opens a window of its own.
        outbox.Queue(Message(1, 1));
        outbox.Flush();
        await Eventually.True(() => socket.Frames.Count == 2, "the next window to close by itself");
        Assert.Equal((1, 1), Read(socket.Messages()[^1]));
    }

    [Fact]
    public async Task What_reaches_the_batch_size_and_what_is_sent_at_once_leave_without_waiting_for_the_window()
    {
        var socket = new RecordingSocket();
        var outbox = OutboxOn(socket, Forever, batchBytes: 1024);

        outbox.Queue(Message(1, 0));
        outbox.Flush();
        outbox.Queue(Message(1, 1, padding: 2000));
        outbox.Flush();
        await Eventually.True(() => socket.MessageCount == 2, "a batch over its size to leave at once");

        outbox.Queue(Message(1, 2));
        outbox.Flush();
        // A reply the connection sends itself (a refusal, a welcome) goes now, behind what waited.
        outbox.Send(Message(1, 3));
        await Eventually.True(() => socket.MessageCount == 4, "a message sent at once to take the waiting batch with it");

        Assert.Equal(Enumerable.Range(0, 4).Select(i => (1, i)), socket.Messages().Select(Read));
    }

    [Fact]
    public async Task A_close_with_a_batch_in_its_window_sends_the_batch_and_ends_the_outbox()
    {
        var socket = new RecordingSocket();
        var outbox = OutboxOn(socket, Forever);
        var running = outbox.RunAsync(CancellationToken.None);

        outbox.Queue(Message(1, 0));
        outbox.Flush();
        outbox.Send(Message(1, 1));
        outbox.Queue(Message(1, 2));
        outbox.Flush();
        outbox.Complete();

        await running.WaitAsync(Eventually.Deadline);
        Assert.Equal([(1, 0), (1, 1), (1, 2)], socket.Messages().Select(Read));
    }
}
