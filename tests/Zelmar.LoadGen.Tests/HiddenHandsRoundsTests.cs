using Zelmar.LoadGen.Light;
using Zelmar.Server.Hosting;
using Zelmar.Server.Rooms;

namespace Zelmar.LoadGen.Tests;

/// <summary>
/// The light generator against the real room server that deals the rounds itself and tells each device only
/// what its player may see: every device must learn its own hand from the streams and the passes it is
/// told of, or the referee refuses its passes (the room's deal is not the generator's seed's).
/// </summary>
public sealed class HiddenHandsRoundsTests
{
    [Fact]
    public async Task Devices_that_learn_only_their_own_hands_play_rounds_the_referee_accepts_and_nothing_is_lost_or_reordered()
    {
        await using var server = await EmbeddedRoomServer.StartAsync(new RoomServerOptions
        {
            Urls = "http://127.0.0.1:0",
            LeaderboardPath = ":memory:",
            Room = new RoomLimits { HideHands = true, DealSeed = 11 },
        });
        var run = new LightRun(new Uri(server.LocalAddress), 3, senders: 1, passMs: 120, seed: 5);
        await run.ConnectAsync();
        run.Play(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(1), () => { }, () => { });
        await run.DrainAsync(TimeSpan.FromSeconds(10));
        var summary = run.Summary(new RunCpu(0));
        await run.CloseAsync();

        Assert.Equal(summary.Clients, summary.HandsHiddenClients);
        Assert.True(summary.Rounds >= 1, "no round reached its claim");
        Assert.True(summary.Passes >= 8, $"only {summary.Passes} passes");
        Assert.Equal(0, summary.Unfollowed);
        // Every device of a round that ended held, by what it learnt, the hand the room showed for its seat.
        Assert.True(summary.HandsCompared >= 4 * summary.Rounds, $"{summary.HandsCompared} hands compared in {summary.Rounds} rounds");
        Assert.Equal(0, summary.HandsDiffering);
        Assert.True(summary.Refusals == 0, string.Join("; ", summary.ClosedCauses));
        Assert.Equal(0, summary.Closed);
        Assert.Equal(0, summary.Expected - summary.Received);
        Assert.Equal(0, summary.Reordered);
        Assert.True(summary.PassBuckets.Values.Sum() > 0, "no pass timed");
    }
}
