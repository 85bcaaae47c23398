using Zelmar.Engine;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>The seat's dealt card ids.</summary>
    public int[] fourCardsId = new int[TableRules.HandSize];

    /// <summary>The deck object the seat last touched.</summary>
    public DeckObject? cardsStngs;

    /// <summary>Entries 0..3: the round's four pictures, by card id.</summary>
    public string?[] cardsSprites = new string?[TableRules.CardIds];

    /// <summary>The seat's copy of the card picture list, in the deck object's order.</summary>
    public IReadOnlyList<string> cardsSpritesList = DeckData.Standard.CardPictures;

    /// <summary>The face images of slots A..E; they show the round's cards (the round, not the pictures, holds them).</summary>
    public Image[] cardsImgs = [];

    /// <summary>The hand has been taken from the deck object.</summary>
    public bool known;

    /// <summary>What the seat does at its first deck contact; at the bot table it takes its hand at once.</summary>
    protected virtual void OnFirstDeckContact() => GettingFourCardsId();

    /// <summary>Copies the round's pictures and this seat's four ids from the deck object and takes the hand into slots A..D.</summary>
    [RemoteCallable]
    public void GettingFourCardsId()
    {
        // A deck without its deal (the online table's, before the master's values arrive) gives no hand.
        if (cardsStngs is not { Dealt: true } deck)
            return;
        for (var id = 0; id < TableRules.CardIds; id++)
            cardsSprites[id] = cardsSpritesList[deck.Sym(id)];
        for (var k = 0; k < TableRules.HandSize; k++)
            fourCardsId[k] = deck.HandCard(playerId, k);
        // Before the round has its deal (online, until the master's deal arrives) the hand waits.
        Round.TakeHand(playerId);
        known = Round.Seat(playerId).HasHand;
    }

    /// <summary>Whether slot 0..4 holds a card, in the round.</summary>
    public bool HoldsCardIn(int slot) => Round.Seat(playerId).Holds(slot);

    /// <summary>The card id in a slot; -1 for an empty slot.</summary>
    public int CardIdIn(int slot) => Round.Seat(playerId)[slot];

    /// <summary>Shows every slot as the round holds it.</summary>
    public void ShowSlots()
    {
        for (var slot = 0; slot < cardsImgs.Length; slot++)
            ShowSlot(slot);
    }

    /// <summary>A slot's face shows the card the round holds there, or nothing.</summary>
    protected void ShowSlot(int slot)
    {
        var card = Round.Seat(playerId)[slot];
        if (card >= 0)
            cardsImgs[slot].Picture = cardsSprites[card];
        cardsImgs[slot].Node.SetActive(card >= 0);
    }
}
