using System.Numerics;
using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Protocol;

public class WireRoundTripTests
{
    public static TheoryData<ClientMessage> ClientMessages => new()
    {
        new Hello("G123456", "user-1", "1.0"),
        new JoinLobby(),
        new LeaveLobby(),
        new SetNickname("ليلى"),
        new CreateRoom("5K1234", new RoomSettings(4, 6000, false, true, true, true, true)),
        new JoinRoom("500", null),
        new JoinRoom("500", new RejoinTicket(3, "secret", 41)),
        new JoinOrCreateRoom("50000", new RoomSettings(4, 6000, false, true, true, true, false), null),
        new LeaveRoom(true),
        new SetRoomState(false, null),
        new LoadScene(5),
        new Instantiate(1001, "MainPlayers", WirePose.Origin, 0),
        new Call(2001, "CmdActivation", CallTarget.AllBuffered, [WireValue.Of(2), WireValue.Of(3)]),
        new Call(2001, "CmdActivePicIdAndName", CallTarget.AllBuffered, [WireValue.Of(7), WireValue.Of("Sam")]),
        new Call(2001, "RpcSendTurnImgFa", CallTarget.AllBuffered, [WireValue.Of(0.25f)]),
        new Call(2001, "CmdDisHiders", CallTarget.AllViaServer, [WireValue.Of(false)]),
        new StreamState(1001, [WireValue.Of(new Vector3(1, 2, 3)), WireValue.Of(-5), WireValue.Of(float.MaxValue)]),
    };

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void Client_messages_come_back_equal_through_a_frame(ClientMessage message)
    {
        var frame = FrameCodec.Build([Wire.Encode(message)]);

        var decoded = FrameCodec.DecodeClient(frame);

        Assert.True(decoded.Ok, decoded.Detail);
        var back = Assert.Single(decoded.Messages);
        Assert.Equal(message.GetType(), back.GetType());
        Assert.Equal(Describe(message), Describe(back));
    }

    public static TheoryData<ServerMessage> ServerMessages => new()
    {
        new Welcome("u", "local"),
        new Refused(RefusalCode.NotAllowed, "not the controller"),
        new RoomList([new RoomListing("500", 4, 2, true, false), new RoomListing("5K1234", 4, 4, true, true)]),
        new JoinedRoom("500", new RoomSettings(4, 6000, false, true, true, true, true), 2, "tok",
            [new MemberInfo(1, "a", "u1", true), new MemberInfo(2, "b", "u2", false)], 1, -1, false),
        new JoinFailed(RoomFailure.Full, "the room is full"),
        new MemberLeft(3, true),
        new ObjectCreated(7, 1001, 1, "MainPlayers", WirePose.Origin),
        new CallDelivered(9, 2, 2001, "CheckIfPlayerWins", CallTarget.AllBuffered, [WireValue.Of(5)]),
        new StreamDelivered(1, 1001, [WireValue.Of("x"), WireValue.Of(true)]),
        new JoinedRoom("500", new RoomSettings(4, 6000, false, true, true, true, true), 2, "tok",
            [new MemberInfo(1, "a", "u1", true)], 1, 5, true, SeatActors: [1, 2, 3, 4], HandsHidden: true),
        new HandsShown([0, 1, 2, 3, -1, 0, 1, 2, 3, 3, 0, 0, 1, 2, -1, 1, 2, 0, 3, -1], ForDetection: true),
    };

    [Theory]
    [MemberData(nameof(ServerMessages))]
    public void Server_messages_come_back_equal_through_a_frame(ServerMessage message)
    {
        var decoded = FrameCodec.DecodeServer(FrameCodec.Build([Wire.Encode(message)]));

        Assert.True(decoded.Ok, decoded.Detail);
        Assert.Equal(Describe(message), Describe(Assert.Single(decoded.Messages)));
    }

    [Fact]
    public void The_seat_stream_of_29_values_fits_in_about_150_bytes()
    {
        var values = new List<WireValue> { WireValue.Of(new Vector3(0, 0, 0)), WireValue.Of(3) };
        for (var i = 0; i < 20; i++)
            values.Add(WireValue.Of(i % 4));
        values.AddRange([WireValue.Of(19), WireValue.Of("G123456"), WireValue.Of(7.5f), WireValue.Of(1_000_000f),
            WireValue.Of(120), WireValue.Of(40), WireValue.Of(80)]);

        Assert.True(NetworkTemplates.Find(NetworkTemplates.Seat)!.AcceptsStream(values.ToArray()));
        var bytes = Wire.Encode(new StreamState(1001, [.. values]));
        Assert.InRange(bytes.Length, 29, 150);
    }

    [Fact]
    public void Batches_larger_than_a_frame_are_split_and_every_message_arrives_in_order()
    {
        var messages = Enumerable.Range(0, 5000)
            .Select(i => (ReadOnlyMemory<byte>)Wire.Encode(new Call(1001, "CheckIfPlayerWins", CallTarget.AllBuffered, [WireValue.Of(i), WireValue.Of(new string('x', 40))])))
            .ToList();

        var frames = FrameCodec.Split(messages);

        Assert.True(frames.Count > 1);
        Assert.All(frames, f => Assert.InRange(f.Length, 1, WireLimits.MaxFrameBytes));
        var order = frames.SelectMany(f => FrameCodec.DecodeClient(f).Messages).Cast<Call>().Select(c => c.Args[0].AsInt);
        Assert.Equal(Enumerable.Range(0, 5000), order);
    }

    // Records compare arrays by reference; their printed form plus the arrays' contents compares everything.
    private static string Describe(object message) =>
        message + string.Concat(message.GetType().GetProperties()
            .Select(p => p.GetValue(message))
            .OfType<System.Collections.IEnumerable>()
            .Where(list => list is not string)
            .SelectMany(list => list.Cast<object>())
            .Select(item => item is WireValue v ? $"|{v.Kind}:{v}" : $"|{item}"));
}
