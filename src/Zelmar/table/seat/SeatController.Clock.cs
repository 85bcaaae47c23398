using Zelmar.Economy;
using Zelmar.Engine;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>The length of the seat's turn in seconds: 10, or 20 while the extra-time card is in force.</summary>
    public float timeToPlay => Round.Seat(playerId).TimeToPlay;

    /// <summary>Seconds left in the turn.</summary>
    public float turnTimer => Round.Seat(playerId).TimeLeft;

    /// <summary>The turn ring; its fill is the time left over the turn's length.</summary>
    public Image? turnImg;

    /// <summary>The pot label.</summary>
    public Text? passwordText;

    /// <summary>Refreshes the ring from the clock, unless the round has been won.</summary>
    [RemoteCallable]
    public void UpdateTurnImg()
    {
        if (playerWin || !DrivenHere)
            return;
        var fill = turnTimer / timeToPlay;
        Everywhere(nameof(RpcSendTurnImgFa), true, () => RpcSendTurnImgFa(fill), fill);
    }

    /// <summary>Kept because the design names it, though nothing calls it: the ring is shared through <see cref="RpcSendTurnImgFa"/>.</summary>
    public void CmdActiveTurnImgFA(float _turnImgFa) => RpcSendTurnImgFa(_turnImgFa);

    [RemoteCallable]
    public void RpcSendTurnImgFa(float _turnImgFa)
    {
        if (turnImg is not null)
            turnImg.FillAmount = _turnImgFa;
    }

    /// <summary>Passes a card for this seat as its clock does when its time is up (the table's choice of slot), if it is on turn.</summary>
    public void PlayAuto()
    {
        if (playerId != playerTurn)
            return;
        clickedCardIndex = Rules.Bots.ChooseSlot(Round.Settings, Game.Random);
        CardClick();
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
