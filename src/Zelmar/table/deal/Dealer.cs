using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// The dealer of a table (<c>GameManager*</c>): when the table opens it spawns the deck object and shuffles
/// the sixteen card ids into it, drawing without replacement and appending in draw order, which is a
/// uniform random permutation. The shuffle consumes <see cref="m_sexteenCards"/>.
/// </summary>
public abstract class Dealer : Behaviour
{
    /// <summary>Index, within the ids still to draw, of the id drawn last.</summary>
    public int chosen_deleted_number;

    /// <summary>The sixteen card ids to shuffle: 0, 1, 2, 3, each four times.</summary>
    public List<int> m_sexteenCards = [];

    /// <summary>The deck object's template.</summary>
    public Func<Node>? cardsSettings;

    /// <summary>The deck object this dealer spawned.</summary>
    public DeckObject? Deck { get; private set; }

    /// <summary>Whether the dealer shuffles; the practice game's deck keeps the fixed deal of its template.</summary>
    protected virtual bool Shuffles => true;

    protected internal override void Start() => RandomizeCards();

    public void RandomizeCards()
    {
        if (cardsSettings is null)
            throw new InvalidOperationException("the dealer has no deck object template");
        // Never a broken round: a dealer given anything but four copies of each id refuses to deal.
        if (Shuffles && DeckData.IdProblems(m_sexteenCards) is { Count: > 0 } problems)
            throw new TableSetupException(problems);
        var node = cardsSettings();
        Deck = node.Get<DeckObject>() ?? throw new InvalidOperationException("the deck object template has no deck object on it");
        // The deck fills in the same step in which it is spawned, so its first frame finds the deal complete.
        Node.Scene!.Add(node);
        if (!Shuffles)
            return;
        // The table's round deals; a dealer on its own shuffles with the same draws.
        if (TableRound.Of(Node)?.Round is { } round)
        {
            round.DealFrom(m_sexteenCards, drawn => chosen_deleted_number = drawn);
            round.Dealt.CopyTo(Deck.sexteenCards);
        }
        else
        {
            Rules.Deal.Shuffle(m_sexteenCards, Game.Random, drawn => chosen_deleted_number = drawn).CopyTo(Deck.sexteenCards, 0);
        }
    }
}

/// <summary>The bot table's dealer: a fresh shuffle on every load of the table.</summary>
public sealed class GameManagerOffline : Dealer;

/// <summary>The online table's dealer: the room's master client shuffles; the deal travels in the seat stream.</summary>
public sealed class GameManager : Dealer
{
    /// <summary>Whether this device is the room's master client, the one that deals; the online table sets it.</summary>
    public bool IsMasterClient { get; set; } = true;

    /// <summary>The room deals (it keeps the hands): no device shuffles, the master neither.</summary>
    public bool RoomDeals { get; set; }

    protected override bool Shuffles => IsMasterClient && !RoomDeals;
}

/// <summary>The practice game's dealer: it spawns the deck object and keeps the fixed deal of its template.</summary>
public sealed class GameManagerExper : Dealer
{
    protected override bool Shuffles => false;
}
