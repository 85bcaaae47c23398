using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>The deck object's template: a body with the deck object on it and the card picture list.</summary>
public static class DeckTemplate
{
    public const string NodeName = "cardsSettings";

    public static Node Build<TDeck>(DeckData data) where TDeck : DeckObject, new()
    {
        var node = new Node(NodeName);
        node.Rect.Size = new(1, 1);
        node.Add(new Body());
        node.Add(new TDeck { cardsSpritesList = [.. data.CardPictures] });
        return node;
    }
}
