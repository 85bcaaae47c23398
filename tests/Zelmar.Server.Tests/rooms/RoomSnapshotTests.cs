using MessagePack;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>
/// A room in mid-round taken whole into a snapshot, through its bytes, and restored into a fresh room on
/// another clock: the restored room is the original with every connection dropped at that moment. The
/// same members come back with the same tokens, to the same seats, objects and stored calls, and the round
/// goes on under the same referee, message for message as the original would.
/// </summary>
public class RoomSnapshotTests
{
    private const string Name = "5K1234";
    private const int TableScene = 5;
    private const long Ttl = 6000;
    // Seat 0: 0 1 2 3; seat 1: 1 1 1 2; seat 2: 0 0 0 3; seat 3: 2 2 3 3; the pictures 5 6 7 8.
    private static readonly int[] Dealt = [5, 6, 7, 8, 0, 1, 2, 3, 1, 1, 1, 2, 0, 0, 0, 3, 2, 2, 3, 3];
    // The devices here deal (the master's deck in its stream), as at a room that does not hide the hands.
    private static readonly RoomLimits Limits = new() { KeepLastStreamFrames = true, HideHands = false };

    // The original's clock and the restoring process's: another machine, whose clock reads quite otherwise.
    private const long TakenAt = 50_000;
    private const long RestoredAt = 9_000_000;

    [Fact]
    public void A_room_restored_mid_round_takes_its_members_back_and_plays_on_as_the_original_would()
    {
        var (original, devices) = MidRound();
        var bytes = original.Snapshot(TakenAt).ToBytes();
        var restored = Room.Restore(RoomSnapshot.FromBytes(bytes), RestoredAt, Limits);
        // The original loses every connection at the same moment.
        foreach (var device in devices)
            original.Drop(device.Peer, TakenAt);

        Assert.Equal(original.Actors, restored.Actors);
        Assert.Equal(0, restored.ActiveCount);
        Assert.Equal((original.Master, original.SceneIndex), (restored.Master, restored.SceneIndex));
        Assert.Equal(original.NextExpiry - TakenAt, restored.NextExpiry - RestoredAt);
        Assert.Equal(original.StoredCallCount, restored.StoredCallCount);
        Assert.Equal(original.KeptRelayedCallCount, restored.KeptRelayedCallCount);
        foreach (var device in devices)
        {
            var frame = restored.LastFrame(device.View);
            Assert.NotNull(frame);
            Assert.Equal(original.LastFrame(device.View)!.Value.Sender, frame.Value.Sender);
            Assert.Equal(original.LastFrame(device.View)!.Value.Values, frame.Value.Values);
        }
        var round = restored.RefereeRound!;
        Assert.Equal((3, 3, -1), (round.Passes, round.Turn, round.InFlightTo));
        for (var seat = 0; seat < 4; seat++)
            Assert.Equal(Hand(original.RefereeRound!, seat), Hand(round, seat));

        // Both rooms, each on its own clock, meet the same come-backs and the same round from here on.
        var fromOriginal = PlayOn(original, TakenAt, devices);
        var fromRestored = PlayOn(restored, RestoredAt, devices);

        for (var d = 0; d < devices.Length; d++)
        {
            Assert.Equal(fromOriginal[d].Refusals, fromRestored[d].Refusals);
            Assert.Equal(fromOriginal[d].Frames.Count, fromRestored[d].Frames.Count);
            for (var i = 0; i < fromOriginal[d].Frames.Count; i++)
                Assert.True(fromOriginal[d].Frames[i].SequenceEqual(fromRestored[d].Frames[i]),
                    $"device {d}, message {i}: {Describe(fromOriginal[d].Frames[i])} from the original, {Describe(fromRestored[d].Frames[i])} from the restored room");
        }

        var back = fromRestored[0].Received();
        var joined = back.OfType<JoinedRoom>().Single();
        Assert.True(joined.Rejoined);
        Assert.Equal((1, devices[0].Token, TableScene), (joined.LocalActor, joined.RejoinToken, joined.SceneIndex));
        Assert.Equal([1, 2, 3, 4], joined.SeatActors!);
        // Seat 3's pass goes on, and seat 1, not on turn, is refused by the restored referee.
        Assert.Contains(back, m => m is CallDelivered { Name: "CmdActivation" } c && c.ViewId == devices[3].View);
        Assert.Single(fromRestored[1].Refusals);
        Assert.Equal((4, 0), (restored.RefereeRound!.Passes, restored.RefereeRound.Turn));
        // Seat 3 had dropped before the snapshot: it is sent the pass it missed, once, after the rest it had.
        var missed = fromRestored[3].Received().OfType<CallDelivered>().Where(c => c.Seq <= devices[3].SeenUpTo).ToList();
        Assert.Empty(missed);
        Assert.Contains(fromRestored[3].Received().OfType<CallDelivered>(), c => c.Name == "CmdActivation" && c.ViewId == devices[2].View);
    }

