using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.Rules;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>The card backs over slots A..E.</summary>
    public Image[] hideImgs = [];

    /// <summary>The seat's card panel.</summary>
    public Node? p_cnvs_rt;

    /// <summary>The face image of the slot emptied by the last pass.</summary>
    public Node? fakeSendCard;

    /// <summary>The card id this seat passed last.</summary>
    public int fakeSendNum => Round.Seat(playerId).PassedLast;

    /// <summary>The card id this seat received last.</summary>
    public int recievedNum => Round.Seat(playerId).ReceivedLast;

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
    /// Passes the card in slot <see cref="clickedCardIndex"/> if the round lets this seat: nobody has won, it
    /// is on turn, four seats are present, the slot holds a card. Whether or not it may, its clock starts a
    /// plain ten-second turn again and the claim is given up.
    /// </summary>
    [RemoteCallable]
    public void CardClick()
    {
        // A copy that another device plays only restarts its clock: the pass itself comes with "CmdActivation".
        Round.Pass(playerId, DrivenHere ? clickedCardIndex : -1);
        WhenNotCollectFour();
    }

    /// <summary>
    /// Kept because the wire names it, though it changes nothing any more: the round's pass itself records
    /// the card of the slot as the card passed (<see cref="fakeSendNum"/>).
    /// </summary>
    [RemoteCallable]
    public void DoCardClick(int cardIndex)
    {
    }

    /// <summary>The round took the pass: the slot empties and a carrier takes the card to the next seat.</summary>
    private void CardLeft(int slot, int card, bool automatic)
    {
        clickedCardIndex = slot;
        Game.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"table: seat {playerId} passes card {card} from slot {(char)('A' + slot)} at {Game.Time:0.000} s"));
        if (Link is { } link && !_passFromElsewhere)
        {
            // The device that plays the seat tells every copy; its own "CmdActivation", run here at once,
            // finds the pass taken already and changes nothing.
            if (automatic)
                link.Everywhere(nameof(CardClick), true);
            link.Everywhere(nameof(DoCardClick), true, slot);
            link.Everywhere(nameof(CmdActivation), true, slot, card);
        }
        RpcUpdateActivation(slot, card);
        var carrier = messenger();
        carrier.Get<Messenger>()?.CmdSendedCardNum(card);
        Node.Scene?.Add(carrier);
        if (automatic)
            CardSounds();
    }

    /// <summary>
    /// The pass of the card <paramref name="fkSdNm"/> from slot <paramref name="clcdCrdIndx"/>, as the wire
    /// carries it to every copy of the seat: the round takes it if the seat holds that card there and may
    /// pass now, and its report empties the slot and sends the carrier. A repeat, or a pass the round
    /// already took, changes nothing.
    /// </summary>
    [RemoteCallable]
    public void CmdActivation(int clcdCrdIndx, int fkSdNm)
    {
        if (clcdCrdIndx is < 0 or >= TableRules.Slots || CardIdIn(clcdCrdIndx) != fkSdNm)
            return;
        clickedCardIndex = clcdCrdIndx;
        // A pass played on another device: this device's round takes it, and its report shows it here.
        _passFromElsewhere = true;
        try
        {
            Round.Pass(playerId, clcdCrdIndx);
        }
        finally
        {
            _passFromElsewhere = false;
        }
    }

    private bool _passFromElsewhere;

    /// <summary>Shows the slot emptied by the pass.</summary>
    public void RpcUpdateActivation(int clcdCrdIndx, int fkSdNm)
    {
        fakeSendCard = cardsImgs[clcdCrdIndx].Node;
        fakeSendCard.SetActive(false);
    }

    /// <summary>A pass carrier arrived: the seat it was passed to takes the card; the round moves the turn on.</summary>
    private void Arrival(Messenger carrier)
    {
        SetPlayers();
        if (Round.InFlightTo == playerId)
        {
            var card = carrier.sendedCardNum;
            Everywhere(nameof(CmdActiveRecievedCard), true, () => CmdActiveRecievedCard(card), card);
        }
    }

    [RemoteCallable]
    public void CmdActiveRecievedCard(int recivedN) =>
        Everywhere(nameof(RpcUpdateRecivedCard), true, () => RpcUpdateRecivedCard(recivedN), recivedN);

    /// <summary>The card passed to this seat arrives (once per pass; a repeat changes nothing).</summary>
    [RemoteCallable]
    public void RpcUpdateRecivedCard(int recN)
    {
        if (recN is < 0 or >= TableRules.CardIds)
            return;
        Round.Receive(playerId, recN);
        // Online every run asks every device for the four-alike test (the round has made it already here).
        Link?.Everywhere(nameof(CheckIfPlayerWins), true, fourOrFiveC);
    }

    /// <summary>The card landed in a slot: it shows there, travelling from the passer's emptied slot.</summary>
    private void CardLanded(int slot, int card)
    {
        ShowSlot(slot);
        var passer = playersScripts[TableRules.Previous(playerId)];
        if (passer is not null)
            Effect(fx => fx.CardArrived(passer, passer.fakeSendCard, this, slot));
        var hand = Round.Seat(playerId);
        var alike = hand.FourAlike();
        sameCardCount = alike >= 0 ? hand.CountOf(alike) : 0;
        if (alike < 0)
            WhenNotCollectFour();
    }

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
