using System.Net.WebSockets;
using Zelmar.Protocol;
using Zelmar.Server.Connections;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Connections;

/// <summary>The send window between real clients on a real server: what waits in it arrives by itself, and a close does not strand it or lose its reason.</summary>
public class SessionWindowTests
{
    private static readonly RoomSettings Table = new(4, 6000, false, true, true, true, true);
    // The longest window the settings allow, so that what a test sends is still waiting when the next step comes.
    private const double LongWindowMs = 100;

    [Fact]
    public async Task A_single_message_reaches_the_other_member_with_no_traffic_after_it()
    {
        await using var server = await TestServer.StartAsync(sendWindowMs: LongWindowMs);
        await using var a = await RawClient.ConnectAsync(server.LocalAddress, "a");
        await using var b = await RawClient.ConnectAsync(server.LocalAddress, "b");
        await a.SendAsync(new JoinOrCreateRoom("window", Table, null));
        await a.WaitForAsync<JoinedRoom>();
        await b.SendAsync(new JoinOrCreateRoom("window", Table, null));
        var joined = await b.WaitForAsync<JoinedRoom>();
        await a.WaitForAsync<MemberJoined>();

        await b.SendAsync(new SetNickname("once"));

        var heard = await a.WaitForAsync<NicknameChanged>();
        Assert.Equal((joined.LocalActor, "once"), (heard.Actor, heard.Nickname));
    }

    [Fact]
    public async Task A_connection_closed_while_its_batch_waits_gets_the_batch_then_the_refusal_and_the_close_with_its_reason()
    {
        await using var server = await TestServer.StartAsync(new ConnectionLimits { MaxBadFrames = 1 }, sendWindowMs: LongWindowMs);
        await using var client = await RawClient.ConnectAsync(server.LocalAddress, "closing");

        // The room queues the join's answer to the connection's window; the bad frame right behind it closes the connection.
        await client.SendAsync(new JoinOrCreateRoom("window", Table, null));
        await client.SendFrameAsync([0xc1, 0x00, 0x17]);

        await client.WaitClosedAsync();
        var received = client.Received;
        var joined = received.ToList().FindIndex(m => m is JoinedRoom);
        var refused = received.ToList().FindIndex(m => m is Refused { Code: RefusalCode.TooManyErrors });
        Assert.True(joined >= 0, "the answer to the join, queued before the close, arrives");
        Assert.True(refused > joined, "the last word follows what was queued before it");
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, client.CloseStatus);
        Assert.Equal("too many frames refused", client.CloseDescription);
    }
}
