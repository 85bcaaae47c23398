using FsCheck.Xunit;
using Zelmar.Rules;

namespace Zelmar.Rules.Tests;

public class WholeRoundProperties
{
    /// <summary>Every seat plays by the bots' choices, the player's seat too.</summary>
    private static readonly TableSettings AllBots = TableSettings.BotTable with { ClaimsByItself = [true, true, true, true] };

    // Seeds drawn from a wide range (FsCheck keeps small ints small), so the 10 000 rounds are nearly all different.
    [Property(MaxTest = 10_000, EndSize = 1_000_000)]
    public bool A_round_never_loses_or_duplicates_a_card_takes_each_arrival_once_and_an_ended_round_has_one_winner(int seed)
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
        while (!round.IsOver && round.Passes < 2000)
        {
            var to = round.InFlightTo;
            var card = round.InFlightCard;
            if (!player.Step())
                break;
            // The wire repeats every arrival: once the card has landed, the same receive changes nothing.
            if (to >= 0 && round.InFlightTo < 0)
                whole &= !round.Receive(to, card);
        }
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
