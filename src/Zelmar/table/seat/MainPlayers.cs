using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// A seat of the online table: the same rules, run on every copy of the seat on every device, the copies
/// kept in step by the operations the seat sends through its <see cref="SeatController.Link"/>. This class
/// states the table-level differences; the room service's wiring (ownership, the seat stream, sending the
/// calls) belongs to the online table, which sets <see cref="Room"/> and the link.
/// </summary>
public class MainPlayers : SeatController
{
    /// <summary>What the room says about this copy: whose it is, who drives it, whether its owner is still in.</summary>
    public ISeatInRoom? Room;

    /// <summary>Whether this device owns the seat (its player sits here).</summary>
    public bool OwnedHere => Room?.OwnedHere ?? false;

    public override bool IsLocalSeat => OwnedHere;

    /// <summary>The owner's device, or the master client's once the owner is gone.</summary>
    protected override bool DrivenHere => Room?.DrivenHere ?? false;

    /// <summary>Only the local seat lays the table out and sends its layout calls, while its owner is in.</summary>
    protected override bool LaysOutHere => OwnedHere && OwnerActive;

    private bool OwnerActive => Room?.OwnerActive ?? false;

    /// <summary>Only the device that drives the seat counts its clock down; the others follow its ring.</summary>
    protected override bool RunsClock => DrivenHere;

    protected override int TakeSeatId() => Room?.SeatId ?? Game.Shared<OnlineHandOver>().PlayerIds;

    /// <summary>The whole table turns so that the local player sits at place 0.</summary>
    protected override int PlaceOf(int seatId) =>
        (seatId - Game.Shared<OnlineHandOver>().PlayerIds + TableRules.Seats) % TableRules.Seats;

    /// <summary>The local player's faces show once all four seats are there.</summary>
    protected override bool OwnFacesShowNow => SeatCount == TableRules.Seats;

    /// <summary>The other seats' names and pictures arrive with their owners' calls and streams.</summary>
    protected override void SetUpOtherSeat() { }

    /// <summary>Every seat's clock runs out at 0 s.</summary>
    protected override bool AutoPassDue() => turnTimer <= 0;

    /// <summary>Each copy asks for its hand at its first deck contact; every device builds it when the ask arrives.</summary>
    protected override void OnFirstDeckContact()
    {
        known = true;
        Everywhere(nameof(GettingFourCardsId), false, GettingFourCardsId);
    }

    /// <summary>Online, the claim opens at once, and only on the device of the seat's own player; nobody claims by themselves.</summary>
    protected override void WhenCollectFour()
    {
        if (OwnedHere && OwnerActive && claimButton is not null)
        {
            claimButton.Interactable = true;
            Effect(fx => fx.ClaimOpened(this));
        }
        else
        {
            WhenNotCollectFour();
        }
    }

    protected override void OpenClaim() { }

    private int _receivesDue;

    protected override void ReceiveDue() => _receivesDue++;

    /// <summary>
    /// Every device sends each receive, so one pass brings the same card several times, in any order with
    /// the carrier. Only the first copy after this device's own carrier fills a slot; one that comes before
    /// the carrier, or late (after the receiver has passed again), fills nothing, which would otherwise be a
    /// fifth card of one kind on every machine.
    /// </summary>
    protected override bool TakeReceive()
    {
        if (_receivesDue <= 0)
            return false;
        _receivesDue--;
        return true;
    }

    /// <summary>The result screen's rows, filled on every device when the claimer's device asks.</summary>
    [RemoteCallable]
    public void GetPlayersMiniData() => afterWin?.GetPlayersMiniData();
}

/// <summary>What the room service says about one copy of an online seat.</summary>
public interface ISeatInRoom
{
    /// <summary>The seat id this copy takes when it starts (the owner's seat in the room).</summary>
    int SeatId { get; }

    /// <summary>This device created the seat: it is its player's.</summary>
    bool OwnedHere { get; }

    /// <summary>This device plays the seat: its owner, or the master client while the owner is not active.</summary>
    bool DrivenHere { get; }

    bool OwnerActive { get; }
}

/// <summary>The seat id of the seat the online table is about to make on this device (process-wide).</summary>
public sealed class OnlineHandOver
{
    public int PlayerIds { get; set; }
}
