using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Table;

/// <summary>
/// The seat's five card slots on screen: the hand taken in from the deck object, each face showing the
/// card the round holds there, the backs over them (their design, shown or taken away, their pictures
/// lifted), and which slots take taps.
/// </summary>
internal sealed class SeatSlots(SeatController seat)
{
    /// <summary>The seat's dealt card ids as the deck object gave them; no rule reads them (the round holds the hand), the deal's tests do.</summary>
    public int[] fourCardsId = new int[TableRules.HandSize];
    /// <summary>The deck object the seat last touched.</summary>
    public DeckObject? cardsStngs;
    /// <summary>Entries 0..3: the round's four pictures, by card id.</summary>
    public string?[] cardsSprites = new string?[TableRules.CardIds];
    /// <summary>The seat's copy of the card picture list, in the deck object's order.</summary>
    public IReadOnlyList<string> cardsSpritesList = DeckData.Standard.CardPictures;
    /// <summary>The face images of slots A..E (they show the round's cards; no rule reads them), and the backs over them.</summary>
    public Image[] cardsImgs = [], hideImgs = [];
    /// <summary>The face image of the slot emptied by the last pass.</summary>
    public Node? fakeSendCard;
    /// <summary>The card designs; every seat's backs show the local player's chosen design.</summary>
    public IReadOnlyList<string> CardsImgSelect = Pictures.CardBacks;
    /// <summary>The local player's card design (stored "NewCards").</summary>
    public int NumCard;

    private Rules.SeatHand Hand => seat.Round.Seat(seat.playerId);

    /// <summary>Only a seat that takes taps keeps its slots as buttons (with their keys); the others' cards are pictures.</summary>
    public void SetUpTaps()
    {
        foreach (var face in cardsImgs)
        {
            if (face.Node.Button is { } button && !seat.TakesTaps)
            {
                button.Interactable = false;
                button.Shortcut = null;
            }
            face.Node.Find("keyHint")?.SetActive(seat.TakesTaps);
        }
    }

    /// <summary>Copies the round's pictures and this seat's four ids from the deck object and takes the hand into slots A..D.</summary>
    public void GettingFourCardsId()
    {
        // A deck without its deal (the online table's, before the master's values arrive) gives no hand.
        if (cardsStngs is not { Dealt: true } deck)
            return;
        for (var id = 0; id < TableRules.CardIds; id++)
            cardsSprites[id] = cardsSpritesList[deck.Sym(id)];
        for (var k = 0; k < TableRules.HandSize; k++)
            fourCardsId[k] = deck.HandCard(seat.playerId, k);
        // Before the round has its deal (online, until the master's deal arrives) the hand waits.
        seat.Round.TakeHand(seat.playerId);
        seat.AskedForHand = Hand.HasHand;
    }

    public void ShowSlots()
    {
        for (var slot = 0; slot < cardsImgs.Length; slot++)
            ShowSlot(slot);
    }

    /// <summary>A slot's face shows the card the round holds there (a card unknown here shows as a back), or nothing.</summary>
    public void ShowSlot(int slot) => ShowCard(slot, Hand[slot]);

    /// <summary>The faces show these cards, whatever the round holds (the hand a room uncovers for a while).</summary>
    public void ShowCards(ReadOnlySpan<int> cards)
    {
        for (var slot = 0; slot < cardsImgs.Length && slot < cards.Length; slot++)
            ShowCard(slot, cards[slot]);
    }

    private void ShowCard(int slot, int card)
    {
        if (Rules.TableShape.IsCardId(card))
            cardsImgs[slot].Picture = cardsSprites[card];
        else if (card == Rules.TableShape.Unknown)
            cardsImgs[slot].Picture = DesignPicture(NumCard);
        cardsImgs[slot].Node.SetActive(card != Rules.TableShape.Empty);
    }

    /// <summary>The face image of the slot a pass emptied hides.</summary>
    public void ShowEmptied(int slot)
    {
        fakeSendCard = cardsImgs[slot].Node;
        fakeSendCard.SetActive(false);
    }

    /// <summary>Puts the local player's card design on all five backs.</summary>
    public void YourCards()
    {
        NumCard = Keys.NewCards.Get(seat.Game.Store);
        var design = DesignPicture(NumCard);
        foreach (var back in hideImgs)
            back.Picture = design;
    }

    /// <summary>Shows (true) or takes away (false) the objects of the five card backs.</summary>
    public void SetBacksActive(bool shown)
    {
        foreach (var back in hideImgs)
            back.Node.SetActive(shown);
    }

    /// <summary>Switches the five backs' pictures on or off, leaving their objects as they are.</summary>
    public void SetBackPictures(bool shown)
    {
        foreach (var back in hideImgs)
            back.Enabled = shown;
    }

    /// <summary>The picture of a card design; an index from an older or damaged profile shows the first design.</summary>
    public string DesignPicture(int design) =>
        design >= 0 && design < CardsImgSelect.Count ? CardsImgSelect[design] : CardsImgSelect[0];
}
