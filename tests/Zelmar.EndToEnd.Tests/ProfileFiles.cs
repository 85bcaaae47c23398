using Microsoft.Data.Sqlite;

namespace Zelmar.EndToEnd.Tests;

/// <summary>Profile files as the game writes them, made before a run: a returning player, or a file spoilt on purpose.</summary>
public static class ProfileFiles
{
    /// <summary>Writes a profile with the rows given (key, kind "int"/"float"/"string", value).</summary>
    public static void Write(string path, params (string Key, string Kind, object Value)[] rows)
    {
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText =
                "PRAGMA journal_mode = WAL; " +
                "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value) WITHOUT ROWID; " +
                "PRAGMA application_id = 1514949970; PRAGMA user_version = 1;";
            command.ExecuteNonQuery();
            foreach (var (key, kind, value) in rows)
            {
                using var insert = connection.CreateCommand();
                insert.CommandText = "INSERT INTO settings VALUES ($k, $kind, $v)";
                insert.Parameters.AddWithValue("$k", key);
                insert.Parameters.AddWithValue("$kind", kind);
                insert.Parameters.AddWithValue("$v", value);
                insert.ExecuteNonQuery();
            }
        }
        SqliteConnection.ClearAllPools();
    }

    /// <summary>A player past the first login with the coins given.</summary>
    public static void Player(string path, float coins) =>
        Write(path, ("HiddenButton", "int", 1), ("PlayerName", "string", "G123456"), ("PCoins", "float", (double)coins));
}
