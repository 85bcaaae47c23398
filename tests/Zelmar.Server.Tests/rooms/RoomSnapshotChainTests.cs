using Zelmar.Protocol;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>
/// A room followed by a whole snapshot and then partial ones (the events since the last), as a cluster's
/// standby is: put together, they are the room as a whole snapshot of the last moment has it, byte for
/// byte, also after the room dropped its oldest calls and its members came and went in between.
/// </summary>
public class RoomSnapshotChainTests
{
    // Few calls kept, so that the oldest go while the chain grows.
    private static readonly RoomLimits Limits = new() { KeepLastStreamFrames = true, Referee = false, MaxStoredCalls = 5 };

    [Fact]
    public void A_whole_snapshot_and_the_partial_ones_after_it_make_the_room_as_a_whole_snapshot_of_the_last_moment()
    {
        var (room, peers) = Seated();
        var now = 2000L;
        var whole = Link(room, now, after: 0);
        var chain = new List<RoomSnapshotChain.Link>();
        for (var step = 0; step < 12; step++)
        {
            now += 100;
            var actor = step % 4 + 1;
            room.Handle(peers[actor - 1], new Call(ViewIds.First(actor), "DoCardClick", CallTarget.AllBuffered, [WireValue.Of(step)]), now);
            room.Handle(peers[actor - 1], new Call(ViewIds.First(actor), "UpdateTurnImg", CallTarget.AllViaServer, []), now);
            room.Handle(peers[actor - 1], new StreamState(ViewIds.First(actor), Stream(actor - 1, step)), now);
            // A member goes and comes back between two snapshots; one step changes nothing stored.
            if (step == 5)
                room.Drop(peers[1], now);
            if (step == 7)
                Assert.True(room.Join(peers[1] = new Peer("u2"), new RejoinTicket(2, Token(room, 2), -1), now).Joined);
            if (step == 9)
                room.Handle(peers[0], new SetNickname("renamed"), now);
            chain.Add(Link(room, now, after: (chain.Count > 0 ? chain[^1] : whole).Room.LastSeq));
        }

        var merged = RoomSnapshotChain.Merge(whole, chain);

        Assert.Equal(5, merged.StoredCalls.Length);
        Assert.Equal(room.Snapshot(now).ToBytes(), merged.ToBytes());
    }

    [Fact]
    public void A_partial_snapshot_that_does_not_follow_the_one_before_it_is_refused()
    {
        var (room, peers) = Seated();
        var whole = Link(room, 2000, after: 0);
        room.Handle(peers[0], new Call(ViewIds.First(1), "DoCardClick", CallTarget.AllBuffered, [WireValue.Of(1)]), 2100);
        var first = Link(room, 2100, after: whole.Room.LastSeq);
        room.Handle(peers[1], new Call(ViewIds.First(2), "DoCardClick", CallTarget.AllBuffered, [WireValue.Of(2)]), 2200);
        var second = Link(room, 2200, after: first.Room.LastSeq);

        // The first is missing: what came in it would be lost.
        Assert.Throws<InvalidDataException>(() => RoomSnapshotChain.Merge(whole, [second]));
    }

    private static RoomSnapshotChain.Link Link(Room room, long now, long after)
    {
        var (calls, relayed) = room.OldestKept;
        // Through the bytes, as a standby holds it.
        return new RoomSnapshotChain.Link(RoomSnapshot.FromBytes(room.Snapshot(now, after).ToBytes()), after, calls, relayed);
    }

    // Seat 0: 0 1 2 3; seat 1: 1 1 1 2; seat 2: 0 0 0 3; seat 3: 2 2 3 3; the pictures 5 6 7 8.
    private static readonly int[] Dealt = [5, 6, 7, 8, 0, 1, 2, 3, 1, 1, 1, 2, 0, 0, 0, 3, 2, 2, 3, 3];

    /// <summary>A seat's stream frame: the deal, and a turn timer that tells one frame from another.</summary>
    private static WireValue[] Stream(int seat, float timer) =>
        [WireValue.Of(System.Numerics.Vector3.Zero), WireValue.Of(seat), .. Dealt.Select(WireValue.Of), WireValue.Of(1), WireValue.Of("x"),
         WireValue.Of(timer), WireValue.Of(1f), WireValue.Of(0), WireValue.Of(0), WireValue.Of(0)];

    private static string Token(Room room, int actor) => room.Snapshot(0).Members.Single(m => m.Actor == actor).RejoinToken;

    /// <summary>Four members, each with its seat object, at the table.</summary>
    private static (Room Room, Peer[] Peers) Seated()
    {
        var room = new Room("5K4321", new RoomSettings(4, 6000, false, true, true, true, true), Limits);
        var peers = Enumerable.Range(1, 4).Select(i => new Peer($"u{i}")).ToArray();
        foreach (var peer in peers)
            Assert.True(room.Join(peer, null, 1000).Joined);
        for (var actor = 1; actor <= 4; actor++)
            room.Handle(peers[actor - 1], new Instantiate(ViewIds.First(actor), NetworkTemplates.Seat, new WirePose(0, 0, 0, 0, 0, 0, 1), 0), 1000);
        room.Handle(peers[0], new LoadScene(5), 1000);
        return (room, peers);
    }

    private sealed class Peer(string id) : RoomPeer
    {
        public string UserId => id;
        public string Nickname => id;
        public void Send(byte[] message) { }
        public void Queue(ReadOnlySpan<byte> message) { }
        public void Flush() { }
        public void Refuse(RefusalCode code, string detail) => throw new InvalidOperationException($"refused: {code} {detail}");
        public void Replaced() { }
    }
}
