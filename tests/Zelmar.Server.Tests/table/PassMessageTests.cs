using Zelmar.Server.Tests.Lobby;

namespace Zelmar.Server.Tests.Table;

/// <summary>What one pass sends, over all four machines, by a tap and by the clock.</summary>
[Collection(FourAtTheTable.Collection)]
public class PassMessageTests
{
    private static readonly string[] PassCalls = ["CardClick", "DoCardClick", "CmdActivation", "CmdActiveRecievedCard", "RpcUpdateRecivedCard", "CheckIfPlayerWins"];

    [Fact]
    public async Task A_tapped_pass_sends_1_1_4_16_64_and_one_passed_by_the_clock_one_CardClick_more()
    {
        await using var table = await FourAtTheTable.StartAsync(seed: 3);
        table.Scripted.Clear();
        var counts = Counts(table);

        var seat0 = FourAtTheTable.LocalSeat(table.Games[0])!;
        Assert.Equal(0, seat0.playerTurn);
        seat0.CardClickA();
        await table.Until(() => Delta(table, counts)[^1] == 64, "the pass's tests everywhere");
        await RunFor(table, TimeSpan.FromMilliseconds(300));
        Assert.Equal([0, 1, 1, 4, 16, 64], Delta(table, counts));

        // Nobody taps: seat 1's clock runs out after ten seconds and passes a random card.
        counts = Counts(table);
        await table.Until(() => Delta(table, counts)[^1] == 64, "the clock's pass everywhere");
        await RunFor(table, TimeSpan.FromMilliseconds(300));
        Assert.Equal([1, 1, 1, 4, 16, 64], Delta(table, counts));
        Assert.All(table.Games, g => Assert.All(FourAtTheTable.Seats(g), s => Assert.Equal(2, s!.playerTurn)));
        table.AssertHandsAgree();
    }

    private static int[] Counts(FourAtTheTable table) => PassCalls.Select(table.Sent).ToArray();

    private static int[] Delta(FourAtTheTable table, int[] before) => PassCalls.Select((c, i) => table.Sent(c) - before[i]).ToArray();

    private static async Task RunFor(FourAtTheTable table, TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        while (DateTime.UtcNow < end)
        {
            table.Frame(script: false);
            await Task.Delay(5);
        }
    }
}
