using FsCheck.Xunit;
using Zelmar.Rules;

namespace Zelmar.Rules.Tests;

public class WholeRoundProperties
{
    /// <summary>Every seat plays by the bots' choices, the player's seat too.</summary>
    private static readonly TableSettings AllBots = TableSettings.BotTable with { ClaimsByItself = [true, true, true, true] };

    [Property(MaxTest = 10_000)]
    public bool A_round_never_loses_or_duplicates_a_card_and_an_ended_round_has_one_winner(int seed)
    {
        var player = RoundPlayer.Dealt(AllBots, new SeededDraws(seed));
        var round = player.Round;
        var winners = 0;
        var whole = Whole(round);
        round.Happened += e =>
        {
            if (e.Kind == RoundEventKind.RoundWon)
                winners++;
            whole &= Whole(round);
        };
        player.Play(maxPasses: 2000);
        var ended = !round.IsOver || (winners == 1 && round.Seat(round.Winner).HoldsFourAlike);
        return whole && Whole(round) && ended;
    }

    /// <summary>Sixteen cards, four of each id, counting the one on its way.</summary>
    private static bool Whole(Round round)
    {
        Span<int> counts = stackalloc int[TableShape.CardIds];
        for (var s = 0; s < TableShape.Seats; s++)
            foreach (var card in round.Seat(s).Slots)
                if (card != TableShape.Empty)
                    counts[card]++;
        if (round.InFlightTo >= 0)
            counts[round.InFlightCard]++;
        foreach (var c in counts)
            if (c != TableShape.HandSize)
                return false;
        return round.Seat(0)[4] == TableShape.Empty;
    }
}
