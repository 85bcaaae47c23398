namespace Zelmar.Rules;

public sealed partial class Round
{
    /// <summary>Four alike after an arrival: the claim opens at once (a delay of 0) or is announced for later.</summary>
    private void TestFourAlike(int seat)
    {
        var card = _seats[seat].FourAlike();
        if (card < 0)
        {
            CloseClaim(seat);
            return;
        }
        Report(new RoundEvent(RoundEventKind.FourAlike, seat, Card: card));
        if (Settings.ClaimDelaySeconds <= 0f)
            OpenClaim(seat);
    }

    /// <summary>
    /// The claim delay after four alike has passed. A pass made meanwhile may have given the four alike away:
    /// the claim opens only if the seat still holds them. A seat that claims by itself claims now.
    /// </summary>
    public ClaimOutcome OpenClaim(int seat)
    {
        if (IsOver || !TableShape.IsSeat(seat) || !_seats[seat].HoldsFourAlike)
            return ClaimOutcome.None;
        _seats[seat].ClaimOpen = true;
        if (Bots.ClaimsByItself(Settings, seat))
        {
            Claim(seat);
            return ClaimOutcome.Claimed;
        }
        Report(new RoundEvent(RoundEventKind.ClaimOpened, seat));
        return ClaimOutcome.Opened;
    }

    /// <summary>
    /// The seat claims the round: it wins, the turn rests with it and everything else is refused. Refused
    /// only once the round is over; whether the claim was open is the table's to check (a claim button is
    /// usable only while it is, see <see cref="SeatHand.ClaimOpen"/>).
    /// </summary>
    public bool Claim(int seat)
    {
        if (IsOver || !TableShape.IsSeat(seat))
            return false;
        IsOver = true;
        Winner = seat;
        Turn = seat;
        foreach (var s in _seats)
            s.ClaimOpen = false;
        Report(new RoundEvent(RoundEventKind.RoundWon, seat));
        return true;
    }

    private void CloseClaim(int seat)
    {
        if (!_seats[seat].ClaimOpen)
            return;
        _seats[seat].ClaimOpen = false;
        Report(new RoundEvent(RoundEventKind.ClaimClosed, seat));
    }
}

/// <summary>What opening a claim did.</summary>
public enum ClaimOutcome
{
    /// <summary>Nothing: the round is over or the seat no longer holds four alike.</summary>
    None,

    /// <summary>The seat may claim now.</summary>
    Opened,

    /// <summary>The seat claimed by itself and won.</summary>
    Claimed,
}
