using MessagePack;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>
/// A room that hides the hands, taken into a snapshot and restored elsewhere: it deals no second time,
/// each member coming back gets its own cards of the same deal, and what it had shown stays shown once.
/// </summary>
public class HiddenHandsSnapshotTests
{
    private const long Ttl = 6000;
    // No seed: the deal is the room's own random one, which only the snapshot can carry.
    private static readonly RoomLimits Limits = new() { HideHands = true };

    [Fact]
    public void A_restored_room_keeps_its_deal_and_answers_each_seats_detection_card_once_across_the_restore()
    {
        var room = new Room("500", new RoomSettings(4, (int)Ttl, false, true, true, true, true), Limits);
        var peers = new RecordingPeer[4];
        var tokens = new string[4];
        for (var i = 0; i < 4; i++)
        {
            peers[i] = new RecordingPeer($"u{i + 1}");
            Assert.True(room.Join(peers[i], null, 1000).Joined);
            tokens[i] = peers[i].Received().OfType<JoinedRoom>().Single().RejoinToken;
            room.Handle(peers[i], new Instantiate(ViewIds.First(i + 1), NetworkTemplates.Seat, WirePose.Origin, 0), 1000);
        }
        room.Handle(peers[0], new LoadScene(5), 1000);
        foreach (var (peer, seat) in peers.Select((p, i) => (p, i)))
            room.Handle(peer, new StreamState(ViewIds.First(seat + 1), Support.TableDevice.Frame(seat, new int[20], "x")), 1000);
        room.Handle(peers[1], new Call(ViewIds.First(2), "ATMagicCard2", CallTarget.AllViaServer, []), 1100);
        Assert.Single(peers[1].Received().OfType<HandsShown>());
        var dealt = Hands(room);

        var restored = Room.Restore(RoomSnapshot.FromBytes(room.Snapshot(2000).ToBytes()), 9_000_000, Limits);
        var back = new RecordingPeer[4];
        for (var i = 0; i < 4; i++)
        {
            back[i] = new RecordingPeer($"u{i + 1}");
            Assert.True(restored.Join(back[i], new RejoinTicket(i + 1, tokens[i], -1), 9_000_100).Joined);
        }
        restored.Handle(back[1], new Call(ViewIds.First(2), "ATMagicCard2", CallTarget.AllViaServer, []), 9_000_200);
        restored.Handle(back[2], new Call(ViewIds.First(3), "ATMagicCard2", CallTarget.AllViaServer, []), 9_000_200);

        Assert.True(restored.HidesHands);
        Assert.Equal(dealt, Hands(restored));
        for (var seat = 0; seat < 4; seat++)
        {
            var received = back[seat].Received();
            Assert.True(received.OfType<JoinedRoom>().Single().HandsHidden);
            // The last frame of each seat, with this member's own four of the same deal and nothing of the others'.
            var frames = received.OfType<StreamDelivered>().ToList();
            Assert.Equal(4, frames.Count);
            foreach (var frame in frames)
                for (var s = 0; s < 4; s++)
                    Assert.Equal(s == seat ? dealt.Skip(s * 5).Take(4) : Enumerable.Repeat(HiddenValue.Masked, 4),
                        frame.Values.Skip(6 + s * 4).Take(4).Select(v => v.AsInt));
        }
        // Seat 1's detection card was answered before the restore; seat 2's is answered now.
        Assert.Empty(back[1].Received().OfType<HandsShown>());
        Assert.Equal(dealt, Assert.Single(back[2].Received().OfType<HandsShown>()).Slots);
    }

    private static int[] Hands(Room room) =>
        [.. Enumerable.Range(0, 4).SelectMany(seat => Enumerable.Range(0, 5).Select(slot => room.RefereeRound!.Seat(seat)[slot]))];

    /// <summary>A connection as the room sees it: every message queued to it, in wire form.</summary>
    private sealed class RecordingPeer(string id) : RoomPeer
    {
        private readonly List<byte[]> _frames = [];
        public string UserId => id;
        public string Nickname => id;
        public void Send(byte[] message) => _frames.Add(message);
        public void Queue(ReadOnlySpan<byte> message) => _frames.Add(message.ToArray());
        public void Flush() { }
        public void Refuse(RefusalCode code, string detail) => throw new InvalidOperationException($"refused: {detail}");
        public void Replaced() { }
        public List<ServerMessage> Received() => [.. _frames.Select(f => MessagePackSerializer.Deserialize<ServerMessage>(f, Wire.Options))];
    }
}
