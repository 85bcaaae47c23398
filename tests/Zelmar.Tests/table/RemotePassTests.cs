using Zelmar.Engine;
using Zelmar.Table;

namespace Zelmar.Tests.Table;

/// <summary>
/// A pass and its arrival as the wire brings them to a copy of a seat: by name, repeated, possibly for a
/// card the seat does not hold. The round takes each pass once and each arrival once.
/// </summary>
public class RemotePassTests
{
    [Fact]
    public void A_pass_delivered_by_name_is_taken_once_and_a_repeat_or_a_wrong_card_changes_nothing()
    {
        var table = BotTable.Started();
        table.Arrange([0, 1, 2, 3], [0, 1, 2, 3], [0, 1, 2, 3], [0, 1, 2, 3]);
        var seat = table.Seat(0).Node;

        Assert.Equal(RemoteCallOutcome.Delivered, RemoteCalls.Invoke(seat, nameof(SeatController.CmdActivation), 1, 3));
        Assert.Equal([0, 1, 2, 3, -1], table.Hand(0));
        RemoteCalls.Invoke(seat, nameof(SeatController.CmdActivation), 1, 1);
        RemoteCalls.Invoke(seat, nameof(SeatController.CmdActivation), 1, 1);
        RemoteCalls.Invoke(seat, nameof(SeatController.CmdActivation), 2, 2);
        Assert.Equal([0, -1, 2, 3, -1], table.Hand(0));
        Assert.False(table.Seat(0).cardsImgs[1].Node.ActiveSelf);

        // The wire repeats the arrival; the first one lands the card, the others change nothing.
        table.Frames();
        for (var i = 0; i < 16; i++)
            RemoteCalls.Invoke(table.Seat(1).Node, nameof(SeatController.RpcUpdateRecivedCard), 1);
        table.Frames();
        Assert.Equal([0, 1, 2, 3, 1], table.Hand(1));
        Assert.Equal(1, table.Turn);
        Assert.Equal(1, table.Seat(1).recievedNum);
    }

    [Fact]
    public void A_hand_shared_by_name_ends_the_round_with_that_seat_as_the_winner_and_a_repeat_changes_nothing()
    {
        var table = BotTable.Started();
        RemoteCalls.Invoke(table.Seat(2).Node, nameof(SeatController.RpcShareHand), true);
        RemoteCalls.Invoke(table.Seat(3).Node, nameof(SeatController.RpcShareHand), true);

        Assert.True(table.Seat(0).playerWin);
        Assert.Equal(2, table.Seat(0).Round.Winner);
        Assert.Equal(2, table.Turn);
        Assert.True(table.Seat(2).hand!.ActiveSelf);
        Assert.False(table.Seat(3).hand!.ActiveSelf);
    }
}
