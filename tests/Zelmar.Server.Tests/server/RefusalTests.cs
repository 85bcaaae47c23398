using System.Net.WebSockets;
using Zelmar.Protocol;
using Zelmar.Server.Connections;
using Zelmar.Server.Hosting;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Server;

/// <summary>What the server refuses, and that nothing a client sends harms the server or another room.</summary>
public class RefusalTests
{
    private static readonly RoomSettings Table = new(4, 6000, false, true, true, true, true);

    private static Call CallOf(int view, string name, CallTarget target, params WireValue[] args) => new(view, name, target, args);

    /// <summary>Two raw members of one room; the first owns the seat 1001.</summary>
    private static async Task<(RawClient Owner, RawClient Other)> SeatRoomAsync(EmbeddedRoomServer server, string room)
    {
        var owner = await RawClient.ConnectAsync(server.LocalAddress, "owner");
        await owner.SendAsync(new JoinOrCreateRoom(room, Table, null));
        await owner.WaitForAsync<JoinedRoom>();
        await owner.SendAsync(new Instantiate(1001, "MainPlayers", WirePose.Origin, 0));
        var other = await RawClient.ConnectAsync(server.LocalAddress, "other");
        await other.SendAsync(new JoinOrCreateRoom(room, Table, null));
        await other.WaitForAsync<ObjectCreated>(o => o.ViewId == 1001);
        return (owner, other);
    }

