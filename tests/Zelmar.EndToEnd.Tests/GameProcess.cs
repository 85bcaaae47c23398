using System.Diagnostics;
using System.Reflection;

namespace Zelmar.EndToEnd.Tests;

/// <summary>The outcome of one run of the program.</summary>
public sealed record RunResult(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
}

/// <summary>
/// Runs the real program in a sandbox of its own: a fresh data, config, cache and state folder, so that no
/// test touches the user's profile or another test's.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly string GameDll = typeof(GameProcess).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value!;

    private readonly string _gameDll;

    /// <param name="gameDll">The program to run: this build's own unless a test built another.</param>
    public GameProcess(string? gameDll = null)
    {
        _gameDll = gameDll ?? GameDll;
        Home = Directory.CreateTempSubdirectory("zelmar-e2e-").FullName;
        ProfilePath = Path.Combine(Home, "profile.db");
        StateHome = Path.Combine(Home, "state");
        Directory.CreateDirectory(ConfigFolder);
    }

    public string Home { get; }
    /// <summary>The profile the runs use; this sandbox's own unless a test points it elsewhere.</summary>
    public string ProfilePath { get; set; } = "";
    public string ConfigFolder => Path.Combine(Home, "config", "zelmar");
    /// <summary>The user's state folder, where the run logs go; a test may move it (onto a full disk, say).</summary>
    public string StateHome { get; set; } = "";
    public string LogFolder => Path.Combine(StateHome, "zelmar", "logs");

    public string WriteScript(string name, string text)
    {
        var path = Path.Combine(Home, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs the program with the arguments; a headless run by default, with this sandbox's profile.</summary>
    /// <param name="onOutput">Told each line of standard output as it comes (the result still holds them all).</param>
    public RunResult Run(IEnumerable<string> arguments, bool headless = true, IDictionary<string, string?>? environment = null,
        Action<Process>? whileRunning = null, Action<string>? onOutput = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(_gameDll);
        if (headless)
            start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--profile");
        start.ArgumentList.Add(ProfilePath);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Home, "config");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(Home, "cache");
        start.Environment["XDG_STATE_HOME"] = StateHome;
        start.Environment["DOTNET_NOLOGO"] = "1";
        // The first start follows the system's language: the runs see a neutral one unless a test gives theirs.
        start.Environment["LC_ALL"] = null;
        start.Environment["LC_MESSAGES"] = null;
        start.Environment["LANG"] = "C.UTF-8";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
            start.Environment[key] = value;

        using var process = Process.Start(start)!;
        var output = onOutput is null ? process.StandardOutput.ReadToEndAsync() : ReadLinesAsync(process.StandardOutput, onOutput);
        var errors = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within two minutes: {string.Join(' ', start.ArgumentList)}");
        }
        return new RunResult(process.ExitCode, output.Result, errors.Result);
    }

    private static async Task<string> ReadLinesAsync(StreamReader reader, Action<string> onLine)
    {
        var all = new System.Text.StringBuilder();
        while (await reader.ReadLineAsync() is { } line)
        {
            onLine(line);
            all.AppendLine(line);
        }
        return all.ToString();
    }

    /// <summary>A fast headless run of a script, without the network.</summary>
    public RunResult RunScript(string script, params string[] more) =>
        Run(["--fast", "--offline", "--seed", "1", "--script", WriteScript($"script-{Guid.NewGuid():N}.txt", script), .. more]);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
