namespace Zelmar.Table;

/// <summary>
/// A seat of the online table: the same rules, run on every copy of the seat through the remote calls the
/// operations carry, on a round with the online settings (every clock runs out at 0 s, the claim opens at
/// once, nobody claims by themselves). This class states the table-level differences; the room service's
/// wiring (ownership, the seat stream, sending the calls) belongs to the online table and sets
/// <see cref="OwnedHere"/> and <see cref="OnlineHandOver"/>.
///
/// How the online table drives the round of each device (one <see cref="TableRound"/> per scene, made with
/// <see cref="Rules.TableSettings.Online"/>):
/// <list type="bullet">
/// <item>the master client's dealer shuffles into its round; the others set the deal and the pictures
/// from the stream (<see cref="Rules.Round.SetDeal"/>, <see cref="Rules.Round.SetPictures"/>) before
/// "GettingFourCardsId" takes each hand (a hand asked for earlier waits for the deal);</item>
/// <item>"CmdActivation"(slot, card) on a copy is the round's pass, taken once and only for the card the
/// seat holds there; "RpcUpdateRecivedCard"(card) is the round's receive, taken once per pass however
/// often the wire repeats it;</item>
/// <item>only the device that owns the seat on turn lets its clock run (<see cref="RunsClockHere"/>).</item>
/// </list>
/// </summary>
public class MainPlayers : SeatController
{
    /// <summary>Whether this device owns the seat (its player sits here).</summary>
    public bool OwnedHere { get; set; }

    public override bool IsLocalSeat => OwnedHere;

    /// <summary>Only the owner counts its seat's clock down; the others see the ring through the stream.</summary>
    public override bool RunsClockHere => OwnedHere;

    protected override int TakeSeatId() => Game.Shared<OnlineHandOver>().PlayerIds;

    /// <summary>The other seats' names and pictures arrive with their copies.</summary>
    protected override void SetUpOtherSeat() { }

    /// <summary>Online the round opens the claim at once (the online settings); nobody claims by themselves.</summary>
    protected override void WhenCollectFour() { }

    /// <summary>The claim button of the owned seat becomes usable.</summary>
    protected override void OpenClaim()
    {
        if (OwnedHere && claimButton is not null)
            claimButton.Interactable = true;
    }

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
