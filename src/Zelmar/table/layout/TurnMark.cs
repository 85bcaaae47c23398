using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>Shows the seat's turn mark while the round runs with the seat on turn.</summary>
public sealed class TurnMark : Behaviour
{
    public SeatController Seat = null!;
    public Node Mark = null!;

    protected internal override void Tick(float deltaTime)
    {
        var onTurn = Seat.Camera is not null && Seat.SeatCount == TableRules.Seats && !Seat.playerWin && Seat.playerTurn == Seat.playerId;
        if (Mark.ActiveSelf != onTurn)
            Mark.SetActive(onTurn);
    }
}
