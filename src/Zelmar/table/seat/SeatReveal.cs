using Zelmar.Profile;

namespace Zelmar.Table;

/// <summary>
/// The detection card's reveal at one seat: its signal lifts the backs' pictures on this device for 7 s;
/// when they come back, the local seat is asked to lift its own again, so the player's cards stay face up.
/// </summary>
internal sealed class SeatReveal(SeatController seat, SeatSlots slots)
{
    /// <summary>Tick step 4, at every seat of this device, also the copies other devices play.</summary>
    public void Signals()
    {
        var store = seat.Game.Store;
        if (Keys.CardMagic2.Has(store))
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

    /// <summary>The reveal is over: the backs' pictures return, and the local seat asks to lift its own again.</summary>
    public void HidePlayerCards()
    {
        slots.SetBackPictures(true);
        if (seat.IsLocalSeat)
            Keys.ShowCardMagic.Set(seat.Game.Store, 1);
    }

    /// <summary>Clears the detection signal, a frame after every seat has seen it.</summary>
    public void ShowPlayerCards() => Keys.CardMagic2.Delete(seat.Game.Store);
}
