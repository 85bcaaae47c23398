namespace Zelmar.Table;

/// <summary>
/// A seat of the online table: the same rules, run on every copy of the seat through the remote calls the
/// operations carry. This class states the table-level differences; the room service's wiring (ownership,
/// the seat stream, sending the calls) belongs to the online table and sets <see cref="OwnedHere"/> and
/// <see cref="OnlineHandOver"/>.
/// </summary>
public class MainPlayers : SeatController
{
    /// <summary>Whether this device owns the seat (its player sits here).</summary>
    public bool OwnedHere { get; set; }

    public override bool IsLocalSeat => OwnedHere;

    /// <summary>Only the owner counts its seat's clock down; the others see the ring through the stream.</summary>
    protected override bool RunsClock => OwnedHere;

    protected override int TakeSeatId() => Game.Shared<OnlineHandOver>().PlayerIds;

    /// <summary>The other seats' names and pictures arrive with their copies.</summary>
    protected override void SetUpOtherSeat() { }

    /// <summary>Every seat's clock runs out at 0 s.</summary>
    protected override bool AutoPassDue() => turnTimer <= 0;

    /// <summary>Online, the claim opens at once on the owned seat; nobody claims by themselves.</summary>
    protected override void WhenCollectFour()
    {
        if (OwnedHere && claimButton is not null)
            claimButton.Interactable = true;
    }

    protected override void OpenClaim() { }

    /// <summary>Any seat gives its claim up by passing.</summary>
    public override void WhenNotCollectFour()
    {
        if (claimButton is not null)
            claimButton.Interactable = false;
    }
}

/// <summary>The seat id of the seat the online table is about to make on this device (process-wide).</summary>
public sealed class OnlineHandOver
{
    public int PlayerIds { get; set; }
}
