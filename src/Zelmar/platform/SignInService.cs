using Zelmar.Engine;

namespace Zelmar.Platform;

/// <summary>One line of a leaderboard: a player and their best score.</summary>
public sealed record LeaderboardRow(string PlayerName, long Score);

/// <summary>
/// The game-services client: sign-in, leaderboards and achievements. The game shows the leaderboard
/// and the achievements in panels of its own from what this answers.
/// </summary>
public interface SignInService
{
    /// <summary>Signs the player in; the result (true when signed in) arrives on the game's thread.</summary>
    OutsideResult<bool> SignIn(Game game);

    bool IsSignedIn { get; }

    /// <summary>Submits a score; a leaderboard keeps each player's best. Ignored while not signed in.</summary>
    void SubmitScore(string leaderboard, long score, string playerName);

    /// <summary>Unlocks an achievement for good. Ignored while not signed in.</summary>
    void SubmitAchievement(string achievement);

    /// <summary>The leaderboard, best first.</summary>
    IReadOnlyList<LeaderboardRow> Leaderboard(string leaderboard);

    /// <summary>The achievements unlocked so far.</summary>
    IReadOnlySet<string> UnlockedAchievements();
}

/// <summary>Game services kept in memory, for tests and runs without a profile folder.</summary>
public sealed class InMemorySignInService : SignInService
{
    private readonly Dictionary<string, Dictionary<string, long>> _boards = new(StringComparer.Ordinal);
    private readonly HashSet<string> _achievements = new(StringComparer.Ordinal);

    /// <summary>Whether the next sign-ins succeed.</summary>
    public bool Succeeds { get; set; } = true;

    public int SignIns { get; private set; }

    /// <summary>Every submission, in order: "score TotalCoins 2000", "achievement BronzeLevel".</summary>
    public List<string> Submissions { get; } = [];

    public bool IsSignedIn { get; private set; }

    public OutsideResult<bool> SignIn(Game game)
    {
        SignIns++;
        var result = game.NewOutsideResult<bool>();
        IsSignedIn |= Succeeds;
        result.Complete(Succeeds);
        return result;
    }

    public void SubmitScore(string leaderboard, long score, string playerName)
    {
        if (!IsSignedIn)
            return;
        Submissions.Add($"score {leaderboard} {score}");
        if (!_boards.TryGetValue(leaderboard, out var board))
            _boards[leaderboard] = board = new Dictionary<string, long>(StringComparer.Ordinal);
        board[playerName] = Math.Max(score, board.GetValueOrDefault(playerName, long.MinValue));
    }

    public void SubmitAchievement(string achievement)
    {
        if (!IsSignedIn)
            return;
        Submissions.Add($"achievement {achievement}");
        _achievements.Add(achievement);
    }

    public IReadOnlyList<LeaderboardRow> Leaderboard(string leaderboard) =>
        _boards.TryGetValue(leaderboard, out var board)
            ? board.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => new LeaderboardRow(p.Key, p.Value)).ToList()
            : [];

    public IReadOnlySet<string> UnlockedAchievements() => new HashSet<string>(_achievements, StringComparer.Ordinal);
}