    public static TheoryData<string, Call, RefusalCode> RefusedCalls => new()
    {
        { "a controller call for another member's seat", CallOf(1001, "CardClick", CallTarget.AllBuffered), RefusalCode.NotAllowed },
        { "the seat's stream of values by a non-controller", CallOf(1001, "RpcSendTurnImgFa", CallTarget.AllBuffered, WireValue.Of(0.5f)), RefusalCode.NotAllowed },
        { "the card backs turned by a member that did not claim", CallOf(1001, "CmdDisHiders", CallTarget.AllViaServer, WireValue.Of(false)), RefusalCode.NotAllowed },
        { "a local-only call", CallOf(1001, "CmdWinGo", CallTarget.AllBuffered), RefusalCode.UnknownCall },
        { "the result screen's local timer", CallOf(1001, "ShowWinPage", CallTarget.AllBuffered), RefusalCode.UnknownCall },
        { "a name in another case", CallOf(1001, "checkifplayerwins", CallTarget.AllBuffered, WireValue.Of(5)), RefusalCode.UnknownCall },
        { "a string for an int", CallOf(1001, "CheckIfPlayerWins", CallTarget.AllBuffered, WireValue.Of("5")), RefusalCode.WrongArguments },
        { "a float for an int", CallOf(1001, "CheckIfPlayerWins", CallTarget.AllBuffered, WireValue.Of(5f)), RefusalCode.WrongArguments },
        { "an argument too many", CallOf(1001, "GettingFourCardsId", CallTarget.AllViaServer, WireValue.Of(1)), RefusalCode.WrongArguments },
        { "the other target", CallOf(1001, "GettingFourCardsId", CallTarget.AllBuffered), RefusalCode.WrongTarget },
        { "an object that is not in the room", CallOf(2001, "CheckIfPlayerWins", CallTarget.AllBuffered, WireValue.Of(5)), RefusalCode.NotMember },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public async Task A_call_that_breaks_the_table_of_calls_is_refused_to_its_sender_and_reaches_nobody(string what, Call call, RefusalCode expected)
    {
        await using var server = await TestServer.StartAsync();
        var (owner, other) = await SeatRoomAsync(server, "500");
        await using var _ = owner;
        await using var __ = other;

        await other.SendAsync(call, CallOf(1001, "CheckIfPlayerWins", CallTarget.AllBuffered, WireValue.Of(5)));
        var refused = await other.WaitForAsync<Refused>();
        // The next call, which any member may send, still goes through: a refusal stops one message only.
        await owner.WaitForAsync<CallDelivered>(c => c.Name == "CheckIfPlayerWins");

        Assert.True(refused.Code == expected, $"{what}: refused as {refused.Code}, expected {expected}");
        Assert.Single(owner.All<CallDelivered>());
        Assert.False(other.Closed);
    }

    /// <summary>The sender rule alone, as it holds with the referee off: the round itself is not followed here.</summary>
    [Fact]
    public async Task The_claimer_alone_turns_the_card_backs_of_every_seat()
    {
        await using var server = await TestServer.StartAsync(referee: false);
        var (owner, other) = await SeatRoomAsync(server, "500");
        await using var _ = owner;
        await using var __ = other;
        await other.SendAsync(new Instantiate(2001, "MainPlayers", WirePose.Origin, 0));
        await owner.WaitForAsync<ObjectCreated>(o => o.ViewId == 2001);

        // The claimer's first result call comes just before its claim, from a member that is not yet the claimer.
        await owner.SendAsync(
            CallOf(1001, "GetPlayersMiniData", CallTarget.AllViaServer),
            CallOf(1001, "RpcShareHand", CallTarget.AllBuffered, WireValue.Of(true)),
            CallOf(1001, "CmdDisHiders", CallTarget.AllViaServer, WireValue.Of(false)),
            CallOf(2001, "CmdDisHiders", CallTarget.AllViaServer, WireValue.Of(false)),
            CallOf(2001, "GetPlayersMiniData", CallTarget.AllViaServer));
        await other.WaitForAsync<CallDelivered>(c => c is { ViewId: 2001, Name: "GetPlayersMiniData" });
        await other.SendAsync(CallOf(2001, "CmdDisHiders", CallTarget.AllViaServer, WireValue.Of(false)));
        var refused = await other.WaitForAsync<Refused>();

        Assert.Equal(RefusalCode.NotAllowed, refused.Code);
        Assert.Empty(owner.All<Refused>());
        Assert.Equal(["GetPlayersMiniData", "RpcShareHand", "CmdDisHiders", "CmdDisHiders", "GetPlayersMiniData"],
            other.All<CallDelivered>().Select(c => c.Name));
    }

    [Fact]
    public async Task Messages_for_a_room_from_a_connection_outside_it_are_refused()
    {
        await using var server = await TestServer.StartAsync();
        var (owner, other) = await SeatRoomAsync(server, "500");
        await using var _ = owner;
        await using var __ = other;
        await using var stranger = await RawClient.ConnectAsync(server.LocalAddress, "stranger");

        await stranger.SendAsync(CallOf(1001, "CheckIfPlayerWins", CallTarget.AllBuffered, WireValue.Of(5)));
        Assert.Equal(RefusalCode.NotMember, (await stranger.WaitForAsync<Refused>()).Code);
        // A member of another room cannot reach into this one either.
        await stranger.SendAsync(new JoinOrCreateRoom("5000", Table, null));
        await stranger.WaitForAsync<JoinedRoom>();
        await stranger.SendAsync(CallOf(1001, "CheckIfPlayerWins", CallTarget.AllBuffered, WireValue.Of(6)),
            new StreamState(1001, [WireValue.Of(1)]));
        await Eventually.True(() => stranger.All<Refused>().Count() == 3, "three refusals");

        Assert.All(stranger.All<Refused>(), r => Assert.Equal(RefusalCode.NotMember, r.Code));
        Assert.Empty(owner.All<CallDelivered>());
        Assert.Empty(other.All<StreamDelivered>());
    }

    [Fact]
    public async Task Frames_too_large_unreadable_or_of_another_version_are_refused_and_too_many_close_the_connection()
    {
        await using var server = await TestServer.StartAsync(new ConnectionLimits { MaxBadFrames = 4 });
        await using var client = await RawClient.ConnectAsync(server.LocalAddress, "bad");

        await client.SendFrameAsync(new byte[WireLimits.MaxFrameBytes + 1]);
        await client.SendFrameAsync([0xc1, 0x00, 0x17]);
        await client.SendFrameAsync(FrameCodec.Build([Wire.Encode(new JoinLobby())], version: 99));
        await Eventually.True(() => client.All<Refused>().Count() == 3, "three refusals");
        Assert.Equal([RefusalCode.FrameTooLarge, RefusalCode.Undecodable, RefusalCode.UnknownVersion], client.All<Refused>().Select(r => r.Code));
        Assert.False(client.Closed);

        await client.SendFrameAsync("hello"u8.ToArray(), WebSocketMessageType.Text);
        await client.WaitClosedAsync();
        Assert.Equal(RefusalCode.TooManyErrors, client.All<Refused>().Last().Code);
    }

    [Fact]
    public async Task A_flood_past_the_rate_limit_is_disconnected_and_the_room_goes_on()
    {
        await using var server = await TestServer.StartAsync(new ConnectionLimits { MessagesPerSecond = 100, MessageBurst = 200 });
        var (owner, other) = await SeatRoomAsync(server, "500");
        await using var _ = owner;
        await using var __ = other;
        var flood = Enumerable.Range(0, 300).Select(i => (ClientMessage)CallOf(1001, "CheckIfPlayerWins", CallTarget.AllBuffered, WireValue.Of(i))).ToArray();

        await other.SendAsync(flood);
        await other.WaitClosedAsync();
        Assert.Equal(RefusalCode.RateLimited, other.All<Refused>().Last().Code);

        await owner.SendAsync(CallOf(1001, "UpdateTurnImg", CallTarget.AllViaServer));
        await owner.WaitForAsync<CallDelivered>(c => c.Name == "UpdateTurnImg");
        await owner.WaitForAsync<MemberLeft>(m => m.Actor == 2 && m.Inactive);
    }

    [Fact]
    public async Task Random_and_mangled_frames_never_harm_the_server_or_another_room()
    {
        await using var server = await TestServer.StartAsync(new ConnectionLimits { MaxBadFrames = 1000, MaxRefusedMessages = 100_000 });
        var (owner, other) = await SeatRoomAsync(server, "calm");
        await using var _ = owner;
        await using var __ = other;
        var random = new Random(20240607);
        var valid = FrameCodec.Build(new ClientMessage[]
        {
            new JoinOrCreateRoom("fuzz", Table, null),
            new Instantiate(1001, "MainPlayers", WirePose.Origin, 0),
            CallOf(1001, "CmdActivePicIdAndName", CallTarget.AllBuffered, WireValue.Of(3), WireValue.Of("fuzzer")),
            new StreamState(1001, [WireValue.Of(1), WireValue.Of(2f), WireValue.Of(true), WireValue.Of("x")]),
            new LoadScene(5), new SetRoomState(false, true), new LeaveRoom(true),
        }.Select(m => (ReadOnlyMemory<byte>)Wire.Encode(m)).ToList());

        for (var connection = 0; connection < 20; connection++)
        {
            await using var fuzzer = await RawClient.ConnectAsync(server.LocalAddress, $"fuzz{connection}");
            for (var frame = 0; frame < 25 && !fuzzer.Closed; frame++)
            {
                byte[] bytes;
                if (frame % 3 == 0)
                {
                    bytes = new byte[random.Next(1, 300)];
                    random.NextBytes(bytes);
                }
                else
                {
                    bytes = (byte[])valid.Clone();
                    for (var flips = random.Next(1, 6); flips > 0; flips--)
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                await fuzzer.SendFrameAsync(bytes);
            }
        }

        await other.SendAsync(CallOf(1001, "CheckIfPlayerWins", CallTarget.AllBuffered, WireValue.Of(5)));
        await owner.WaitForAsync<CallDelivered>(c => c.Name == "CheckIfPlayerWins");
        using var http = new HttpClient();
        Assert.Equal("ok\n", await http.GetStringAsync(server.LocalHttpAddress + "/health"));
        var metrics = await http.GetStringAsync(server.LocalHttpAddress + "/metrics");
        Assert.Contains("zelmar_room_faults_total 0", metrics);
        Assert.Contains("zelmar_refused_total{reason=\"Undecodable\"}", metrics);
    }
}
