using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// What the rules tell the screen so that a round looks alive: a card travelling, a claim, the end of a
/// round. The rules never wait for these; they only report.
/// </summary>
public interface ITableEffects
{
    /// <summary>A passed card has arrived in slot <paramref name="slot"/> of the receiver, from the passer's emptied slot.</summary>
    void CardArrived(SeatController passer, Node? fromSlot, SeatController receiver, int slot);

    /// <summary>The local player may claim now (the claim button became usable).</summary>
    void ClaimOpened(SeatController seat);

    /// <summary>A seat has claimed the round.</summary>
    void HandClaimed(SeatController winner);

    /// <summary>The round-end marker reached the local seat; <paramref name="won"/> tells whether the local player won.</summary>
    void RoundEnded(SeatController localSeat, bool won);
}

/// <summary>Effects that show nothing (a table built without its screen effects).</summary>
public sealed class NoTableEffects : ITableEffects
{
    public static readonly NoTableEffects Instance = new();

    public void CardArrived(SeatController passer, Node? fromSlot, SeatController receiver, int slot) { }

    public void ClaimOpened(SeatController seat) { }

    public void HandClaimed(SeatController winner) { }

    public void RoundEnded(SeatController localSeat, bool won) { }
}
