using System.Numerics;
using Zelmar.LoadGen.Light;
using Zelmar.Protocol;

namespace Zelmar.LoadGen.Tests;

/// <summary>
/// One light device reading what a room sends it, frame by frame, without a socket: where it takes its deal
/// from, and that reading the room's messages allocates nothing.
/// </summary>
public sealed class LightClientReadTests
{
    private const int Seat = 2;
    private const int Actor = Seat + 1;

    private static readonly RoomSettings Table = new(4, 6000, false, true, true, true, true);

    private sealed class Device
    {
        private long _seq;
        private readonly int[] _numbers = new int[5];
        private readonly int[] _digests = new int[5];
        private readonly bool _hidden;

        public Device(bool hidden)
        {
            _hidden = hidden;
            var room = new LightRoom(new LightRun(new Uri("ws://127.0.0.1:9"), 1, senders: 1), 0);
            Client = room.Clients[Seat];
            Read(Joined(hidden));
            foreach (var sender in new[] { 1, 2, 4 })
                Read(Wire.Encode(new ObjectCreated(++_seq, WireTemplates.View(sender), sender, NetworkTemplates.Seat,
                    new WirePose(_numbers[sender] = 1, 0, 0, 0, 0, 0, 1))));
        }

        public LightClient Client { get; }

        public void Read(params byte[][] messages) => Client.Read(FrameCodec.Build([.. messages.Select(m => (ReadOnlyMemory<byte>)m)]), 0);

        /// <summary>A seat stream of the sender, numbered on from its last message, with these twenty deal values.</summary>
        public byte[] Stream(int sender, int[] deal)
        {
            var values = new WireValue[SeatStream.Fields.Count];
            values[0] = WireValue.Of(new Vector3(++_numbers[sender], _digests[sender], 0));
            _digests[sender] = 0;
            values[1] = WireValue.Of(sender - 1);
            for (var i = 0; i < 20; i++)
                values[2 + i] = WireValue.Of(deal[i]);
            values[22] = WireValue.Of(sender);
            values[23] = WireValue.Of("p");
            values[24] = WireValue.Of(10f);
            values[25] = WireValue.Of(1f);
            for (var i = 26; i < values.Length; i++)
                values[i] = WireValue.Of(0);
            return Wire.Encode(new StreamDelivered(sender, WireTemplates.View(sender), values));
        }

        public byte[] Call(int sender, string name, params WireValue[] args) => Call(sender, name, args, args);

        /// <summary>A call as its sender sent it (which its digest folds) and as the room delivers it to this device (masked, say).</summary>
        public byte[] Call(int sender, string name, WireValue[] sent, WireValue[] delivered)
        {
            _numbers[sender]++;
            // The sender's digest as its own device folds it (the name alone where the room may mask the argument).
            var template = WireTemplates.Encode(WireTemplates.View(sender), name, CallTarget.AllBuffered, sent);
            _digests[sender] = WireTemplates.Fold(_digests[sender], _hidden ? template.MaskedIdentity : template.Identity);
            return Wire.Encode(new CallDelivered(++_seq, sender, WireTemplates.View(sender), name, CallTarget.AllBuffered, delivered));
        }

        private static byte[] Joined(bool hidden) =>
            Wire.Encode(new JoinedRoom("r", Table, Actor, "", [], 1, 5, false, [1, 2, 3, 4], HandsHidden: hidden));
    }

    private static readonly int[] NoDeal = [.. Enumerable.Repeat(0, 20)];
    private static readonly int[] WholeDeal = [4, 7, 1, 9, 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3];

    [Fact]
    public void At_a_room_that_does_not_hide_the_hands_the_device_takes_the_whole_deal_from_the_masters_stream_only()
    {
        var device = new Device(hidden: false);
        Assert.False(device.Client.HandsHidden);
        // Another seat's stream carries the deal too (it took it from the master's): not the one to take it from.
        device.Read(device.Stream(2, WholeDeal));
        Assert.True(device.Client.StreamedDeal.IsEmpty);
        // The master's stream before it dealt: no deal.
        device.Read(device.Stream(1, NoDeal));
        Assert.True(device.Client.StreamedDeal.IsEmpty);
        device.Read(device.Stream(1, WholeDeal));
        Assert.Equal(WholeDeal, device.Client.StreamedDeal.ToArray());
        Assert.Equal(0, device.Client.Reordered + device.Client.Lost);
    }

