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
    /// Takes the deal made on another device (the online table's master client): the four pictures' list
    /// indices and the sixteen hand ids, in the order of the seat stream. Only a complete deal is taken (four
    /// of each id, four distinct pictures of the list), and only the first: a deck that has its deal keeps it.
    /// The table's round takes the same deal. Returns whether it was taken.
    /// </summary>
    public bool TakeDeal(IReadOnlyList<int> syms, IReadOnlyList<int> hands)
    {
        // A deck that did not deal keeps its whole picture list: the indices point into it.
        if (Dealt || !IsCompleteDeal(syms, hands, cardsSpritesList.Count))
            return false;
        Store(syms, hands, knownInPart: false);
        return true;
    }

    /// <summary>
    /// Takes the deal as a room that keeps the hands tells this device: the four pictures' list indices and
    /// the sixteen hand values, each a card id or <see cref="Rules.TableShape.Unknown"/>. Only a deal in which
    /// <paramref name="ownSeat"/>'s four are known is taken, and only the first. Returns whether it was taken.
    /// </summary>
    public bool TakeSeenDeal(IReadOnlyList<int> syms, IReadOnlyList<int> hands, int ownSeat)
    {
        if (Dealt || !IsSeenDeal(syms, hands, ownSeat, cardsSpritesList.Count))
            return false;
        Store(syms, hands, knownInPart: true);
        return true;
    }

    /// <summary>Keeps a deal this deck did not draw, and hands it to the table's round: whole, or known in part.</summary>
    private void Store(IReadOnlyList<int> syms, IReadOnlyList<int> hands, bool knownInPart)
    {
        for (var i = 0; i < TableRules.DeckSize; i++)
            sexteenCards[i] = _hands[i] = hands[i];
        (cardsSymA, cardsSymB, cardsSymC, cardsSymD) = (syms[0], syms[1], syms[2], syms[3]);
        for (var i = 0; i < TableRules.CardIds; i++)
            cardsSprits[i] = cardsSpritesList[syms[i]];
        if (TableRound.Of(Node)?.Round is { } round)
        {
            if (knownInPart)
                round.SetKnownDeal(hands);
            else
                round.SetDeal(hands);
            round.SetPictures(syms);
        }
        Dealt = true;
    }

    /// <summary>Four distinct pictures within the list, the own seat's four known, and a deal that the others' unknown cards can complete.</summary>
    public static bool IsSeenDeal(IReadOnlyList<int> syms, IReadOnlyList<int> hands, int ownSeat, int pictures)
    {
        if (syms.Count != TableRules.CardIds || hands.Count != TableRules.DeckSize || ownSeat is < 0 or >= TableRules.Seats)
            return false;
        if (syms.Any(s => s < 0 || s >= pictures) || syms.Distinct().Count() != TableRules.CardIds)
            return false;
        for (var k = 0; k < TableRules.HandSize; k++)
            if (!Rules.TableShape.IsCardId(hands[ownSeat * TableRules.HandSize + k]))
                return false;
        return Rules.Deal.KnownProblems(hands).Count == 0;
    }

    /// <summary>Four of each card id 0..3 in the hands, and four distinct picture indices within the list.</summary>
    public static bool IsCompleteDeal(IReadOnlyList<int> syms, IReadOnlyList<int> hands, int pictures)
    {
        if (syms.Count != TableRules.CardIds || hands.Count != TableRules.DeckSize)
            return false;
        if (syms.Any(s => s < 0 || s >= pictures) || syms.Distinct().Count() != TableRules.CardIds)
            return false;
        return DeckData.IdProblems([.. hands]).Count == 0;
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

    /// <summary>The room deals (it keeps the hands): every device takes its values from the seat stream.</summary>
    public bool RoomDeals { get; set; }

    protected override bool DealsHere => IsMasterClient && !RoomDeals;
}

/// <summary>The practice game's deck object: its ids come fixed with the template; it still draws the pictures.</summary>
public sealed class CardsSettingsExper : DeckObject;
