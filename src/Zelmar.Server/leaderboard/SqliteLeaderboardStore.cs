using Microsoft.Data.Sqlite;

namespace Zelmar.Server.Leaderboard;

/// <summary>
/// Leaderboards and achievements in one SQLite file; every statement is parameterised. A full board takes
/// a new entry only in the place of its lowest, and only if the new score beats it; full achievement rows
/// take no new device.
/// </summary>
public sealed class SqliteLeaderboardStore : LeaderboardStore, IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly object _lock = new();
    private readonly LeaderboardLimits _limits;

    /// <summary>Opens (or creates) the file; ":memory:" keeps everything in memory.</summary>
    public SqliteLeaderboardStore(string path, LeaderboardLimits? limits = null)
    {
        _limits = limits ?? new LeaderboardLimits();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path == ":memory:" ? "." : path));
        if (path != ":memory:" && dir is not null)
            Directory.CreateDirectory(dir);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        Execute("""
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, key_hash TEXT NOT NULL, name TEXT NOT NULL, score INTEGER NOT NULL, PRIMARY KEY (board, key_hash));
            CREATE INDEX IF NOT EXISTS scores_by_score ON scores (board, score);
            CREATE TABLE IF NOT EXISTS achievements (key_hash TEXT NOT NULL, id TEXT NOT NULL, PRIMARY KEY (key_hash, id));
            """);
    }

    public void SubmitScore(string board, string keyHash, string name, long score)
    {
        lock (_lock)
        {
            if (!Exists("SELECT 1 FROM scores WHERE board = $board AND key_hash = $key", ("$board", board), ("$key", keyHash))
                && Count("SELECT count(*) FROM scores WHERE board = $board", ("$board", board)) >= _limits.MaxEntriesPerBoard)
            {
                // Full: the lowest entry makes way for a better one; a score that does not beat it is not kept.
                if (!Exists("SELECT 1 FROM scores WHERE board = $board AND score < $score LIMIT 1", ("$board", board), ("$score", score)))
                    return;
                Execute("DELETE FROM scores WHERE rowid = (SELECT rowid FROM scores WHERE board = $board ORDER BY score, name DESC LIMIT 1)", ("$board", board));
            }
            Execute("""
                INSERT INTO scores (board, key_hash, name, score) VALUES ($board, $key, $name, $score)
                ON CONFLICT (board, key_hash) DO UPDATE SET score = max(score, excluded.score), name = excluded.name
                """, ("$board", board), ("$key", keyHash), ("$name", name), ("$score", score));
        }
    }

    public IReadOnlyList<ScoreRow> Top(string board, int limit)
    {
        lock (_lock)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT name, score FROM scores WHERE board = $board ORDER BY score DESC, name LIMIT $limit";
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$limit", limit);
            using var reader = command.ExecuteReader();
            var rows = new List<ScoreRow>();
            while (reader.Read())
                rows.Add(new ScoreRow(reader.GetString(0), reader.GetInt64(1)));
            return rows;
        }
    }

    public void Unlock(string keyHash, string achievement)
    {
        lock (_lock)
        {
            if (!Exists("SELECT 1 FROM achievements WHERE key_hash = $key", ("$key", keyHash))
                && Count("SELECT count(*) FROM achievements") >= _limits.MaxAchievementRows)
                return;
            Execute("INSERT OR IGNORE INTO achievements (key_hash, id) VALUES ($key, $id)", ("$key", keyHash), ("$id", achievement));
        }
    }

    public IReadOnlyList<string> KeyHashesStartingWith(string prefix)
    {
        lock (_lock)
        {
            // Hex digits sort below 'G': the range is the prefix's, and the keys' indexes serve it.
            using var command = _connection.CreateCommand();
            command.CommandText = """
                SELECT key_hash FROM scores WHERE board = $board AND key_hash >= $from AND key_hash < $to
                UNION SELECT key_hash FROM achievements WHERE key_hash >= $from AND key_hash < $to
                LIMIT 16
                """;
            command.Parameters.AddWithValue("$board", LeaderboardRules.TotalCoins);
            command.Parameters.AddWithValue("$from", prefix);
            command.Parameters.AddWithValue("$to", prefix + "G");
            using var reader = command.ExecuteReader();
            var hashes = new List<string>();
            while (reader.Read())
                hashes.Add(reader.GetString(0));
            return hashes;
        }
    }

    public void Move(string fromKeyHash, string toKeyHash)
    {
        if (fromKeyHash == toKeyHash)
            return;
        lock (_lock)
        {
            Execute("BEGIN IMMEDIATE");
            Execute("""
                INSERT INTO scores (board, key_hash, name, score)
                SELECT board, $to, name, score FROM scores WHERE key_hash = $from
                ON CONFLICT (board, key_hash) DO UPDATE SET score = max(score, excluded.score)
                """, ("$from", fromKeyHash), ("$to", toKeyHash));
            Execute("DELETE FROM scores WHERE key_hash = $from", ("$from", fromKeyHash));
            Execute("INSERT OR IGNORE INTO achievements (key_hash, id) SELECT $to, id FROM achievements WHERE key_hash = $from", ("$from", fromKeyHash), ("$to", toKeyHash));
            Execute("DELETE FROM achievements WHERE key_hash = $from", ("$from", fromKeyHash));
            Execute("COMMIT");
        }
    }

    private bool Exists(string sql, params (string Name, object Value)[] parameters) => Scalar(sql, parameters) is not null;

    private long Count(string sql, params (string Name, object Value)[] parameters) => Convert.ToInt64(Scalar(sql, parameters));

    private object? Scalar(string sql, (string Name, object Value)[] parameters)
    {
        lock (_lock)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
                command.Parameters.AddWithValue(name, value);
            return command.ExecuteScalar();
        }
    }

    public IReadOnlyList<string> Achievements(string keyHash)
    {
        lock (_lock)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT id FROM achievements WHERE key_hash = $key ORDER BY id";
            command.Parameters.AddWithValue("$key", keyHash);
            using var reader = command.ExecuteReader();
            var ids = new List<string>();
            while (reader.Read())
                ids.Add(reader.GetString(0));
            return ids;
        }
    }

    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        lock (_lock)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
                command.Parameters.AddWithValue(name, value);
            command.ExecuteNonQuery();
        }
    }

    public void Dispose() => _connection.Dispose();
}
