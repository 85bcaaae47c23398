namespace Zelmar.Table;

/// <summary>
/// A seat of the first-launch practice round: the rules of the bot table with these differences. The
/// player's clock never runs out (it is set back whenever it would), and the three scripted seats pass from
/// slot C 2, 3 and 2 seconds after their card arrives and never claim; a pass does not reset the clock. The
/// practice table's controller hands over the seat id and name ("Player 1".."Player 3", picture 0) through
/// <see cref="PracticeHandOver"/>; the practice scene wires the arrows.
/// </summary>
public class MainPlayersExper : SeatController
{
    /// <summary>Time left on a scripted seat's clock at which it passes, by seat id (the player never passes by itself).</summary>
    public static readonly IReadOnlyList<float> PassAtTimeLeft = [float.NegativeInfinity, 8f, 7f, 8f];

    /// <summary>The slot every scripted pass takes.</summary>
    public const int ScriptedSlot = 2;

    public override bool IsLocalSeat => playerId == 0;

    protected override int TakeSeatId() => Game.Shared<PracticeHandOver>().PlayerIds;

    protected override void SetUpOtherSeat()
    {
        picId = 0;
        myName = Game.Shared<PracticeHandOver>().NameNoPlayer;
        RpcUpdatePicIdAndName(picId, myName);
    }

    protected override bool AutoPassDue()
    {
        if (playerId == 0)
        {
            // Unlimited time: the player's clock is held full.
            if (turnTimer <= TableRules.TurnSeconds)
                turnTimer = timeToPlay;
            return false;
        }
        return turnTimer <= PassAtTimeLeft[playerId];
    }

    protected override int AutoSlot() => ScriptedSlot;

    /// <summary>The claim opens for the seat that found four alike; only the player's button is visible.</summary>
    protected override void OpenClaim()
    {
        if (claimButton is not null)
            claimButton.Interactable = true;
        Effect(fx => fx.ClaimOpened(this));
    }
}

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

/// <summary>What the practice table's controller hands to the seat it is about to make (process-wide).</summary>
public sealed class PracticeHandOver
{
    public int PlayerIds { get; set; }

    public string NameNoPlayer { get; set; } = "";
}

/// <summary>The seat id of the seat the online table is about to make on this device (process-wide).</summary>
public sealed class OnlineHandOver
{
    public int PlayerIds { get; set; }
}
