using Zelmar.LoadGen;
using Zelmar.LoadGen.Light;
using Zelmar.LoadGen.Relay;

namespace Zelmar.LoadGen.Tests;

/// <summary>
/// The light generator against a small relay on loopback that can drop or swap a message on purpose:
/// what it reports as lost and reordered, and the calls a pass makes as the relay counted them.
/// </summary>
public sealed class LightLoadTests
{
    internal static async Task<(RunSummary Summary, BareRelay Relay)> RunAsync(RelayFaults faults, int rooms = 2)
    {
        var relay = await BareRelay.StartAsync(0, faults);
        var run = new LightRun(relay.Address, rooms, senders: 1, passMs: 120, seed: 5);
        await run.ConnectAsync();
        run.Play(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(1), () => { }, () => { });
        await run.DrainAsync(TimeSpan.FromSeconds(10));
        var summary = run.Summary(new RunCpu(0));
        await run.CloseAsync();
        return (summary, relay);
    }

    [Fact]
    public async Task Every_pass_makes_the_tables_86_calls_87_with_auto_play_and_nothing_is_lost_or_reordered()
    {
        var (summary, relay) = await RunAsync(new RelayFaults(), rooms: 3);
        await using var _ = relay;
        var calls = relay.CallsByName;
        var passes = calls.GetValueOrDefault("DoCardClick");
        Assert.True(passes >= 8, $"only {passes} passes");
        Assert.Equal(summary.Passes, passes);
        Assert.True(summary.AutoPlayed > 0 && summary.AutoPlayed < passes, $"{summary.AutoPlayed} of {passes} passes by auto-play");
        Assert.Equal(summary.AutoPlayed, calls.GetValueOrDefault("CardClick"));
        Assert.Equal(passes, calls.GetValueOrDefault("CmdActivation"));
        Assert.Equal(4 * passes, calls.GetValueOrDefault("CmdActiveRecievedCard"));
        Assert.Equal(16 * passes, calls.GetValueOrDefault("RpcUpdateRecivedCard"));
        Assert.Equal(64 * passes, calls.GetValueOrDefault("CheckIfPlayerWins"));
        var passCalls = new[] { "CardClick", "DoCardClick", "CmdActivation", "CmdActiveRecievedCard", "RpcUpdateRecivedCard", "CheckIfPlayerWins" }
            .Sum(n => calls.GetValueOrDefault(n));
        Assert.Equal(86 * passes + summary.AutoPlayed, passCalls);
        // Rounds end with a claim and go on in a new room.
        Assert.True(summary.Rounds >= 1, "no round reached its claim");
        Assert.Equal(summary.Rounds, calls.GetValueOrDefault("RpcShareHand"));
        Assert.Equal(4 * summary.Rounds, calls.GetValueOrDefault("CmdDisHiders"));
        Assert.Equal(0, summary.Expected - summary.Received);
        Assert.Equal(0, summary.Reordered);
        Assert.Equal(0, summary.Unchecked);
        Assert.True(summary.ReceivedMeasured > 1000, $"{summary.ReceivedMeasured} deliveries timed");
    }
}