    /// <summary>Where the room hides the hands: the pictures and seat 2's four (positions 8..11) as the room writes them for seat 2's device.</summary>
    private static readonly int[] OwnFour = [4, 7, 1, 9, -1, -1, -1, -1, -1, -1, -1, -1, 2, 3, 0, 1, -1, -1, -1, -1];
    private static readonly int[] Masked = [.. Enumerable.Repeat(-1, 20)];

    [Fact]
    public void Where_the_room_hides_the_hands_the_device_takes_the_pictures_and_its_own_four_from_any_seats_stream()
    {
        var device = new Device(hidden: true);
        Assert.True(device.Client.HandsHidden);
        // Before the deal every value is masked.
        device.Read(device.Stream(1, Masked));
        Assert.True(device.Client.StreamedDeal.IsEmpty);
        // The pictures without its own four: not yet.
        device.Read(device.Stream(4, [4, 7, 1, 9, .. Enumerable.Repeat(-1, 16)]));
        Assert.True(device.Client.StreamedDeal.IsEmpty);
        device.Read(device.Stream(4, OwnFour));
        Assert.Equal(OwnFour, device.Client.StreamedDeal.ToArray());
        // Calls whose slot or card the room wrote for this device, masked or not, are in order all the same
        // (their senders cannot know what each receiver is told).
        device.Read(device.Call(1, "DoCardClick", [WireValue.Of(3)], [WireValue.Of(-1)]),
            device.Call(1, "CmdActivation", [WireValue.Of(3), WireValue.Of(0)], [WireValue.Of(-1), WireValue.Of(-1)]),
            device.Stream(1, Masked));
        device.Read(device.Call(4, "RpcUpdateRecivedCard", [WireValue.Of(0)], [WireValue.Of(0)]), device.Stream(4, OwnFour));
        Assert.Equal(0, device.Client.Reordered + device.Client.Lost);
        Assert.True(device.Client.TryPeekOwed(out var kind, out var actor, out var slot, out var card));
        Assert.Equal((OwedReply.Received, 2, -1, -1), (kind, actor, slot, card));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_streams_and_the_calls_of_a_pass_allocates_nothing(bool hidden)
    {
        var device = new Device(hidden);
        var deal = hidden ? OwnFour : WholeDeal;
        byte[][] Pass() =>
        [
            device.Call(1, "DoCardClick", [WireValue.Of(2)], [WireValue.Of(hidden ? -1 : 2)]),
            device.Call(1, "CmdActivation", [WireValue.Of(2), WireValue.Of(3)], [WireValue.Of(hidden ? -1 : 2), WireValue.Of(3)]),
            device.Call(4, "CmdActiveRecievedCard", [WireValue.Of(3)], [WireValue.Of(hidden ? -1 : 3)]),
            device.Call(2, "RpcUpdateRecivedCard", WireValue.Of(3)),
            device.Call(2, "CheckIfPlayerWins", WireValue.Of(5)),
        ];
        var frames = Enumerable.Range(0, 200).Select(i => FrameCodec.Build(
            [.. Pass().Concat([device.Stream(1, deal), device.Stream(2, deal), device.Stream(4, deal)]).Select(m => (ReadOnlyMemory<byte>)m)])).ToArray();
        // The first frames run everything once (the histograms' first use on this thread).
        for (var i = 0; i < 20; i++)
            device.Client.Read(frames[i], 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 20; i < frames.Length; i++)
            device.Client.Read(frames[i], 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3 + frames.Length * 8, device.Client.Received);
        Assert.Equal(0, device.Client.Reordered + device.Client.Lost);
        Assert.True(device.Client.TryPeekOwed(out var kind, out var actor, out var slot, out var card));
        Assert.Equal((OwedReply.Received, 2, hidden ? -1 : 2, 3), (kind, actor, slot, card));
    }
}
