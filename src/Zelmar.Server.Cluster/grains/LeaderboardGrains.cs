namespace Zelmar.Server.Cluster.Grains;

/// <summary>One leaderboard of the cluster, by its name; each entry belongs to one device key's hash.</summary>
[Alias("zelmar.leaderboard")]
public interface LeaderboardGrain : IGrainWithStringKey
{
    /// <summary>Keeps the best of the entry's score and this one, and the latest name.</summary>
    [Alias("submit")]
    Task Submit(string keyHash, string name, long score);

    [Alias("top")]
    Task<ScoreEntry[]> Top(int limit);

    /// <summary>Moves one key's entry to another key, keeping the better score and the moved entry's name where the other has none.</summary>
    [Alias("move")]
    Task Move(string fromKeyHash, string toKeyHash);

    /// <summary>The entries' key hashes that start with the prefix (a move's lookup), a few at most.</summary>
    [Alias("keys-starting-with")]
    Task<string[]> KeysStartingWith(string prefix);

    [Alias("rewrite")]
    Task Rewrite();
}

/// <summary>The achievements of one device, by the hash of its key.</summary>
[Alias("zelmar.achievements")]
public interface AchievementsGrain : IGrainWithStringKey
{
    [Alias("unlock")]
    Task Unlock(string id);

    [Alias("list")]
    Task<string[]> List();

    /// <summary>Empties this device's achievements and answers what they were (to move them to another key).</summary>
    [Alias("take-all")]
    Task<string[]> TakeAll();

    [Alias("unlock-all")]
    Task UnlockAll(string[] ids);
}

[GenerateSerializer, Immutable, Alias("zelmar.score")]
public sealed record ScoreEntry([property: Id(0)] string Name, [property: Id(1)] long Score);

[GenerateSerializer, Alias("zelmar.board-state")]
public sealed class BoardState
{
    [Id(0)] public Dictionary<string, ScoreEntry> Entries { get; set; } = new(StringComparer.Ordinal);
}

[GenerateSerializer, Alias("zelmar.achievements-state")]
public sealed class AchievementsState
{
    [Id(0)] public SortedSet<string> Ids { get; set; } = new(StringComparer.Ordinal);
}

[GrainType("leaderboard")]
public sealed class ClusterLeaderboard(
    [PersistentState("board", ClusterNames.Storage)] IPersistentState<BoardState> board,
    Zelmar.Server.Hosting.RoomServerOptions options) : Grain, LeaderboardGrain
{
    public Task Submit(string keyHash, string name, long score) => Change(entries =>
    {
        var best = entries.TryGetValue(keyHash, out var old) ? Math.Max(old.Score, score) : score;
        if (old is not null && old.Score == best && old.Name == name)
            return false;
        // A full board takes a new entry only in the place of its lowest, and only if it beats it.
        if (old is null && entries.Count >= options.Leaderboard.MaxEntriesPerBoard)
        {
            var lowest = entries.MinBy(e => e.Value.Score);
            if (lowest.Value.Score >= score)
                return false;
            entries.Remove(lowest.Key);
        }
        entries[keyHash] = new ScoreEntry(name, best);
        return true;
    });

    public Task Move(string fromKeyHash, string toKeyHash) => Change(entries =>
    {
        if (fromKeyHash == toKeyHash || !entries.Remove(fromKeyHash, out var moved))
            return false;
        entries[toKeyHash] = entries.TryGetValue(toKeyHash, out var kept)
            ? new ScoreEntry(kept.Name, Math.Max(kept.Score, moved.Score))
            : moved;
        return true;
    });

    /// <summary>Writes the board as this grain holds it (after Redis came back without it), merged with what is stored.</summary>
    public Task Rewrite() => StoredState.WriteAsync(board, Merge);

    public Task<string[]> KeysStartingWith(string prefix) => Task.FromResult(board.State.Entries.Keys
        .Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Take(16).ToArray());

    public Task<ScoreEntry[]> Top(int limit) => Task.FromResult(board.State.Entries.Values
        .OrderByDescending(e => e.Score).ThenBy(e => e.Name, StringComparer.Ordinal)
        .Take(limit).ToArray());

    private Task Change(Func<Dictionary<string, ScoreEntry>, bool> change) =>
        StoredState.ChangeAsync(board, Copy, s => change(s.Entries), Merge);

    private static BoardState Copy(BoardState s) => new() { Entries = new Dictionary<string, ScoreEntry>(s.Entries, StringComparer.Ordinal) };

    // Each key keeps its best score; the name of the entry held here wins (it is the later one).
    private BoardState Merge(BoardState mine, BoardState stored)
    {
        var merged = Copy(stored);
        foreach (var (key, entry) in mine.Entries)
            merged.Entries[key] = merged.Entries.TryGetValue(key, out var other) && other.Score > entry.Score ? entry with { Score = other.Score } : entry;
        foreach (var lowest in merged.Entries.OrderBy(e => e.Value.Score).Take(Math.Max(0, merged.Entries.Count - options.Leaderboard.MaxEntriesPerBoard)).ToList())
            merged.Entries.Remove(lowest.Key);
        return merged;
    }
}

[GrainType("achievements")]
public sealed class ClusterAchievements([PersistentState("achievements", ClusterNames.Storage)] IPersistentState<AchievementsState> achievements) : Grain, AchievementsGrain
{
    public Task Unlock(string id) => Change(ids => ids.Add(id));

    public Task<string[]> List() => Task.FromResult(achievements.State.Ids.ToArray());

    public async Task<string[]> TakeAll()
    {
        var ids = achievements.State.Ids.ToArray();
        if (ids.Length == 0)
            return ids;
        // Taking empties the record: what is stored is not merged back in.
        await StoredState.ChangeAsync(achievements, Copy, s => { s.Ids.Clear(); return true; }, (mine, _) => mine);
        return ids;
    }

    public Task UnlockAll(string[] ids) => Change(held =>
    {
        var added = false;
        foreach (var id in ids)
            added |= held.Add(id);
        return added;
    });

    private Task Change(Func<SortedSet<string>, bool> change) =>
        StoredState.ChangeAsync(achievements, Copy, s => change(s.Ids), (mine, stored) => new AchievementsState { Ids = new SortedSet<string>(mine.Ids.Union(stored.Ids), StringComparer.Ordinal) });

    private static AchievementsState Copy(AchievementsState s) => new() { Ids = new SortedSet<string>(s.Ids, StringComparer.Ordinal) };
}
