namespace Zelmar.Rules;

/// <summary>
/// The deal: the sixteen card ids shuffled by drawing without replacement and appending in draw order (a
/// uniform permutation), and the round's four pictures drawn without replacement from the picture list.
/// The draws are made in exactly this order, so a seed deals the same round.
/// </summary>
public static class Deal
{
    /// <summary>Shuffles the ids into deal order; <paramref name="ids"/> is consumed as it is drawn from.</summary>
    /// <param name="onDraw">Told the index drawn at each step (the dealer shows it).</param>
    public static int[] Shuffle(List<int> ids, RandomDraws random, Action<int>? onDraw = null)
    {
        var dealt = new int[ids.Count];
        for (var i = 0; i < dealt.Length; i++)
        {
            var index = random.Range(ids.Count);
            onDraw?.Invoke(index);
            dealt[i] = ids[index];
            ids.RemoveAt(index);
        }
        return dealt;
    }

    /// <summary>
    /// The round's four pictures: for card id 0..3, the index in a picture list of <paramref name="pictureCount"/>
    /// pictures, drawn without replacement, so the four differ.
    /// </summary>
    public static int[] DrawPictures(int pictureCount, RandomDraws random)
    {
        var left = new List<int>(pictureCount);
        for (var i = 0; i < pictureCount; i++)
            left.Add(i);
        var drawn = new int[TableShape.CardIds];
        for (var id = 0; id < drawn.Length; id++)
        {
            var at = random.Range(left.Count);
            drawn[id] = left[at];
            left.RemoveAt(at);
        }
        return drawn;
    }

    /// <summary>
    /// What is wrong with a deal as one device may know it: sixteen values, each a card id 0..3 or
    /// <see cref="TableShape.Unknown"/>, no id more than four times; empty when it can be part of a deal.
    /// </summary>
    public static IReadOnlyList<string> KnownProblems(IReadOnlyList<int> values)
    {
        var problems = new List<string>();
        if (values.Count != TableShape.DeckSize)
            problems.Add($"the deal has {values.Count} values instead of {TableShape.DeckSize}");
        var outside = values.Where(v => !TableShape.IsCardId(v) && v != TableShape.Unknown).Distinct().ToList();
        if (outside.Count > 0)
            problems.Add($"card ids must be 0 to {TableShape.CardIds - 1} or unknown, found {string.Join(", ", outside)}");
        for (var id = 0; id < TableShape.CardIds; id++)
        {
            var copies = values.Count(x => x == id);
            if (copies > TableShape.HandSize)
                problems.Add($"card id {id} is there {copies} times, more than {TableShape.HandSize}");
        }
        return problems;
    }

    /// <summary>What is wrong with a list of card ids for a deal; empty when it deals a round.</summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<int> ids)
    {
        var problems = new List<string>();
        if (ids.Count != TableShape.DeckSize)
            problems.Add($"the dealer has {ids.Count} card ids instead of {TableShape.DeckSize}");
        var outside = ids.Where(id => id is < 0 or >= TableShape.CardIds).Distinct().ToList();
        if (outside.Count > 0)
            problems.Add($"card ids must be 0 to {TableShape.CardIds - 1}, found {string.Join(", ", outside)}");
        if (problems.Count > 0)
            return problems;
        for (var id = 0; id < TableShape.CardIds; id++)
        {
            var copies = ids.Count(x => x == id);
            if (copies != TableShape.HandSize)
                problems.Add($"card id {id} is there {copies} times instead of {TableShape.HandSize}");
        }
        return problems;
    }
}
