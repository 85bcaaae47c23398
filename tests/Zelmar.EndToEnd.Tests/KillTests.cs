using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Zelmar.EndToEnd.Tests;

/// <summary>
/// Bot-table rounds, headless and as fast as the machine allows, killed with SIGKILL at a random moment:
/// every result the player was shown is booked, and the profile opens as it was left. Twenty kills in the
/// test run; bench/kill-rounds.sh runs two hundred (ZELMAR_KILLS=200).
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    private const int Stake = 500;
    private const float StartingCoins = 2000f;
    private const string ResultTitle = "Offline/pages/afterWin/winningCanvas/box/title";

    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("ZELMAR_KILLS"), out var n) && n > 0 ? n : 20;

    /// <summary>A script that plays round after round, printing one line each time a result is shown.</summary>
    private static string Rounds(int count)
    {
        var script = new StringBuilder();
        for (int i = 0; i < count; i++)
            script.Append($"wait-until Offline/pages/afterWin/winningCanvas active true 900\ndump {ResultTitle}\nkey n\n");
        return script.ToString();
    }

    private sealed record Outcome(int Shown, long Played, long Wins, long Losses, double Coins, string Check, long ApplicationId);

    [Fact]
    public async Task Rounds_killed_at_random_moments_keep_every_result_shown_and_an_intact_profile()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var moments = Enumerable.Range(0, Kills).Select(_ => TimeSpan.FromMilliseconds(random.Next(300, 6000))).ToArray();
        var outcomes = new Outcome[moments.Length];
        await Parallel.ForEachAsync(Enumerable.Range(0, moments.Length), new ParallelOptions { MaxDegreeOfParallelism = 5 }, async (i, _) =>
        {
            outcomes[i] = await KilledRunAsync(i, moments[i]);
        });

        var shown = outcomes.Sum(o => o.Shown);
        output.WriteLine($"{moments.Length} kills (seed {seed}), {shown} results shown before them, {outcomes.Count(o => o.Played > o.Shown)} killed after a round was booked and before its result showed");
        for (int i = 0; i < outcomes.Length; i++)
        {
            var o = outcomes[i];
            var why = $"kill {i} after {moments[i].TotalMilliseconds} ms (seed {seed}): {o}";
            Assert.True(o.Check == "ok" && o.ApplicationId == 0x5A4C4D52, why);
            // Every result shown was booked; at most the round under way is booked in part.
            Assert.True(o.Played >= o.Shown, why);
            Assert.True(Math.Abs(o.Wins + o.Losses - o.Played) <= 1, why);
            double Coins(long wins, long losses) => StartingCoins + 3.0 * Stake * wins - Stake * losses;
            Assert.True(o.Coins == Coins(o.Wins, o.Losses) || o.Coins == Coins(o.Wins - 1, o.Losses) || o.Coins == Coins(o.Wins, o.Losses - 1), why);
        }
    }

    private static async Task<Outcome> KilledRunAsync(int index, TimeSpan moment)
    {
        using var game = new GameProcess();
        ProfileFiles.Player(game.ProfilePath, StartingCoins);
        var script = game.WriteScript("rounds.txt", Rounds(200));
        var printed = new StringBuilder();
        game.Run(["--fast", "--offline", "--seed", (index + 1).ToString(), "--mode", "offline", "--stake", Stake.ToString(), "--script", script],
            whileRunning: process =>
            {
                Thread.Sleep(moment);
                if (!process.HasExited)
                    process.Kill(entireProcessTree: true);
            },
            onOutput: line => { lock (printed) printed.AppendLine(line); });
        await Task.Yield();
        int shown;
        lock (printed)
            shown = printed.ToString().Split('\n').Count(l => l.TrimStart().StartsWith("title text=", StringComparison.Ordinal));

        SqliteConnection.ClearAllPools();
        using var connection = new SqliteConnection($"Data Source={game.ProfilePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        object? Scalar(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar();
        }
        long Int(string key) => Scalar($"SELECT value FROM settings WHERE key = '{key}'") is long v ? v : 0;
        var coins = Scalar("SELECT value FROM settings WHERE key = 'PCoins'") is double c ? c : double.NaN;
        return new Outcome(shown, Int("TotalPlayed"), Int("TotalWins"), Int("TotalLoss"), coins,
            (string)Scalar("PRAGMA quick_check")!, (long)Scalar("PRAGMA application_id")!);
    }
}
