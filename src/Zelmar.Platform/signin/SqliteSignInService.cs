using Microsoft.Data.Sqlite;
using Zelmar.Engine;

namespace Zelmar.Platform.SignIn;

/// <summary>
/// The game services on a desktop, until the room server offers them: the leaderboards and the
/// achievements live in a small SQLite file beside the profile ("gameservices.db"), so every profile
/// in one folder shares one leaderboard. Signing in opens the file; a file that cannot be opened makes
/// the sign-in fail, and the game goes on without the services.
/// </summary>
public sealed class SqliteSignInService(string path, IDebugLog log) : SignInService, IDisposable
{
    public const string FileName = "gameservices.db";

    private SqliteConnection? _connection;

    /// <summary>The services file in the folder of the profile at <paramref name="profilePath"/>.</summary>
    public static SqliteSignInService Beside(string profilePath, IDebugLog log) =>
        new(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profilePath)) ?? ".", FileName), log);

    public string FilePath { get; } = path;

    public bool IsSignedIn => _connection is not null;

    public OutsideResult<bool> SignIn(Game game)
    {
        var result = game.NewOutsideResult<bool>();
        result.Complete(Open());
        return result;
    }

    private bool Open()
    {
        if (_connection is not null)
            return true;
        try
        {
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
            connection.Open();
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, PRIMARY KEY (board, player));
                CREATE TABLE IF NOT EXISTS achievements (id TEXT PRIMARY KEY NOT NULL);
                """);
            _connection = connection;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Write($"game services: {FilePath} could not be opened: {e.Message}");
            return false;
        }
    }

    public void SubmitScore(string leaderboard, long score, string playerName)
    {
        if (_connection is null)
            return;
        Execute(_connection, """
            INSERT INTO scores (board, player, score) VALUES ($board, $player, $score)
            ON CONFLICT (board, player) DO UPDATE SET score = max(score, excluded.score)
            """, ("$board", leaderboard), ("$player", playerName), ("$score", score));
    }

    public void SubmitAchievement(string achievement)
    {
        if (_connection is null)
            return;
        Execute(_connection, "INSERT OR IGNORE INTO achievements (id) VALUES ($id)", ("$id", achievement));
    }

    public IReadOnlyList<LeaderboardRow> Leaderboard(string leaderboard)
    {
        if (_connection is null)
            return [];
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT player, score FROM scores WHERE board = $board ORDER BY score DESC, player";
        command.Parameters.AddWithValue("$board", leaderboard);
        using var reader = command.ExecuteReader();
        var rows = new List<LeaderboardRow>();
        while (reader.Read())
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetInt64(1)));
        return rows;
    }

    public IReadOnlySet<string> UnlockedAchievements()
    {
        var unlocked = new HashSet<string>(StringComparer.Ordinal);
        if (_connection is null)
            return unlocked;
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT id FROM achievements";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            unlocked.Add(reader.GetString(0));
        return unlocked;
    }

    private static void Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    public void Dispose() => _connection?.Dispose();
}
