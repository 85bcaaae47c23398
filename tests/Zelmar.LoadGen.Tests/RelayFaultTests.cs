using Zelmar.LoadGen.Relay;

namespace Zelmar.LoadGen.Tests;

/// <summary>A relay that drops or swaps one message on purpose: the light generator sees it.</summary>
public sealed class RelayFaultTests
{
    private static Task<(RunSummary Summary, BareRelay Relay)> RunAsync(RelayFaults faults) => LightLoadTests.RunAsync(faults);

    [Fact]
    public async Task A_message_the_relay_drops_is_lost_once_for_each_of_its_three_receivers()
    {
        var (summary, relay) = await RunAsync(new RelayFaults { DropName = "RpcSendTurnImgFa", DropNth = 3 });
        await using var _ = relay;
        Assert.Equal(3, summary.Expected - summary.Received);
        Assert.Equal(0, summary.Reordered);
    }
}

/// <summary>Apart from the drop, so that the two runs go side by side.</summary>
public sealed class RelaySwapTests
{
    private static Task<(RunSummary Summary, BareRelay Relay)> RunAsync(RelayFaults faults) => LightLoadTests.RunAsync(faults);

    [Fact]
    public async Task Two_calls_the_relay_swaps_are_reordered_for_each_of_their_three_receivers_and_nothing_is_lost()
    {
        var (summary, relay) = await RunAsync(new RelayFaults { SwapName = "DoCardClick", SwapNth = 2 });
        await using var _ = relay;
        Assert.Equal(3, summary.Reordered);
        Assert.Equal(0, summary.Expected - summary.Received);
    }
}
