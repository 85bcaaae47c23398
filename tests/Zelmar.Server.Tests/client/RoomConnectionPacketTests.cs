using System.Collections.Concurrent;
using System.Diagnostics;
using Zelmar.Platform.Rooms;
using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Client;

/// <summary>The client connection's packets: what is queued together leaves together, at most 20 packets a second, and nothing goes while nothing waits.</summary>
public class RoomConnectionPacketTests
{
    [Fact]
    public async Task Messages_queued_together_leave_in_one_packet_on_the_packet_clock_and_an_idle_connection_sends_none()
    {
        await using var server = await TestServer.StartAsync();
        await using var connection = new WebSocketConnection(new Uri(server.LocalAddress), sendRate: 20);
        var packets = new ConcurrentQueue<(int Count, long At)>();
        var welcomed = new TaskCompletionSource();
        connection.Flushed += (count, at) => packets.Enqueue((count, at));
        connection.Received += m =>
        {
            if (m is Welcome)
                welcomed.TrySetResult();
        };
        await connection.ConnectAsync(TimeSpan.FromSeconds(10));
        connection.Enqueue(new Hello("A", "", "test"));
        connection.Enqueue(new JoinLobby());
        connection.Enqueue(new SetNickname("B"));
        await welcomed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await Eventually.True(() => packets.Count == 1, "the first packet");
        Assert.Equal(3, packets.Single().Count);

        // Nothing queued: nothing leaves.
        await Task.Delay(400);
        Assert.Single(packets);

        // A steady trickle (a message every 5 ms for a second) leaves batched on the packet clock: many
        // messages to a packet, every one of them sent. (The rate itself is measured by the benchmark, not here.)
        var clock = Stopwatch.StartNew();
        var sent = 0;
        while (clock.ElapsedMilliseconds < 1000)
        {
            connection.Enqueue(new SetNickname("C"));
            sent++;
            await Task.Delay(5);
        }
        await Eventually.True(() => packets.Sum(p => p.Count) == sent + 3, "every message of the trickle sent");
        var trickle = packets.Skip(1).ToList();
        Assert.True(trickle.Count >= 2 && trickle.Count * 3 <= sent, $"{sent} messages left in {trickle.Count} packets");
    }

    [Fact]
    public async Task A_message_too_large_for_any_frame_is_refused_when_queued_and_the_connection_goes_on()
    {
        await using var server = await TestServer.StartAsync();
        await using var connection = new WebSocketConnection(new Uri(server.LocalAddress));
        var welcomed = new TaskCompletionSource();
        connection.Received += m =>
        {
            if (m is Welcome)
                welcomed.TrySetResult();
        };
        await connection.ConnectAsync(TimeSpan.FromSeconds(10));
        var huge = new Call(1001, "X", CallTarget.AllBuffered, [.. Enumerable.Repeat(WireValue.Of(new string('x', 256)), 300)]);
        Assert.Throws<InvalidOperationException>(() => connection.Enqueue(huge));
        connection.Enqueue(new Hello("A", "", "test"));
        await welcomed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(connection.IsOpen);
    }
}
