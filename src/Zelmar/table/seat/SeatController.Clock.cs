using Zelmar.Economy;
using Zelmar.Engine;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>The length of the seat's turn in seconds: 10, or 20 while the extra-time card is in force.</summary>
    public float timeToPlay = TableRules.TurnSeconds;

    /// <summary>Seconds left in the turn.</summary>
    public float turnTimer = TableRules.TurnSeconds;

    /// <summary>The turn ring; its fill is the time left over the turn's length.</summary>
    public Image? turnImg;

    /// <summary>The pot label.</summary>
    public Text? passwordText;

    /// <summary>Whether this device counts this seat's clock down; at the bot table every seat does.</summary>
    protected virtual bool RunsClock => true;

    /// <summary>Whether the clock, just counted down, calls for an automatic pass.</summary>
    protected abstract bool AutoPassDue();

    /// <summary>The clock after an automatic pass: a full turn again.</summary>
    protected virtual void AfterAutoPass() => turnTimer = timeToPlay;

    /// <summary>The slot an automatic pass takes: a random one of A..D, always a filled slot for a seat on turn.</summary>
    protected virtual int AutoSlot() => Game.Random.Range(TableRules.HandSize);

    /// <summary>Refreshes the ring from the clock, unless the round has been won.</summary>
    [RemoteCallable]
    public void UpdateTurnImg()
    {
        if (playerWin || !DrivenHere)
            return;
        var fill = turnTimer / timeToPlay;
        Everywhere(nameof(RpcSendTurnImgFa), true, () => RpcSendTurnImgFa(fill), fill);
    }

    public void CmdActiveTurnImgFA(float _turnImgFa) => RpcSendTurnImgFa(_turnImgFa);

    [RemoteCallable]
    public void RpcSendTurnImgFa(float _turnImgFa)
    {
        if (turnImg is not null)
            turnImg.FillAmount = _turnImgFa;
    }

    /// <summary>Passes a random card, if this seat is on turn.</summary>
    public void PlayAuto()
    {
        if (playerId != playerTurn)
            return;
        clickedCardIndex = AutoSlot();
        Everywhere(nameof(CardClick), true, CardClick);
    }

    /// <summary>
    /// The turn clock, while this seat is on turn: it counts down, and when it calls for it a card is passed
    /// by itself. One tick passes at most one card, however long the frame was.
    /// </summary>
    private void TurnClock(float deltaTime)
    {
        if (playerId != playerTurn || !RunsClock)
            return;
        turnTimer -= deltaTime;
        if (!AutoPassDue())
            return;
        PlayAuto();
        CardSounds();
        AfterAutoPass();
    }

    /// <summary>The first tick with four seats: the pot, the end of the waiting overlay, help, the challenge clock.</summary>
    private void RoundStart()
    {
        allPlayersIn = true;
        if (passwordText is not null)
            passwordText.Content = vtrn is not null ? vtrn.KiloFormat(4.0 * Stake) : KiloFormat.Format(0.0);
        if (LoadingConnected is not null)
            Everywhere(nameof(TimeShow), false, TimeShow);
        ShowHelpBtn?.SetActive(true);
        isActive = true;
    }

    /// <summary>Hides the waiting overlay.</summary>
    [RemoteCallable]
    public void TimeShow() => LoadingConnected?.SetActive(false);
}
