using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// The deck object of a round (<c>CardsSettings*</c>): a body that every seat touches. On its first frame
/// it splits the dealt ids into four hands of four and draws the round's four card pictures from the card
/// picture list, without replacement, so they are distinct. A seat reads its hand and the pictures from it.
/// </summary>
public abstract class DeckObject : Behaviour
{
    /// <summary>The dealt card ids in deal order; the dealer overwrites all sixteen.</summary>
    public int[] sexteenCards = new int[TableRules.DeckSize];

    /// <summary>The card picture list; the draw removes the four drawn pictures from it.</summary>
    public List<string> cardsSpritesList = [];

    /// <summary>The round's four card pictures in draw order: picture of card id 0, 1, 2, 3.</summary>
    public string[] cardsSprits = new string[TableRules.CardIds];

    /// <summary>An untouched copy of the card picture list, taken before the draw.</summary>
    public string[] m_cardsSpritsList = [];

    /// <summary>Indices, in the card picture list, of drawn pictures 0..3.</summary>
    public int cardsSymA, cardsSymB, cardsSymC, cardsSymD;

    /// <summary>List index of the picture drawn last.</summary>
    public int cdcn;

    private readonly int[] _hands = new int[TableRules.DeckSize];

    // The four ids of each seat: seat 0 a_*, seat 1 b_*, seat 2 c_*, seat 3 d_*.
    public int a_a => _hands[0];
    public int a_b => _hands[1];
    public int a_c => _hands[2];
    public int a_d => _hands[3];
    public int b_a => _hands[4];
    public int b_b => _hands[5];
    public int b_c => _hands[6];
    public int b_d => _hands[7];
    public int c_a => _hands[8];
    public int c_b => _hands[9];
    public int c_c => _hands[10];
    public int c_d => _hands[11];
    public int d_a => _hands[12];
    public int d_b => _hands[13];
    public int d_c => _hands[14];
    public int d_d => _hands[15];

    /// <summary>Whether the split and the picture draw have run.</summary>
    public bool Dealt { get; private set; }

    /// <summary>Whether this device splits and draws; the online table leaves it to the room's master client.</summary>
    protected virtual bool DealsHere => true;

    /// <summary>Card <paramref name="k"/> (0..3) of the hand of seat <paramref name="seat"/>.</summary>
    public int HandCard(int seat, int k) => _hands[seat * TableRules.HandSize + k];

    /// <summary>Index in the card picture list of the round's picture for card id 0..3.</summary>
    public int Sym(int cardId) => cardId switch
    {
        0 => cardsSymA,
        1 => cardsSymB,
        2 => cardsSymC,
        3 => cardsSymD,
        _ => throw new ArgumentOutOfRangeException(nameof(cardId), cardId, "card ids are 0 to 3"),
    };

    protected internal override void Start()
    {
        if (DealsHere)
            SplitAndDraw();
    }

    /// <summary>
    /// The split and the picture draw, through the table's round: a deal the dealer did not make (the fixed
    /// deal of a template) becomes the round's deal here; the round draws the four pictures.
    /// </summary>
    private void SplitAndDraw()
    {
        // A deck object on its own (no table round) draws for itself, with the same draws.
        var round = TableRound.Of(Node)?.Round;
        if (round is { HasDeal: false })
            round.SetDeal(sexteenCards);
        Array.Copy(sexteenCards, _hands, TableRules.DeckSize);
        m_cardsSpritsList = [.. cardsSpritesList];
        IReadOnlyList<int> drawn;
        if (round is not null)
        {
            round.DrawPictures(cardsSpritesList.Count);
            drawn = round.Pictures;
        }
        else
        {
            drawn = Rules.Deal.DrawPictures(cardsSpritesList.Count, Game.Random);
        }
        for (var i = 0; i < cardsSprits.Length; i++)
            cardsSprits[i] = m_cardsSpritsList[drawn[i]];
        foreach (var picture in cardsSprits)
        {
            cdcn = cardsSpritesList.IndexOf(picture);
            cardsSpritesList.RemoveAt(cdcn);
        }
        cardsSymA = drawn[0];
        cardsSymB = drawn[1];
        cardsSymC = drawn[2];
        cardsSymD = drawn[3];
        Dealt = true;
    }
}

/// <summary>The bot table's deck object: it splits and draws on every start.</summary>
public sealed class CardsSettingsOffline : DeckObject;

/// <summary>
/// The online table's deck object: only the room's master client splits and draws; the others receive the
/// deal in the seat stream. The online table sets <see cref="IsMasterClient"/>.
/// </summary>
public sealed class CardsSettings : DeckObject
{
    public bool IsMasterClient { get; set; }

    protected override bool DealsHere => IsMasterClient;
}

/// <summary>The practice game's deck object: its ids come fixed with the template; it still draws the pictures.</summary>
public sealed class CardsSettingsExper : DeckObject;
