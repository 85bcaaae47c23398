namespace Zelmar.Server.Referee;

/// <summary>
/// The rules of one round as the referee follows them: four hands of five slots dealt from the deal, the
/// turn, the pass of a card to the next seat, four alike and the one claim. It is told only what the
/// table's calls say happened, answers whether the rules allow it, and changes only when they do.
/// Seat 0 holds its cards in slots A..D, the others in A..E.
/// </summary>
public sealed class TableRound
{
    public const int Seats = 4;
    public const int Slots = 5;
    private const int Empty = -1;

    private readonly int[,] _slots = new int[Seats, Slots];
    private readonly bool[] _claimOpen = new bool[Seats];

    public TableRound(Deal deal)
    {
        for (var seat = 0; seat < Seats; seat++)
        {
            for (var slot = 0; slot < 4; slot++)
                _slots[seat, slot] = deal.Card(seat, slot);
            _slots[seat, 4] = Empty;
        }
    }

    /// <summary>The seat on turn; seat 0 passes first.</summary>
    public int Turn { get; private set; }

    /// <summary>The seat whose claim was accepted, or -1 while the round runs.</summary>
    public int Winner { get; private set; } = -1;

    public bool IsOver => Winner >= 0;

    /// <summary>The card in a slot, or -1 when the slot is empty (or not one the seat uses).</summary>
    public int CardIn(int seat, int slot) =>
        seat is >= 0 and < Seats && slot >= 0 && slot < SlotsOf(seat) ? _slots[seat, slot] : Empty;

    /// <summary>Why the seat may not pass the card in that slot now, or null when it may.</summary>
    public string? WhyNotPass(int seat, int slot)
    {
        if (IsOver)
            return $"the round is over: seat {Winner} claimed it";
        if (seat != Turn)
            return $"seat {seat} is not on turn (seat {Turn} is)";
        if (CardIn(seat, slot) == Empty)
            return $"slot {slot} of seat {seat} holds no card";
        return null;
    }

    /// <summary>
    /// The seat on turn passes the card in the slot: it arrives in the next seat's first empty slot, the
    /// turn moves on, and the receiver may claim if it now holds four alike. The passer's own claim, if it
    /// had one, is given up. Returns the receiving seat.
    /// </summary>
    public int Pass(int seat, int slot)
    {
        if (WhyNotPass(seat, slot) is { } why)
            throw new InvalidOperationException(why);
        var card = _slots[seat, slot];
        _slots[seat, slot] = Empty;
        _claimOpen[seat] = false;
        var receiver = (seat + 1) % Seats;
        for (var i = 0; i < SlotsOf(receiver); i++)
            if (_slots[receiver, i] == Empty)
            {
                _slots[receiver, i] = card;
                break;
            }
        Turn = receiver;
        _claimOpen[receiver] = HoldsFourAlike(receiver);
        return receiver;
    }

    /// <summary>Four filled slots of the seat hold the same card.</summary>
    public bool HoldsFourAlike(int seat)
    {
        Span<int> counts = stackalloc int[4];
        for (var slot = 0; slot < SlotsOf(seat); slot++)
            if (_slots[seat, slot] is var card and >= 0 and <= 3 && ++counts[card] >= 4)
                return true;
        return false;
    }

    /// <summary>
    /// Why the seat may not claim now, or null. A claim is open from the arrival that gives a seat four
    /// alike until that seat passes; hands as dealt are never claimed. One claim ends the round.
    /// </summary>
    public string? WhyNotClaim(int seat)
    {
        if (IsOver)
            return $"the round was claimed already, by seat {Winner}";
        if (!HoldsFourAlike(seat))
            return $"seat {seat} does not hold four alike";
        if (!_claimOpen[seat])
            return $"seat {seat} has no open claim: four alike are claimed on the arrival that brings them, before the seat passes";
        return null;
    }

    public void Claim(int seat)
    {
        if (WhyNotClaim(seat) is { } why)
            throw new InvalidOperationException(why);
        Winner = seat;
        Turn = seat;
    }

    private static int SlotsOf(int seat) => seat == 0 ? 4 : Slots;
}
