using MessagePack;
using Microsoft.Extensions.Logging.Abstractions;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;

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
