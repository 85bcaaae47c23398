using Zelmar.Profile;

namespace Zelmar.Table;

/// <summary>
/// The detection card's reveal at one seat: its signal lifts the backs' pictures on this device for 7 s;
/// when they come back, the local seat is asked to lift its own again, so the player's cards stay face up.
/// Where the room keeps the other hands, this device does not know the others' cards: their backs lift when
/// the room uncovers the hands for the card (<see cref="ShowDetected"/>), for the same 7 s.
/// </summary>
internal sealed class SeatReveal(SeatController seat, SeatSlots slots)
{
    private bool _showingDetected;

    /// <summary>Tick step 4, at every seat of this device, also the copies other devices play.</summary>
    public void Signals()
    {
        var store = seat.Game.Store;
        if (Keys.CardMagic2.Has(store) && !(seat.HandsHidden && !seat.IsLocalSeat))
        {
            slots.SetBackPictures(false);
            seat.Invoke(nameof(SeatController.HidePlayerCards), MagicCards.RevealSeconds);
            seat.Invoke(nameof(SeatController.ShowPlayerCards), 0f);
        }
        if (seat.IsLocalSeat && Keys.ShowCardMagic.Has(store))
        {
            Keys.ShowCardMagic.Delete(store);
            slots.SetBackPictures(false);
        }
    }

    /// <summary>
    /// The room uncovered this seat's hand for the detection card: the faces show the slots as they stood
    /// then, the backs' pictures lift, and 7 s later the backs return over the cards as this device knows them.
    /// </summary>
    public void ShowDetected(ReadOnlySpan<int> cards)
    {
        _showingDetected = true;
        slots.ShowCards(cards);
        slots.SetBackPictures(false);
        seat.CancelInvoke(nameof(SeatController.HidePlayerCards));
        seat.Invoke(nameof(SeatController.HidePlayerCards), MagicCards.RevealSeconds);
    }

    /// <summary>The reveal is over: the backs' pictures return, and the local seat asks to lift its own again.</summary>
    public void HidePlayerCards()
    {
        slots.SetBackPictures(true);
        if (_showingDetected)
        {
            _showingDetected = false;
            slots.ShowSlots();
        }
        if (seat.IsLocalSeat)
            Keys.ShowCardMagic.Set(seat.Game.Store, 1);
    }

    /// <summary>Clears the detection signal, a frame after every seat has seen it.</summary>
    public void ShowPlayerCards() => Keys.CardMagic2.Delete(seat.Game.Store);
}
