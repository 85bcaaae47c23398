using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.Rules;
using Zelmar.Shell;
using Zelmar.Flow;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>Slots examined by the four-alike test: A..E once the seat has started.</summary>
    public int fourOrFiveC = TableRules.HandSize;

    /// <summary>Running count of like cards during the test.</summary>
    public int sameCardCount;

    /// <summary>The local player's claim button; interactive only while a claim is open.</summary>
    public Button? claimButton;

    /// <summary>The hand marker: shown on the seat that claimed.</summary>
    public Node? hand;

    /// <summary>The coin balance this seat believes in.</summary>
    public float ownedCoins;

    /// <summary>The value written to the coins' pending-change marker "OnlineCoins".</summary>
    public int BuyCoins = Keys.OnlineCoins.WrittenValue;

    private PendingChange<float> _coins = null!;

    /// <summary>Whether the local player's result of this round is booked (claim, round end, time-out, leave).</summary>
    public bool RoundBooked { get; private set; }

    /// <summary>The round is booked (by the time-out or by the leave button); nothing books it again.</summary>
    public void MarkRoundBooked() => RoundBooked = true;

    /// <summary>Tests the seat for four alike over its first slots; four or more of one card open a claim, less gives it up.</summary>
    [RemoteCallable]
    public void CheckIfPlayerWins(int __fourOrFive)
    {
        var upTo = Math.Clamp(__fourOrFive, 0, TableRules.Slots);
        for (var k = 0; k < TableRules.CardIds; k++)
        {
            sameCardCount = 0;
            for (var i = 0; i < upTo; i++)
                if (CardIdIn(i) == k)
                    sameCardCount++;
            if (sameCardCount >= TableRules.HandSize)
            {
                WhenCollectFour();
                return;
            }
        }
        WhenNotCollectFour();
    }

    /// <summary>Whether the seat holds four like cards now.</summary>
    public bool HoldsFourAlike() => Round.Seat(playerId).HoldsFourAlike;

    /// <summary>Four alike have arrived: the claim opens after the table's delay (at once, the round opens it itself).</summary>
    protected virtual void WhenCollectFour()
    {
        var delay = Round.Settings.ClaimDelaySeconds;
        if (delay > 0f)
            Invoke(nameof(ShowWin), delay);
    }

    /// <summary>The local player's claim button stops being usable.</summary>
    public virtual void WhenNotCollectFour()
    {
        if (IsLocalSeat && claimButton is not null)
            claimButton.Interactable = false;
    }

    /// <summary>
    /// The claim delay after four alike has passed. A pass made within it gives the four alike away, so the
    /// round opens the claim only if the seat still holds them; a seat that claims by itself claims now.
    /// </summary>
    public void ShowWin()
    {
        if (Round.OpenClaim(playerId) == ClaimOutcome.Claimed)
            ClaimByItself();
    }

    /// <summary>The round opened this seat's claim: what that shows at this table (a usable button).</summary>
    protected abstract void OpenClaim();

    /// <summary>A seat that claimed by itself (the round has it as the winner): the round ends on screen.</summary>
    protected void ClaimByItself()
    {
        CmdWinGo(playerId, Stake);
        afterWin?.GetPlayersMiniData();
        CmdActiveHand(true);
        Effect(fx => fx.HandClaimed(this));
    }

    /// <summary>The local player's claim (the claim button): +3 stakes and a win, then the round ends.</summary>
    public virtual void ClaimMatchButton()
    {
        if (!IsLocalSeat || !DrivenHere || !Round.Claim(playerId))
            return;
        CmdWinGo(playerId, Stake);
        FillResultRows();
        CmdActiveHand(true);
        var store = Game.Store;
        RoundBooked = true;
        Keys.TotalWins.Set(store, Keys.TotalWins.Get(store) + 1);
        var stake = Stake;
        _coins.Apply(c => c + 3L * stake);
        if (claimButton is not null)
            claimButton.Interactable = false;
        if (Keys.StartChallange.Has(store))
            Invoke(nameof(ShowCompleteBtn), TableRules.ChallengePageDelaySeconds);
        Effect(fx => fx.HandClaimed(this));
    }

    /// <summary>
    /// Spawns the round-end marker for the winner <paramref name="_playerTurn"/>, whom the round's claim has
    /// already made the turn; the amount is not used.
    /// </summary>
    [RemoteCallable]
    public void CmdWinGo(int _playerTurn, float _amount) => Node.Scene?.Add(winGo());

    /// <summary>Shares the hand: every seat stops (the round is over), this one shows its hand marker and lays its cards open.</summary>
    public void CmdActiveHand(bool _handBoll)
    {
        if (_handBoll)
            Game.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"table: seat {playerId} claims the hand at {Game.Time:0.000} s"));
        Everywhere(nameof(RpcShareHand), true, () => RpcShareHand(_handBoll), _handBoll);
        hand?.SetActive(_handBoll);
        RpcDisactivateHider(!_handBoll);
    }

    /// <summary>
    /// Shows or hides the hand marker; a hand shared by the claimer ends the round on every copy (where the
    /// claim was made here, the round is already over with this seat as the winner).
    /// </summary>
    [RemoteCallable]
    public void RpcShareHand(bool _handBoll)
    {
        if (_handBoll)
        {
            Round.Claim(playerId);
            // A second claimer's hand, after the round was won by another seat, shows nothing.
            if (Round.Winner != playerId)
                return;
        }
        hand?.SetActive(_handBoll);
        SetPlayers();
    }

    /// <summary>The round-end marker touched this seat (handled even after the win).</summary>
    private void RoundEndContact()
    {
        Everywhere(nameof(CmdDisHiders), false, () => CmdDisHiders(false), false);
        FillResultRows();
    }

    /// <summary>Fills the result screen's rows here, and on every device through the link.</summary>
    private void FillResultRows()
    {
        afterWin?.GetPlayersMiniData();
        Link?.Everywhere("GetPlayersMiniData", false);
    }

    /// <summary>
    /// End of the round at this seat: the cards lie open, the result screen follows in four seconds, and the
    /// local seat books the round: one more played, and a lost stake unless it is the winner.
    /// </summary>
    [RemoteCallable]
    public void CmdDisHiders(bool _hide)
    {
        RpcDisactivateHider(_hide);
        if (hand is not null)
            Invoke(nameof(ShowWinPage), TableRules.ResultDelaySeconds);
        if (!IsLocalSeat)
            return;
        var store = Game.Store;
        RoundBooked = true;
        Keys.TotalPlayed.Set(store, Keys.TotalPlayed.Get(store) + 1);
        var won = playerId == playerTurn;
        if (!won)
            BookLoss();
        Effect(fx => fx.RoundEnded(this, won));
    }

    /// <summary>A lost round for the local player: one more loss and the stake off the balance.</summary>
    protected void BookLoss()
    {
        var store = Game.Store;
        Keys.TotalLoss.Set(store, Keys.TotalLoss.Get(store) + 1);
        var stake = Stake;
        _coins.Apply(c => c - stake);
    }

    /// <summary>Shows (true) or takes away (false) the objects of this seat's five card backs.</summary>
    public void RpcDisactivateHider(bool _hide)
    {
        foreach (var back in hideImgs)
            back.Node.SetActive(_hide);
    }

    public void CmdDisHidersCards(bool _hide) => RpcDisactivateHider(_hide);

    /// <summary>Opens the result screen for the winner and the stake.</summary>
    [RemoteCallable]
    public virtual void ShowWinPage() => afterWin?.WhenPlayerWin(playerTurn, Stake);

    /// <summary>A won challenge round goes on to the challenge page.</summary>
    public void ShowCompleteBtn() => Game.Report(Outcome.ChallengeWon);

    /// <summary>Tick step 1: the local seat publishes its booked balance once the marker is there.</summary>
    private void CommitCoins()
    {
        if (IsLocalSeat)
            _coins.Step();
    }
}