    [Fact]
    public void A_restored_room_keeps_each_place_for_the_time_to_live_from_the_restore_and_only_for_its_own_token()
    {
        var (original, devices) = MidRound();
        var restored = Room.Restore(RoomSnapshot.FromBytes(original.Snapshot(TakenAt).ToBytes()), RestoredAt, Limits);

        // A stranger with a made-up token is no member: the room is full.
        var stranger = new Device(new RecordingPeer("stranger"), 1, 0, "00112233445566778899AABBCCDDEEFF");
        Assert.Equal(RoomFailure.Full, restored.Join(stranger.Peer, new RejoinTicket(1, stranger.Token, -1), RestoredAt).Failure);

        // Seat 3 dropped 4 s before the snapshot: its place runs out 2 s after the restore; the others' 6 s after.
        restored.Expire(RestoredAt + Ttl - 4000 - 1);
        Assert.Equal([1, 2, 3, 4], restored.Actors);
        restored.Expire(RestoredAt + Ttl - 4000);
        Assert.Equal([1, 2, 3], restored.Actors);
        restored.Expire(RestoredAt + Ttl - 1);
        Assert.Equal([1, 2, 3], restored.Actors);
        var back = new RecordingPeer("u2");
        Assert.True(restored.Join(back, new RejoinTicket(2, devices[1].Token, devices[1].SeenUpTo), RestoredAt + Ttl - 1).Joined);
        restored.Expire(RestoredAt + Ttl);
        Assert.Equal([2], restored.Actors);
    }

    public static TheoryData<string> Spoilt => [.. Spoilers.Keys];

