using Xunit.Abstractions;
using Zelmar.Server.Tests.Table;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// Honest rounds recorded on all four machines, each recording checked for what its device could know of
/// the other hands. A server that relays the hands as the master's device deals them lets every device
/// know every hand (the checker must say so); a server that hides them lets none know more than its
/// player may see.
/// </summary>
[Collection(FourAtTheTable.Collection)]
public class KnowledgeRoundTests(ITestOutputHelper output)
{
    public static TheoryData<RoundCase> Cases => new(Enum.GetValues<RoundCase>());

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task With_hands_not_hidden_the_checker_finds_that_every_device_knows_the_other_hands(RoundCase round)
    {
        var reports = await KnowledgeRounds.PlayAsync(round, hideHands: false, seed: 40 + (int)round);
        foreach (var report in reports)
            output.WriteLine(report.ToString());
        Assert.All(reports, report =>
        {
            // The deal in the streams tells every other seat's hand, from the first frame that carries it.
            var seats = Enumerable.Range(0, 4).Where(s => s != report.Seat);
            Assert.All(seats, s => Assert.Contains(report.Breaches, b => b.Seat == s && b.Learned.StartsWith("knows the hand: ", StringComparison.Ordinal)));
            // The checker followed every pass of the round as the room made them.
            Assert.Empty(report.Notes);
            Assert.True(report.Passes > 0, "the checker followed the round's passes");
        });
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task With_hands_hidden_no_device_knows_more_of_the_other_hands_than_its_player_may_see(RoundCase round)
    {
        var reports = await KnowledgeRounds.PlayAsync(round, hideHands: true, seed: 40 + (int)round);
        foreach (var report in reports)
            output.WriteLine(report.ToString());
        Assert.All(reports, report =>
        {
            Assert.Empty(report.Breaches);
            // Notes (printed above) are not asserted here: a detection card used in the same frame as the
            // device's own pass can leave the checker unsure of its own seat's slots, which it does not judge.
            Assert.True(report.Passes > 0, "the checker followed the round's passes");
        });
    }
}
