using Zelmar.Content;

namespace Zelmar.Table;

/// <summary>
/// What a table is given to deal with: the dealer's sixteen card ids and the card picture list (every
/// fruit picture, in a fixed order). The deck object and every seat get the same picture list, so the
/// seats find the round's pictures at the indices the deck object draws.
/// </summary>
public sealed record DeckData(IReadOnlyList<int> SixteenIds, IReadOnlyList<string> CardPictures)
{
    /// <summary>Four copies of each id 0..3 and every fruit face the game has.</summary>
    public static DeckData Standard { get; } = new(
        Enumerable.Range(0, TableRules.DeckSize).Select(i => i % TableRules.CardIds).ToArray(),
        Pictures.CardFaces);

    /// <summary>
    /// Why a round could not be dealt from this data; empty when it can. A table with any problem is
    /// refused when it is built, so no round is ever dealt from broken data: a deal needs exactly
    /// sixteen ids holding each id 0..3 four times, and at least four different pictures.
    /// </summary>
    public IReadOnlyList<string> Problems() => [.. IdProblems(SixteenIds), .. PictureProblems(CardPictures)];

    /// <summary>What is wrong with a dealer's list of card ids (the round's own test).</summary>
    public static IReadOnlyList<string> IdProblems(IReadOnlyList<int> ids) => Rules.Deal.Problems(ids);

    /// <summary>What is wrong with a card picture list.</summary>
    public static IReadOnlyList<string> PictureProblems(IReadOnlyList<string> pictures)
    {
        var problems = new List<string>();
        if (pictures.Count < TableRules.CardIds)
            problems.Add($"the card picture list has {pictures.Count} pictures; a round needs at least {TableRules.CardIds}");
        var repeated = pictures.GroupBy(p => p).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (repeated.Count > 0)
            problems.Add($"the card picture list repeats {string.Join(", ", repeated)}; the round's pictures must differ");
        return problems;
    }

    /// <exception cref="TableSetupException">The data cannot deal a round.</exception>
    public void EnsureDealable()
    {
        var problems = Problems();
        if (problems.Count > 0)
            throw new TableSetupException(problems);
    }
}

/// <summary>A table that cannot be built as asked: its data would deal a broken round.</summary>
public sealed class TableSetupException(IReadOnlyList<string> problems)
    : Exception("the table cannot be dealt: " + string.Join("; ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
