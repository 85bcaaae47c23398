using Microsoft.Data.Sqlite;
using Zelmar.Server.Leaderboard;

namespace Zelmar.Server.Hosting;

/// <summary>Thrown by a leaderboard that cannot be used; answered 503 with the reason.</summary>
public sealed class LeaderboardUnavailableException(string reason) : Exception(reason);

/// <summary>
/// The leaderboard as the server serves it: a database that cannot be opened or written (a full disk, a
/// read-only folder) never stops the rooms. Without a store every call answers that the leaderboard is
/// out of service; a write the disk refuses answers the same for that call, and the next one tries again.
/// What went wrong is logged once, when it starts.
/// </summary>
public sealed class GuardedLeaderboard(LeaderboardStore? store, string? unavailable, ILogger log) : LeaderboardStore
{
    private int _failing;

    /// <summary>Why there is no leaderboard in this run, or null when there is one.</summary>
    public string? Unavailable => unavailable;

    /// <summary>Opens the SQLite store at <paramref name="path"/>, or a guard without it (with one line saying why).</summary>
    public static GuardedLeaderboard Open(string path, LeaderboardLimits limits, ILogger log)
    {
        try
        {
            return new GuardedLeaderboard(new SqliteLeaderboardStore(path, limits), null, log);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            var reason = $"the leaderboard database {path} cannot be opened or written ({e.GetBaseException().Message})";
            log.LogError("{Reason}: the server runs without a leaderboard; rooms are not affected", reason);
            return new GuardedLeaderboard(null, reason, log);
        }
    }

    public void SubmitScore(string board, string keyHash, string name, long score) => Use(s => { s.SubmitScore(board, keyHash, name, score); return 0; });
    public IReadOnlyList<ScoreRow> Top(string board, int limit) => Use(s => s.Top(board, limit));
    public void Unlock(string keyHash, string achievement) => Use(s => { s.Unlock(keyHash, achievement); return 0; });
    public IReadOnlyList<string> Achievements(string keyHash) => Use(s => s.Achievements(keyHash));
    public void Move(string fromKeyHash, string toKeyHash) => Use(s => { s.Move(fromKeyHash, toKeyHash); return 0; });
    public IReadOnlyList<string> KeyHashesStartingWith(string prefix) => Use(s => s.KeyHashesStartingWith(prefix));

    private T Use<T>(Func<LeaderboardStore, T> call)
    {
        if (store is null)
            throw new LeaderboardUnavailableException(unavailable!);
        try
        {
            var result = call(store);
            if (Interlocked.Exchange(ref _failing, 0) != 0)
                log.LogInformation("the leaderboard database is written again");
            return result;
        }
        catch (SqliteException e)
        {
            if (Interlocked.Exchange(ref _failing, 1) == 0)
                log.LogError("the leaderboard database cannot be written ({Error}); leaderboard calls answer 503 until it can", e.Message);
            throw new LeaderboardUnavailableException($"the leaderboard cannot be written just now ({e.Message})");
        }
    }
}