    private static readonly Dictionary<string, Func<RoomSnapshot, RoomSnapshot>> Spoilers = new()
    {
        ["of a form this server does not read"] = s => s with { Format = RoomSnapshot.CurrentFormat + 1 },
        ["whose referee's moves the rules do not take"] = s => s with
        {
            Referee = s.Referee! with { Moves = [s.Referee.Moves[0] with { Seat = 1 }, .. s.Referee.Moves[1..]] },
        },
        ["with an object of no template"] = s => s with { Objects = [s.Objects[0] with { Template = "Elsewhere" }, .. s.Objects[1..]] },
        ["with a member past the last actor"] = s => s with { LastActor = 3 },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_snapshot_that_does_not_make_a_sound_room_is_refused_whole(string how)
    {
        var (original, _) = MidRound();
        var spoilt = Spoilers[how](original.Snapshot(TakenAt));

        Assert.Throws<InvalidDataException>(() => Room.Restore(RoomSnapshot.FromBytes(spoilt.ToBytes()), RestoredAt, Limits));
    }

    /// <summary>
    /// Four devices at the table: seats made, the table started, the deal streamed, two passes and their
    /// arrivals, then seat 3's device drops 4 s before the snapshot and the third pass is made without it.
    /// </summary>
    private static (Room Room, Device[] Devices) MidRound()
    {
        var room = new Room(Name, new RoomSettings(4, (int)Ttl, false, true, true, true, true), Limits);
        var devices = new Device[4];
        for (var i = 0; i < 4; i++)
        {
            var peer = new RecordingPeer($"u{i + 1}");
            var outcome = room.Join(peer, null, 1000);
            Assert.True(outcome.Joined);
            devices[i] = new Device(peer, outcome.Actor, ViewIds.First(outcome.Actor), peer.Received().OfType<JoinedRoom>().Single().RejoinToken);
        }
        foreach (var d in devices)
            room.Handle(d.Peer, new Instantiate(d.View, NetworkTemplates.Seat, new WirePose(0, 0, 0, 0, 0, 0, 1), 0), 1000);
        room.Handle(devices[0].Peer, new LoadScene(TableScene), 1000);
        foreach (var d in devices)
            room.Handle(d.Peer, new StreamState(d.View, Stream(d.Actor - 1, 10f)), 1000);
        PassOn(room, devices, seat: 0, slot: 0, card: 0, 2000);
        PassOn(room, devices, seat: 1, slot: 3, card: 2, 3000);
        room.Drop(devices[3].Peer, TakenAt - 4000);
        devices[3] = devices[3] with { SeenUpTo = devices[3].Peer.LastSeq() };
        PassOn(room, devices[..3], seat: 2, slot: 3, card: 3, TakenAt - 1000);
        foreach (var d in devices[..3])
            room.Handle(d.Peer, new StreamState(d.View, Stream(d.Actor - 1, 7.5f)), TakenAt - 500);
        for (var i = 0; i < 3; i++)
            devices[i] = devices[i] with { SeenUpTo = devices[i].Peer.LastSeq() };
        foreach (var d in devices)
            Assert.Empty(d.Peer.Refusals);
        return (room, devices);
    }

    /// <summary>
    /// What each device's new connection receives from here: all four come back (seat 3 from before its
    /// drop, seat 1 asking for everything, as a device that lost its objects does), stream, seat 3 passes
    /// to seat 0, and seat 1, not on turn, tries to pass.
    /// </summary>
    private static RecordingPeer[] PlayOn(Room room, long now, Device[] devices)
    {
        var peers = devices.Select(d => new RecordingPeer($"u{d.Actor}")).ToArray();
        for (var i = 0; i < devices.Length; i++)
            Assert.True(room.Join(peers[i], new RejoinTicket(devices[i].Actor, devices[i].Token, i == 1 ? -1 : devices[i].SeenUpTo), now + 100).Joined);
        var again = devices.Select((d, i) => d with { Peer = peers[i] }).ToArray();
        foreach (var d in again)
            room.Handle(d.Peer, new StreamState(d.View, Stream(d.Actor - 1, 5f)), now + 200);
        PassOn(room, again, seat: 3, slot: 0, card: 2, now + 300);
        room.Handle(again[1].Peer, new Call(again[1].View, "DoCardClick", CallTarget.AllBuffered, [WireValue.Of(0)]), now + 400);
        return peers;
    }

    /// <summary>A seat passes the card in a slot, and the next seat's device sends its arrival.</summary>
    private static void PassOn(Room room, Device[] devices, int seat, int slot, int card, long now)
    {
        var passer = devices[seat];
        room.Handle(passer.Peer, new Call(passer.View, "DoCardClick", CallTarget.AllBuffered, [WireValue.Of(slot)]), now);
        room.Handle(passer.Peer, new Call(passer.View, "CmdActivation", CallTarget.AllBuffered, [WireValue.Of(slot), WireValue.Of(card)]), now);
        room.Handle(passer.Peer, new Call(passer.View, "UpdateTurnImg", CallTarget.AllViaServer, []), now);
        var next = (seat + 1) % 4;
        var receiver = devices.Length > next ? devices[next] : devices[0];
        room.Handle(receiver.Peer, new Call(ViewIds.First(next + 1), "CmdActiveRecievedCard", CallTarget.AllBuffered, [WireValue.Of(card)]), now);
        room.FlushQueued();
    }

    /// <summary>A seat's stream frame: the deal, and a turn timer that tells one frame from another.</summary>
    private static WireValue[] Stream(int seat, float timer) =>
        [WireValue.Of(System.Numerics.Vector3.Zero), WireValue.Of(seat), .. Dealt.Select(WireValue.Of), WireValue.Of(1), WireValue.Of("x"),
         WireValue.Of(timer), WireValue.Of(1f), WireValue.Of(0), WireValue.Of(0), WireValue.Of(0)];

    private static int[] Hand(Zelmar.Rules.Round round, int seat) => [.. Enumerable.Range(0, 5).Select(slot => round.Seat(seat)[slot])];

    private static string Describe(byte[] frame) => MessagePackSerializer.Deserialize<ServerMessage>(frame, Wire.Options).ToString()!;

    private sealed record Device(RecordingPeer Peer, int Actor, int View, string Token, long SeenUpTo = -1);

    /// <summary>A connection as the room sees it: every message queued to it, in wire form, and every refusal.</summary>
    private sealed class RecordingPeer(string id) : RoomPeer
    {
        public string UserId => id;
        public string Nickname => id;
        public List<byte[]> Frames { get; } = [];
        public List<(RefusalCode Code, string Detail)> Refusals { get; } = [];

        public void Send(byte[] message) => Frames.Add(message);
        public void Queue(ReadOnlySpan<byte> message) => Frames.Add(message.ToArray());
        public void Flush() { }
        public void Refuse(RefusalCode code, string detail) => Refusals.Add((code, detail));
        public void Replaced() { }

        public List<ServerMessage> Received() => [.. Frames.Select(f => MessagePackSerializer.Deserialize<ServerMessage>(f, Wire.Options))];

        /// <summary>The last stored event this connection was sent, as its client would give it in a rejoin ticket.</summary>
        public long LastSeq() => Received().Select(m => m switch { CallDelivered c => c.Seq, ObjectCreated o => o.Seq, _ => -1 }).DefaultIfEmpty(-1).Max();
    }
}
