namespace Zelmar.Server.Leaderboard;

/// <summary>One row of a leaderboard as served: the player's name and best score.</summary>
public sealed record ScoreRow(string Name, long Score);

/// <summary>
/// Where leaderboards and achievements are kept. An entry belongs to a device key: only a holder of that
/// key updates it. Keys are secrets; a store keeps only their hash. What is accepted at all is decided
/// before (<see cref="LeaderboardRules"/>); a store keeps its own growth bounded (<see cref="LeaderboardLimits"/>).
/// SQLite by default; another database implements the same interface.
/// </summary>
public interface LeaderboardStore
{
    /// <summary>Keeps the best of the entry's score and this one, and the latest name.</summary>
    void SubmitScore(string board, string keyHash, string name, long score);

    IReadOnlyList<ScoreRow> Top(string board, int limit);

    void Unlock(string keyHash, string achievement);

    IReadOnlyList<string> Achievements(string keyHash);

    /// <summary>The kept key hashes that start with <paramref name="prefix"/> (upper-case hex), a few at most: the candidates of a move's lookup.</summary>
    IReadOnlyList<string> KeyHashesStartingWith(string prefix);

    /// <summary>Moves every entry and achievement of one key to another (a device's earlier key to the one it now uses), keeping the best scores.</summary>
    void Move(string fromKeyHash, string toKeyHash);
}
