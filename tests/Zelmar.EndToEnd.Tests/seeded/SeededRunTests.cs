using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Zelmar.EndToEnd.Tests.Seeded;

/// <summary>
/// Seeded runs play what they played when they were recorded: the same passes at the same moments, the
/// same claims, the same scenes and the same stored keys. The recordings were made with the table as it
/// was before the round became a model of its own; set ZELMAR_RECORD_SEEDED=1 to record them again
/// (only for a change that means to change what a seed plays, said in its note).
/// </summary>
[Collection(SeededRunsCollection.Name)]
public class SeededRunTests
{
    /// <summary>Keys that hold the wall-clock moment of the run, which no seed fixes.</summary>
    private static readonly HashSet<string> MomentKeys = ["lastSaveDate1", "lastSaveDate2", "LastChestOpen"];

    public static TheoryData<string> Runs => new(SeededRun.All.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_seeded_run_plays_what_it_played_when_it_was_recorded(string name)
    {
        var run = SeededRun.All.Single(r => r.Name == name);
        var course = Play(run);
        var file = Path.Combine(RecordingsFolder(), run.Name + ".txt");
        if (Environment.GetEnvironmentVariable("ZELMAR_RECORD_SEEDED") == "1")
        {
            File.WriteAllText(file, course);
            return;
        }
        Assert.True(File.Exists(file), $"no recording of {run.Name} at {file}");
        Assert.Equal(File.ReadAllText(file).ReplaceLineEndings("\n"), course);
    }

    private static string Play(SeededRun run)
    {
        using var game = new GameProcess();
        if (run.Profile.Length > 0)
            ProfileFiles.Write(game.ProfilePath, run.Profile);
        List<string> arguments = ["--fast", "--offline", .. run.Arguments];
        if (run.Script is { } script)
            arguments.AddRange(["--script", game.WriteScript("run.txt", script)]);
        var result = game.Run(arguments);
        Assert.True(result.ExitCode == 0, result.ToString());

        var course = new StringBuilder();
        course.Append("# ").AppendJoin(' ', run.Arguments).Append('\n');
        foreach (var line in LogLines(game.LogFolder))
            course.Append("log ").Append(line).Append('\n');
        // The slot machine's reels, as the script's dumps show where they stopped.
        foreach (var line in result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Pic", StringComparison.Ordinal)))
            course.Append("dump ").Append(line).Append('\n');
        foreach (var (key, kind, value) in StoredKeys(game.ProfilePath))
            course.Append("key ").Append(key).Append(' ').Append(kind).Append(' ').Append(value).Append('\n');
        return course.ToString();
    }

    /// <summary>The lines of the run log that tell the course of the game: the table, the scenes, the slot machine.</summary>
    private static IEnumerable<string> LogLines(string logFolder)
    {
        const string marker = " Zelmar: ";
        foreach (var file in Directory.EnumerateFiles(logFolder).Order())
            foreach (var raw in File.ReadLines(file))
            {
                var at = raw.IndexOf(marker, StringComparison.Ordinal);
                if (at < 0)
                    continue;
                var line = raw[(at + marker.Length)..];
                if (line.StartsWith("table: ", StringComparison.Ordinal) || line.StartsWith("scene loaded: ", StringComparison.Ordinal)
                    || line is "GOOD" or "NO GOOD")
                    yield return line;
            }
    }

    private static IEnumerable<(string Key, string Kind, string Value)> StoredKeys(string profile)
    {
        SqliteConnection.ClearAllPools();
        using var connection = new SqliteConnection($"Data Source={profile};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT key, kind, value FROM settings ORDER BY key";
        using var reader = query.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (MomentKeys.Contains(key))
                continue;
            var value = Convert.ToString(reader.GetValue(2), CultureInfo.InvariantCulture) ?? "";
            rows.Add((key, reader.GetString(1), value));
        }
        return rows;
    }

    private static string RecordingsFolder([CallerFilePath] string source = "")
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "seeded", "recorded");
        var inSource = Path.Combine(Path.GetDirectoryName(source)!, "recorded");
        if (Environment.GetEnvironmentVariable("ZELMAR_RECORD_SEEDED") == "1")
        {
            Directory.CreateDirectory(inSource);
            return inSource;
        }
        return Directory.Exists(beside) ? beside : inSource;
    }
}

/// <summary>
/// The seeded runs start fifteen programs one after another: they run apart from the other tests of this
/// assembly, so that their load does not crowd the tests that wait on web answers in real time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SeededRunsCollection
{
    public const string Name = "seeded runs";
}
