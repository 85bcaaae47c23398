namespace Zelmar.Rules;

/// <summary>What a command of the round made happen.</summary>
public enum RoundEventKind
{
    /// <summary>The sixteen cards were dealt (Card: -1).</summary>
    Dealt,

    /// <summary>A seat took its dealt hand into slots A..D.</summary>
    HandTaken,

    /// <summary>A card left a seat's slot (Seat, Slot, Card); <see cref="RoundEvent.Automatic"/> when the clock passed it.</summary>
    CardLeft,

    /// <summary>A passed card landed in the receiver's slot (Seat, Slot, Card).</summary>
    CardLanded,

    /// <summary>The turn moved to Seat.</summary>
    TurnMoved,

    /// <summary>Seat holds four alike after an arrival; its claim opens after the table's claim delay (Card: the id).</summary>
    FourAlike,

    /// <summary>Seat may claim now.</summary>
    ClaimOpened,

    /// <summary>Seat gave its claim up (a pass, or an arrival without four alike).</summary>
    ClaimClosed,

    /// <summary>Seat claimed the round and won it; everything else is refused from now on.</summary>
    RoundWon,

    /// <summary>The round was stopped without a winner (a challenge that ran out); everything is refused.</summary>
    RoundStopped,

    /// <summary>Seat played the extra-time card: its clock is 20 s long.</summary>
    ExtraTimePlayed,

    /// <summary>Seat played the detection card: the others' cards are shown for a while.</summary>
    DetectionPlayed,

    /// <summary>The card that landed unknown at Seat in Slot turned out to be Card (<see cref="Round.LearnLanded"/>).</summary>
    CardLearned,
}

/// <summary>One thing that happened at the table. A plain value: recording a round allocates nothing.</summary>
public readonly record struct RoundEvent(RoundEventKind Kind, int Seat, int Slot = -1, int Card = -1, bool Automatic = false)
{
    public override string ToString() => Kind switch
    {
        RoundEventKind.CardLeft => $"seat {Seat} passes card {CardText(Card)} from slot {(char)('A' + Slot)}{(Automatic ? " (clock)" : "")}",
        RoundEventKind.CardLanded => $"card {CardText(Card)} lands at seat {Seat} in slot {(char)('A' + Slot)}",
        _ => $"{Kind} seat {Seat}",
    };

    /// <summary>A card as a log writes it: its id, or "?" for a card this device does not know.</summary>
    public static string CardText(int card) => card == TableShape.Unknown ? "?" : card.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
