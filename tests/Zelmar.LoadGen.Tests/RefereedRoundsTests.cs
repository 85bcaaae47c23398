using Zelmar.LoadGen.Light;
using Zelmar.Server.Hosting;

namespace Zelmar.LoadGen.Tests;

/// <summary>The light generator's rounds against the real room server, whose referee refuses any pass, receive or claim the rules do not allow.</summary>
public sealed class RefereedRoundsTests
{
    [Fact]
    public async Task The_server_and_its_referee_accept_every_round_the_generator_plays_and_relay_it_all_in_order()
    {
        await using var server = await EmbeddedRoomServer.StartAsync(new RoomServerOptions
        {
            Urls = "http://127.0.0.1:0",
            LeaderboardPath = ":memory:",
            // The generator's master deals in its stream, as at a room that does not hide the hands.
            Room = new Zelmar.Server.Rooms.RoomLimits { HideHands = false },
        });
        Assert.True(new RoomServerOptions().Room.Referee, "the referee is on by default");
        var run = new LightRun(new Uri(server.LocalAddress), 3, senders: 1, passMs: 120, seed: 5);
        await run.ConnectAsync();
        run.Play(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(1), () => { }, () => { });
        await run.DrainAsync(TimeSpan.FromSeconds(10));
        var summary = run.Summary(new RunCpu(0));
        await run.CloseAsync();

        Assert.True(summary.Rounds >= 1, "no round reached its claim");
        Assert.True(summary.Passes >= 8, $"only {summary.Passes} passes");
        Assert.Equal(0, summary.Refusals);
        Assert.Equal(0, summary.Closed);
        Assert.Equal(0, summary.Expected - summary.Received);
        Assert.Equal(0, summary.Reordered);
    }
}
