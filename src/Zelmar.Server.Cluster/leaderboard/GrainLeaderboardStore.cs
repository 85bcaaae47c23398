using Zelmar.Server.Cluster.Grains;
using Zelmar.Server.Cluster.Hosting;
using Zelmar.Server.Cluster.Redis;
using Zelmar.Server.Leaderboard;

namespace Zelmar.Server.Cluster.Leaderboard;

/// <summary>The leaderboard cannot be reached now (Redis is away or slow): the caller hears "try again", and nothing was applied.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The leaderboards and achievements of the whole cluster, in grains stored in Redis: a score posted to
/// any process is read from every other. The store's callers wait for the answer. A write is applied only
/// once Redis has taken it (the grain keeps its state as it was when the write fails), and while Redis
/// cannot be reached every call fails at once.
/// </summary>
public sealed class GrainLeaderboardStore(IGrainFactory grains, RedisWatch redis, ClusterMetrics metrics) : LeaderboardStore
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(3);

    public void SubmitScore(string board, string keyHash, string name, long score) =>
        Call(() => grains.GetGrain<LeaderboardGrain>(board).Submit(keyHash, name, score));

    public IReadOnlyList<ScoreRow> Top(string board, int limit) =>
        Call(() => grains.GetGrain<LeaderboardGrain>(board).Top(limit)).Select(e => new ScoreRow(e.Name, e.Score)).ToList();

    public void Unlock(string keyHash, string achievement) =>
        Call(() => grains.GetGrain<AchievementsGrain>(keyHash).Unlock(achievement));

    public IReadOnlyList<string> Achievements(string keyHash) =>
        Call(() => grains.GetGrain<AchievementsGrain>(keyHash).List());

    /// <summary>
    /// Found through the boards: achievements are kept per key and cannot be searched, but the game
    /// submits its score at every sign-in, so a key with achievements has an entry on the board too.
    /// </summary>
    public IReadOnlyList<string> KeyHashesStartingWith(string prefix) => LeaderboardRules.Boards
        .SelectMany(board => grains.GetGrain<LeaderboardGrain>(board).KeysStartingWith(prefix).WaitAsync(Wait).GetAwaiter().GetResult())
        .Distinct().ToList();

    public void Move(string fromKeyHash, string toKeyHash)
    {
        if (fromKeyHash == toKeyHash)
            return;
        foreach (var board in LeaderboardRules.Boards)
            Call(() => grains.GetGrain<LeaderboardGrain>(board).Move(fromKeyHash, toKeyHash));
        var ids = Call(() => grains.GetGrain<AchievementsGrain>(fromKeyHash).TakeAll());
        if (ids.Length > 0)
            Call(() => grains.GetGrain<AchievementsGrain>(toKeyHash).UnlockAll(ids));
    }

    private void Call(Func<Task> call) => Call(async () => { await call(); return true; });

    private T Call<T>(Func<Task<T>> call)
    {
        if (!redis.Reachable)
        {
            metrics.StoreFailures.Inc();
            throw new StoreUnavailableException("Redis cannot be reached");
        }
        try
        {
            return call().WaitAsync(Wait).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not StoreUnavailableException)
        {
            metrics.StoreFailures.Inc();
            throw new StoreUnavailableException("the leaderboard did not answer", e);
        }
    }
}
