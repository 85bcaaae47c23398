using Zelmar.Table;

namespace Zelmar.Tests.Table;

/// <summary>
/// The table's effects follow the round's events by themselves: a card that lands travels to its slot, a
/// claim that opens pops the player's claim button, and the claim made at this table pops the hand marker.
/// </summary>
public class EffectsTests
{
    private static TableEffects Effects(BotTable table) =>
        table.Game.AllNodes().Select(n => n.Get<TableEffects>()).First(e => e is not null)!;

    [Fact]
    public void A_landed_card_travels_into_the_receivers_slot_which_shows_it_on_arrival()
    {
        var table = BotTable.Started();
        table.ArrangeFourthZeroForSeat0();
        Assert.Equal(0, Effects(table).CardsTravelling);

        table.Tap(3);
        table.Frames();

        var slotE = table.Seat(1).cardsImgs[4].Node;
        Assert.Equal(1, table.Seat(1).CardIdIn(4));
        Assert.Equal(1, Effects(table).CardsTravelling);
        Assert.Equal(0f, slotE.Rect.Scale);
        table.Run(TableLook.TravelSeconds + 0.05);
        Assert.Equal(0, Effects(table).CardsTravelling);
        Assert.Equal(1f, slotE.Rect.Scale);
    }

    [Fact]
    public void The_players_claim_button_pops_when_the_claim_opens_and_the_hand_marker_when_the_player_claims()
    {
        var table = BotTable.Started();
        table.ArrangeFourthZeroForSeat0();
        table.PlayCircleToFourthZero();
        var seat = table.Seat(0);
        table.RunUntil(() => seat.claimButton!.Interactable, 2);
        table.Frames();
        Assert.True(seat.claimButton!.Node.Rect.Scale > 1f);
        table.Run(0.5);
        Assert.Equal(1f, seat.claimButton.Node.Rect.Scale);

        seat.ClaimMatchButton();
        table.Frames();
        Assert.True(seat.hand!.Rect.Scale > 1f);
        // The bots' hands stay as they are.
        Assert.All([1, 2, 3], s => Assert.Equal(1f, table.Seat(s).hand!.Rect.Scale));
    }

    [Fact]
    public void A_bot_that_claims_by_itself_pops_its_hand_marker_and_the_players_button_stays_still()
    {
        var table = BotTable.Started();
        table.Arrange([1, 0, 2, 3], [1, 1, 1, 2], [0, 0, 2, 3], [0, 2, 3, 3]);
        table.Tap(0);
        table.Frames();
        table.RunUntil(() => table.Seat(1).playerWin, 2);
        table.Frames();

        Assert.True(table.Seat(1).hand!.Rect.Scale > 1f);
        Assert.Equal(1f, table.Seat(0).claimButton!.Node.Rect.Scale);
    }
}
