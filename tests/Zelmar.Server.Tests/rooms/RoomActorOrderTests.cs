using MessagePack;
using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Protocol;
using Zelmar.Server.Connections;
using Zelmar.Server.Rooms;
using Zelmar.Server.Tests.Connections;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>
/// A room is handled by whichever thread finds it idle: the members' threads race to post, and the
/// room must still see one message at a time, each sender's in its order, and none left waiting.
/// </summary>
public class RoomActorOrderTests
{
    private const int Members = 4;
    private const int PerSender = 3_000;

    [Fact]
    public async Task Senders_posting_at_once_from_their_own_threads_reach_every_other_member_in_order_and_complete()
    {
        var ended = new TaskCompletionSource();
        var actor = new RoomActor(new Room("500", new RoomSettings(Members, 6000, false, true, true, true, true)),
            _ => ended.TrySetResult(), NullLogger.Instance);
        var peers = Enumerable.Range(1, Members).Select(i => new RecordingPeer($"u{i}")).ToArray();
        var joins = peers.Select(p => actor.JoinAsync(p, null)).ToArray();
        actor.Start();
        var actors = (await Task.WhenAll(joins)).Select(j => j!.Value.Actor).ToArray();

        using var go = new Barrier(Members);
        var senders = peers.Select(peer => Task.Factory.StartNew(async () =>
        {
            go.SignalAndWait();
            for (var i = 0; i < PerSender; i++)
                await actor.PostAsync(peer, new SetNickname($"n{i}"), CancellationToken.None);
        }, TaskCreationOptions.LongRunning).Unwrap()).ToArray();
        await Task.WhenAll(senders).WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var peer in peers)
            await actor.LeaveAsync(peer, becomeInactive: false, CancellationToken.None);
        await ended.Task.WaitAsync(TimeSpan.FromSeconds(10));

        for (var p = 0; p < Members; p++)
        {
            var heard = peers[p].Received().OfType<NicknameChanged>().GroupBy(n => n.Actor)
                .ToDictionary(g => g.Key, g => g.Select(n => n.Nickname).ToList());
            foreach (var other in actors.Where(a => a != actors[p]))
                Assert.Equal(Enumerable.Range(0, PerSender).Select(i => $"n{i}"), heard[other]);
            Assert.False(heard.ContainsKey(actors[p]), "a member is not told its own nickname");
        }
    }

    [Theory]
    [InlineData("every member reads at once", false)]
    [InlineData("one member reads slowly", true)]
    public async Task Through_send_windows_every_member_hears_each_other_senders_messages_complete_and_in_order(string readers, bool slow)
    {
        const int perSender = 2_000;
        var actor = new RoomActor(new Room("500", new RoomSettings(Members, 6000, false, true, true, true, true)), _ => { }, NullLogger.Instance);
        var window = new SendWindow(TimeSpan.FromMilliseconds(3), batchBytes: 4096, lanes: 2);
        var peers = Enumerable.Range(1, Members)
            .Select(i => new OutboxPeer($"u{i}", window, slow && i == 2 ? n => n % 2 == 0 ? TimeSpan.FromMilliseconds(2) : TimeSpan.Zero : null))
            .ToArray();
        var joins = peers.Select(p => actor.JoinAsync(p, null)).ToArray();
        actor.Start();
        var actors = (await Task.WhenAll(joins)).Select(j => j!.Value.Actor).ToArray();

        using var go = new Barrier(Members);
        var senders = peers.Select(peer => Task.Factory.StartNew(async () =>
        {
            go.SignalAndWait();
            for (var i = 0; i < perSender; i++)
            {
                // Now and then a nickname longer than a whole batch.
                var name = i % 97 == 0 ? $"n{i}:" + new string('x', 6000) : $"n{i}:";
                await actor.PostAsync(peer, new SetNickname(name), CancellationToken.None);
            }
        }, TaskCreationOptions.LongRunning).Unwrap()).ToArray();
        await Task.WhenAll(senders).WaitAsync(TimeSpan.FromSeconds(60));

        // Every member hears the three others: the last windows close with nothing more sent.
        await Eventually.True(() => peers.All(p => p.Socket.Messages().OfType<NicknameChanged>().Count() == (Members - 1) * perSender),
            $"{readers}: every nickname at every other member");
        for (var p = 0; p < Members; p++)
        {
            var heard = peers[p].Socket.Messages().OfType<NicknameChanged>().GroupBy(n => n.Actor)
                .ToDictionary(g => g.Key, g => g.Select(n => n.Nickname[..n.Nickname.IndexOf(':')]).ToList());
            foreach (var other in actors.Where(a => a != actors[p]))
                Assert.Equal(Enumerable.Range(0, perSender).Select(i => $"n{i}"), heard[other]);
        }
    }

    /// <summary>A member whose messages go through a real outbox and its send window to a socket that records them.</summary>
    private sealed class OutboxPeer : RoomPeer
    {
        private readonly Outbox _outbox;

        public OutboxPeer(string id, SendWindow window, Func<int, TimeSpan>? holdWrite)
        {
            UserId = Nickname = id;
            Socket = new RecordingSocket(holdWrite);
            _outbox = new Outbox(Socket, long.MaxValue, (_, _) => { }, window);
        }

        public RecordingSocket Socket { get; }
        public string UserId { get; }
        public string Nickname { get; }
        public void Send(byte[] message) => _outbox.Send(message);
        public void Queue(ReadOnlySpan<byte> message) => _outbox.Queue(message);
        public void Flush() => _outbox.Flush();
        public void Refuse(RefusalCode code, string detail) => throw new InvalidOperationException($"refused: {code} {detail}");
        public void Replaced() { }
    }

    private sealed class RecordingPeer(string id) : RoomPeer
    {
        private readonly List<byte[]> _queued = [];
        private int _inside;

        public string UserId => id;
        public string Nickname => id;

        public void Send(byte[] message) => Queue(message);

        public void Queue(ReadOnlySpan<byte> message)
        {
            // Two threads inside the room at once would show here.
            Assert.Equal(1, Interlocked.Increment(ref _inside));
            lock (_queued)
                _queued.Add(message.ToArray());
            Interlocked.Decrement(ref _inside);
        }

        public void Flush() { }
        public void Refuse(RefusalCode code, string detail) => throw new InvalidOperationException($"refused: {code} {detail}");
        public void Replaced() { }

        public List<ServerMessage> Received()
        {
            lock (_queued)
                return _queued.Select(b => MessagePackSerializer.Deserialize<ServerMessage>(b, Wire.Options)).ToList();
        }
    }
}
