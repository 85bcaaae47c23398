namespace Zelmar.Desktop.Cli;

/// <summary>How this run of the game was asked to start.</summary>
public sealed record LaunchOptions
{
    /// <summary>No window: the same game with the real platform layers, for scripts and tests.</summary>
    public bool Headless { get; init; }

    /// <summary>A script of steps to run; the game quits when it ends.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Fixes every random choice of the run.</summary>
    public int? Seed { get; init; }

    /// <summary>The profile file; the user's data folder when absent.</summary>
    public string? ProfilePath { get; init; }

    /// <summary>Headless only: game time runs as fast as the machine allows.</summary>
    public bool Fast { get; init; }

    /// <summary>The scene to open instead of the first one, for looking at screens.</summary>
    public string? Scene { get; init; }

    /// <summary>Headless only: stop after this many game seconds.</summary>
    public double? Seconds { get; init; }

    /// <summary>Settings given on the command line ("Key=value"); they win over the settings files.</summary>
    public IReadOnlyList<string> SettingOverrides { get; init; } = [];

    /// <summary>Every caller of the connectivity probe takes its offline branch.</summary>
    public bool Offline { get; init; }

    /// <summary>The bot table's look for a table opened directly ("offline" or "online"), or null.</summary>
    public string? TableMode { get; init; }

    /// <summary>The stake of a bot table opened directly, or null.</summary>
    public int? Stake { get; init; }

    /// <summary>The room server started here listens on the network, so that other machines can join it.</summary>
    public bool HostLan { get; init; }

    /// <summary>Another machine's room server, "ws://HOST:PORT", instead of the configured one.</summary>
    public string? Server { get; init; }
}
