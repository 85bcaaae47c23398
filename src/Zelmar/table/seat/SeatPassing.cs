using System.Globalization;
using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Table;

/// <summary>
/// Passing at one seat: a tap (or the clock) becomes the round's pass, the pass shows as the emptied slot
/// and a carrier on its way to the next seat, and the carrier's arrival becomes the receiver's Receive. On
/// the online table the device that plays the seat tells every copy, and a pass told from elsewhere is
/// taken by this device's round.
/// </summary>
internal sealed class SeatPassing(SeatController seat)
{
    /// <summary>The slot 0..4 chosen for the pass.</summary>
    public int clickedCardIndex;

    private bool _passFromElsewhere;

    /// <summary>The pass being taken comes from a slot the room did not tell this device (the log says "?").</summary>
    private bool _slotNotTold;

    /// <summary>The slot of a pass as a room that keeps the hands sends it to a device it does not tell.</summary>
    public const int MaskedSlot = -1;

    private Rules.Round Round => seat.Round;

    /// <summary>A tap on one of the seat's slots: the pass, then the card sound.</summary>
    public void SlotTapped(int slot)
    {
        if (!seat.TakesTaps)
            return;
        clickedCardIndex = slot;
        seat.CardClick();
        seat.CardSounds();
    }

    /// <summary>The pass of slot <see cref="SeatController.clickedCardIndex"/>, if the round lets the seat; the claim is given up.</summary>
    public void CardClick()
    {
        // A copy that another device plays only restarts its clock: the pass itself comes with "CmdActivation".
        Round.Pass(seat.playerId, seat.DrivenHere ? clickedCardIndex : -1);
        seat.WhenNotCollectFour();
    }

    /// <summary>The round took the pass: the slot empties and a carrier takes the card to the next seat.</summary>
    public void CardLeft(int slot, int card, bool automatic)
    {
        clickedCardIndex = slot;
        seat.Game.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"table: seat {seat.playerId} passes card {Rules.RoundEvent.CardText(card)} from slot {(_slotNotTold ? '?' : (char)('A' + slot))} at {seat.Game.Time:0.000} s"));
        if (seat.Link is { } link && !_passFromElsewhere)
        {
            // The device that plays the seat tells every copy; its own "CmdActivation", run here at once,
            // finds the pass taken already and changes nothing. A device playing a seat that is not its
            // player's, where the room keeps the hands, does not know the card: the room fills it in.
            if (automatic)
                link.Everywhere(nameof(SeatController.CardClick), true);
            link.Everywhere(nameof(SeatController.DoCardClick), true, slot);
            var told = seat.HandsHidden && !seat.IsLocalSeat ? Rules.TableShape.Unknown : card;
            link.Everywhere(nameof(SeatController.CmdActivation), true, slot, told);
        }
        seat.RpcUpdateActivation(slot, card);
        var carrier = seat.messenger();
        carrier.Get<Messenger>()?.CmdSendedCardNum(card);
        seat.Node.Scene?.Add(carrier);
        if (automatic)
            seat.CardSounds();
    }

    /// <summary>
    /// A pass as the wire carries it: taken if the seat holds that card there and may pass now. Where the room
    /// keeps the hands, a slot it does not tell this device (-1) is a pass from a slot of this device's
    /// choosing, and an unknown card is whatever the slot holds.
    /// </summary>
    public void CmdActivation(int slot, int card)
    {
        var unknownSlot = seat.HandsHidden && slot == MaskedSlot;
        if (!unknownSlot)
        {
            if (slot is < 0 or >= TableRules.Slots)
                return;
            var held = seat.CardIdIn(slot);
            var matches = held == card || (seat.HandsHidden && card == Rules.TableShape.Unknown && held != Rules.TableShape.Empty);
            if (!matches)
                return;
            clickedCardIndex = slot;
        }
        // A pass played on another device: this device's round takes it, and its report shows it here.
        _passFromElsewhere = true;
        try
        {
            _slotNotTold = unknownSlot;
            if (unknownSlot)
                Round.PassFromUnknownSlot(seat.playerId, card);
            else
                Round.Pass(seat.playerId, slot);
        }
        finally
        {
            _passFromElsewhere = false;
            _slotNotTold = false;
        }
    }

    /// <summary>A pass carrier arrived: the seat it was passed to takes the card; the round moves the turn on.</summary>
    public void Arrival(Messenger carrier)
    {
        seat.SetPlayers();
        if (Round.InFlightTo == seat.playerId)
        {
            var card = carrier.sendedCardNum;
            seat.Everywhere(nameof(SeatController.CmdActiveRecievedCard), true, () => seat.CmdActiveRecievedCard(card), card);
        }
    }

    public void CmdActiveRecievedCard(int card) =>
        seat.Everywhere(nameof(SeatController.RpcUpdateRecivedCard), true, () => seat.RpcUpdateRecivedCard(card), card);

    /// <summary>
    /// The card passed to this seat arrives (once per pass; a repeat changes nothing). Where the room keeps the
    /// hands the card may be unknown here; a known id that comes after an unknown arrival names the card that landed.
    /// </summary>
    public void RpcUpdateRecivedCard(int card)
    {
        var unknown = seat.HandsHidden && card == Rules.TableShape.Unknown;
        if (card is < 0 or >= TableRules.CardIds && !unknown)
            return;
        if (!Round.Receive(seat.playerId, card) && seat.HandsHidden)
            Round.LearnLanded(seat.playerId, card);
        // Online every run asks every device for the four-alike test (the round has made it already here).
        seat.Link?.Everywhere(nameof(SeatController.CheckIfPlayerWins), true, seat.fourOrFiveC);
    }

    /// <summary>The card landed in a slot and shows there; an arrival without four alike gives the claim up.</summary>
    public void CardLanded(int slot)
    {
        seat.ShowSlot(slot);
        if (!Round.Seat(seat.playerId).HoldsFourAlike)
            seat.WhenNotCollectFour();
    }

    /// <summary>Plays the card sound unless the player muted the game, which sets the master volume to 0.</summary>
    public void CardSounds()
    {
        var game = seat.Game;
        if (Keys.Muted.Get(game.Store) != 0)
        {
            game.Audio.MasterVolume = 0f;
            return;
        }
        game.Audio.MasterVolume = 1f;
        game.Audio.Play(seat.CardSound);
    }

    /// <summary>Passes a card as the seat's clock does when its time is up (the table's choice of slot), if it is on turn.</summary>
    public void PlayAuto()
    {
        if (seat.playerId != seat.playerTurn)
            return;
        clickedCardIndex = Rules.Bots.ChooseSlot(Round.Settings, seat.Game.Random);
        seat.CardClick();
    }
}
