using Zelmar.Desktop.Logging;

namespace Zelmar.Desktop.Tests.Logging;

public sealed class LogFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("zelmar-logs-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("/var/state", "/var/state/zelmar/logs")]
    [InlineData(null, "/home/ana/.local/state/zelmar/logs")]
    [InlineData("", "/home/ana/.local/state/zelmar/logs")]
    [InlineData("relative/state", "/home/ana/.local/state/zelmar/logs")]
    public void The_logs_go_to_the_state_folder_of_the_XDG_rules(string? xdgStateHome, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var folder = LogFolder.Default(name => name == "XDG_STATE_HOME" ? xdgStateHome : null, "/home/ana", "/home/ana/.local/share");
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Each_run_keeps_the_nine_newest_logs_beside_its_own_and_leaves_other_files_alone()
    {
        var logs = Path.Combine(_root, "logs");
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(logs, "notes.txt"), "mine");
        // Fourteen earlier runs, written in an order unlike their times.
        var times = Enumerable.Range(0, 14).Select(i => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(i * 5 % 14)).ToArray();
        foreach (var time in times)
            File.WriteAllText(Path.Combine(logs, $"run-{time:yyyyMMddTHHmmssfffZ}.log"), "");

        using (var log = new RunLog(logs, verboseConsole: false))
            log.Write("a new run");

        var runs = Directory.GetFiles(logs, LogFolder.RunPattern).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(LogFolder.RunsKept, runs.Length);
        var newestEarlier = times.Order().TakeLast(LogFolder.RunsKept - 1).Select(t => $"run-{t:yyyyMMddTHHmmssfffZ}.log");
        Assert.Equal(newestEarlier, runs.Take(LogFolder.RunsKept - 1));
        Assert.Contains("a new run", File.ReadAllText(Path.Combine(logs, runs[^1]!)));
        Assert.True(File.Exists(Path.Combine(logs, "notes.txt")));
    }

    [Fact]
    public void A_folder_that_is_not_there_yet_is_no_problem()
    {
        LogFolder.MakeRoomForOneMore(Path.Combine(_root, "nowhere"));
        using var log = new RunLog(Path.Combine(_root, "new", "logs"), verboseConsole: false);
        Assert.NotNull(log.FilePath);
        Assert.True(File.Exists(log.FilePath));
    }
}
