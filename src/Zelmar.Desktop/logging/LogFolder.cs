namespace Zelmar.Desktop.Logging;

/// <summary>
/// Where the run logs live and how many are kept: $XDG_STATE_HOME/zelmar/logs, else
/// ~/.local/state/zelmar/logs (on Windows and macOS the local application data folder's zelmar/logs).
/// A run keeps the logs of the runs before it up to <see cref="RunsKept"/> in all, its own included.
/// </summary>
public static class LogFolder
{
    public const int RunsKept = 10;

    /// <summary>The file name pattern of a run's log; the UTC time in the name sorts the runs oldest first.</summary>
    public const string RunPattern = "run-*.log";

    public static string Default() => Default(Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The folder from the environment given; an empty or relative $XDG_STATE_HOME is ignored, as the XDG rules say.</summary>
    public static string Default(Func<string, string?> environment, string userHome, string localApplicationData)
    {
        var state = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(state) && Path.IsPathFullyQualified(state))
            return Path.Combine(state, "zelmar", "logs");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Path.Combine(userHome, ".local", "state", "zelmar", "logs");
        return Path.Combine(localApplicationData, "zelmar", "logs");
    }

    /// <summary>
    /// Removes the oldest run logs so that, with the one about to be written, <see cref="RunsKept"/> remain.
    /// Other files are left alone; a log that cannot be removed (another user's, a read-only disk) stays. Never throws.
    /// </summary>
    public static void MakeRoomForOneMore(string folder, int kept = RunsKept)
    {
        string[] runs;
        try
        {
            runs = Directory.GetFiles(folder, RunPattern, SearchOption.TopDirectoryOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Array.Sort(runs, StringComparer.Ordinal);
        for (var i = 0; i < runs.Length - (kept - 1); i++)
        {
            try
            {
                File.Delete(runs[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
