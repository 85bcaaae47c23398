using Zelmar.Economy;
using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Table;

/// <summary>
/// A seat of the online table, on a round with the online settings (every clock runs out at 0 s, the claim
/// opens at once, nobody claims by themselves). Every device holds a copy of every seat and its own round;
/// the copies stay in step through the operations the seats send through their
/// <see cref="SeatController.Link"/>. This class states the table-level differences; the room service's
/// wiring (ownership, the seat stream, sending the calls) belongs to the online table, which sets
/// <see cref="Room"/> and the link.
/// </summary>
public class MainPlayers : SeatController
{
    public MainPlayers() : base(SeatKind.Online) { }

    /// <summary>What the room says about this copy: whose it is, who drives it, whether its owner is still in.</summary>
    public SeatInRoom? Room;

    /// <summary>Whether this device owns the seat (its player sits here).</summary>
    public bool OwnedHere => Room?.OwnedHere ?? false;

    public override bool IsLocalSeat => OwnedHere;

    /// <summary>The owner's device, or the master client's once the owner is gone.</summary>
    protected internal override bool DrivenHere => Room?.DrivenHere ?? false;

    /// <summary>
    /// How long a device that has just taken a seat over (its owner left and this device is the master now)
    /// waits before it plays that seat: the room server still takes the previous controller's calls for this
    /// long, so the old controller's last pass and this device's first cannot both arrive for one turn.
    /// </summary>
    public const float TakeOverGraceSeconds = 1f;

    private double _takenOverAt = double.NaN;

    /// <summary>
    /// Only the device that plays the seat lets its clock run; the others follow its ring and its passes. A
    /// seat taken over from another device runs its clock here once the take-over grace is over.
    /// </summary>
    public override bool RunsClockHere
    {
        get
        {
            if (!DrivenHere)
            {
                _takenOverAt = double.NaN;
                return false;
            }
            if (OwnedHere)
                return true;
            if (double.IsNaN(_takenOverAt))
                _takenOverAt = Game.Time;
            return Game.Time - _takenOverAt >= TakeOverGraceSeconds;
        }
    }

    /// <summary>Only the local seat lays the table out and sends its layout calls, while its owner is in.</summary>
    protected internal override bool LaysOutHere => OwnedHere && OwnerActive;

    private bool OwnerActive => Room?.OwnerActive ?? false;

    protected internal override bool HandsHidden => Room?.HandsHidden ?? false;

    protected internal override int CardFromElsewhere(int card) => Room?.CardFromRoom(card) ?? card;

    protected override int TakeSeatId() => Room?.SeatId ?? Game.Shared<OnlineHandOver>().PlayerIds;

    /// <summary>The whole table turns so that the local player sits at place 0.</summary>
    protected internal override int PlaceOf(int seatId) =>
        (seatId - Game.Shared<OnlineHandOver>().PlayerIds + TableRules.Seats) % TableRules.Seats;

    /// <summary>
    /// The seats arrive two seconds apart in seat-id order, so that the camera's child i is seat i; a seat
    /// that arrives out of that order (a machine whose clock ran ahead) still takes its place by id.
    /// </summary>
    protected internal override void Start()
    {
        base.Start();
        if (Camera is not { } camera)
            return;
        var place = camera.Children.Count(c => c != Node && c.Get<SeatController>() is { } other && other.playerId < playerId);
        Node.SiblingIndex = place;
    }

    /// <summary>The other seats' names and pictures arrive with their owners' calls and streams.</summary>
    protected override void SetUpOtherSeat() { }

    /// <summary>Each copy asks for its hand at its first deck contact; every device builds it when the ask comes back.</summary>
    protected override void OnFirstDeckContact()
    {
        AskedForHand = true;
        Everywhere(nameof(GettingFourCardsId), false, GettingFourCardsId);
    }

    /// <summary>The four-alike test of "CheckIfPlayerWins": the claim is usable only on the device of the seat's own player, while it is in.</summary>
    protected internal override void WhenCollectFour()
    {
        if (OwnedHere && OwnerActive && Round.Seat(playerId).ClaimOpen && claimButton is not null)
            claimButton.Interactable = true;
    }

    /// <summary>The round opened this seat's claim: the claim button of the owned seat becomes usable.</summary>
    protected override void OpenClaim()
    {
        if (OwnedHere && OwnerActive && claimButton is not null)
        {
            claimButton.Interactable = true;
        }
    }

    /// <summary>Any seat gives its claim up by passing.</summary>
    public override void WhenNotCollectFour()
    {
        if (claimButton is not null)
            claimButton.Interactable = false;
    }

    /// <summary>The result screen's rows, filled on every device when the claimer's device asks.</summary>
    [RemoteCallable]
    public void GetPlayersMiniData() => afterWin?.GetPlayersMiniData();
}

/// <summary>What the room service says about one copy of an online seat.</summary>
public interface SeatInRoom
{
    /// <summary>The seat id this copy takes when it starts (the owner's seat in the room).</summary>
    int SeatId { get; }

    /// <summary>This device created the seat: it is its player's.</summary>
    bool OwnedHere { get; }

    /// <summary>This device plays the seat: its owner, or the master client while the owner is not active.</summary>
    bool DrivenHere { get; }

    bool OwnerActive { get; }

    /// <summary>The room deals and keeps the other hands: this device knows only what its player may see.</summary>
    bool HandsHidden => false;

    /// <summary>A card id as the room sent it, in the round's terms: the room's mask is an unknown card.</summary>
    int CardFromRoom(int value) => value;
}

/// <summary>The seat id of the seat the online table is about to make on this device (process-wide).</summary>
public sealed class OnlineHandOver
{
    public int PlayerIds { get; set; }

    /// <summary>
    /// The table's seats as the room stood when the table opened: the actor at each seat, in join order
    /// (empty without a room). Copies take their seats from the room's fixed seats, or from this list.
    /// </summary>
    public IReadOnlyList<int> SeatActors { get; set; } = [];
}
