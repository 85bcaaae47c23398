using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>The card backs over slots A..E.</summary>
    public Image[] hideImgs = [];

    /// <summary>The seat's card panel.</summary>
    public Node? p_cnvs_rt;

    /// <summary>The face image of the slot emptied by the last pass.</summary>
    public Node? fakeSendCard;

    /// <summary>The card id this seat passed last; the receiver reads it from here.</summary>
    public int fakeSendNum;

    /// <summary>The card id this seat received last.</summary>
    public int recievedNum;

    /// <summary>The slot 0..4 chosen for the pass.</summary>
    public int clickedCardIndex;

    /// <summary>The card designs; every seat's backs show the local player's chosen design.</summary>
    public IReadOnlyList<string> CardsImgSelect = Pictures.CardBacks;

    /// <summary>The local player's card design (stored "NewCards").</summary>
    public int NumCard;

    /// <summary>Whether taps on this seat's slots pass cards; at the bot table only the local player's do.</summary>
    protected virtual bool TakesTaps => IsLocalSeat;

    public void CardClickA() => SlotTapped(0);

    public void CardClickB() => SlotTapped(1);

    public void CardClickC() => SlotTapped(2);

    public void CardClickD() => SlotTapped(3);

    public void CardClickE() => SlotTapped(4);

    /// <summary>A tap on one of this seat's slots: the pass, then the card sound.</summary>
    protected virtual void SlotTapped(int slot)
    {
        if (!TakesTaps)
            return;
        clickedCardIndex = slot;
        CardClick();
        CardSounds();
    }

    /// <summary>
    /// Passes the card in slot <see cref="clickedCardIndex"/> if this seat may: nobody has won, it is on turn,
    /// four seats are present (and the slot holds a card). Whether or not it may, its clock is set to a full
    /// ten seconds and the claim is given up.
    /// </summary>
    [RemoteCallable]
    public void CardClick()
    {
        timeToPlay = TableRules.TurnSeconds;
        turnTimer = TableRules.TurnSeconds;
        // An empty slot passes nothing: it would put a card into play that nobody holds.
        if (!playerWin && DrivenHere && playerId == playerTurn && SeatCount == TableRules.Seats
            && clickedCardIndex is >= 0 and < TableRules.Slots && HoldsCardIn(clickedCardIndex))
        {
            var slot = clickedCardIndex;
            Everywhere(nameof(DoCardClick), true, () => DoCardClick(slot), slot);
            // Read after the slot's card id was set here just now.
            var card = fakeSendNum;
            Everywhere(nameof(CmdActivation), true, () => CmdActivation(slot, card), slot, card);
        }
        WhenNotCollectFour();
    }

    /// <summary>Sets <see cref="fakeSendNum"/> to the id of the card in the slot; an unknown picture leaves it as it was.</summary>
    [RemoteCallable]
    public void DoCardClick(int cardIndex)
    {
        if (cardIndex is < 0 or >= TableRules.Slots)
            return;
        for (var i = 0; i < TableRules.CardIds; i++)
            if (cardsImgs[cardIndex].Picture == cardsSprites[i])
                fakeSendNum = i;
    }

    /// <summary>Empties the slot and sends a pass carrier with the card id.</summary>
    [RemoteCallable]
    public void CmdActivation(int clcdCrdIndx, int fkSdNm)
    {
        if (clcdCrdIndx is < 0 or >= TableRules.Slots)
            return;
        RpcUpdateActivation(clcdCrdIndx, fkSdNm);
        var carrier = messenger();
        carrier.Get<Messenger>()?.CmdSendedCardNum(fkSdNm);
        Node.Scene?.Add(carrier);
    }

    public void RpcUpdateActivation(int clcdCrdIndx, int fkSdNm)
    {
        fakeSendNum = fkSdNm;
        fakeSendCard = cardsImgs[clcdCrdIndx].Node;
        fakeSendCard.SetActive(false);
    }

    /// <summary>A pass carrier arrived: the turn moves on, and the seat now on turn takes the card of the seat before it.</summary>
    private void Arrival()
    {
        playerTurn++;
        SetPlayers();
        if (playerTurn > TableRules.Seats - 1)
            playerTurn = 0;
        if (playerTurn != playerId)
            return;
        ReceiveDue();
        if (playersScripts[TableRules.Previous(playerTurn)] is not { } passer)
            return;
        recievedNum = passer.fakeSendNum;
        var card = recievedNum;
        Everywhere(nameof(CmdActiveRecievedCard), true, () => CmdActiveRecievedCard(card), card);
    }

    [RemoteCallable]
    public void CmdActiveRecievedCard(int recivedN) =>
        Everywhere(nameof(RpcUpdateRecivedCard), true, () => RpcUpdateRecivedCard(recivedN), recivedN);

    /// <summary>Puts the card into the first empty slot (A..D at seat 0, A..E elsewhere), then tests for four alike.</summary>
    [RemoteCallable]
    public void RpcUpdateRecivedCard(int recN)
    {
        if (recN is < 0 or >= TableRules.CardIds)
            return;
        var slots = TakeReceive() ? (playerId == 0 ? TableRules.HandSize : TableRules.Slots) : 0;
        for (var i = 0; i < slots; i++)
        {
            if (HoldsCardIn(i))
                continue;
            cardsImgs[i].Picture = cardsSprites[recN];
            cardsImgs[i].Node.SetActive(true);
            var passer = playersScripts[TableRules.Previous(playerId)];
            if (passer is not null)
                Effect(fx => fx.CardArrived(passer, passer.fakeSendCard, this, i));
            break;
        }
        var count = fourOrFiveC;
        Everywhere(nameof(CheckIfPlayerWins), true, () => CheckIfPlayerWins(count), count);
    }

    /// <summary>A carrier made this seat the one on turn: a card is due to arrive in it.</summary>
    protected virtual void ReceiveDue() { }

    /// <summary>Whether an arriving card may fill a slot (asked once per arrival); at a table on one device every arrival is the one due.</summary>
    protected virtual bool TakeReceive() => true;

    /// <summary>Plays the card sound unless the player muted the game, which sets the master volume to 0.</summary>
    public virtual void CardSounds()
    {
        if (Keys.Muted.Get(Game.Store) != 0)
        {
            Game.Audio.MasterVolume = 0f;
            return;
        }
        Game.Audio.MasterVolume = 1f;
        Game.Audio.Play(CardSound);
    }

    /// <summary>Puts the local player's card design on all five backs.</summary>
    [RemoteCallable]
    public void YourCards()
    {
        NumCard = Keys.NewCards.Get(Game.Store);
        // A design index from an older or damaged profile falls back to the first design.
        var design = NumCard >= 0 && NumCard < CardsImgSelect.Count ? CardsImgSelect[NumCard] : CardsImgSelect[0];
        foreach (var back in hideImgs)
            back.Picture = design;
    }
}
