namespace Zelmar.Server.Leaderboard;

/// <summary>How much the game services take: the "RoomServer:Leaderboard" section of the settings.</summary>
public sealed record LeaderboardLimits
{
    /// <summary>Writes (a score, an achievement, a move) one device may make a minute on average.</summary>
    public double WritesPerMinute { get; init; } = 12;

    /// <summary>Writes one device may make at once.</summary>
    public double WriteBurst { get; init; } = 12;

    /// <summary>Devices whose rate is followed at once; beyond it, a device not seen for a minute is forgotten, and a new one waits.</summary>
    public int MaxTrackedDevices { get; init; } = 100_000;

    /// <summary>Entries a board keeps; when full, a new entry takes the place of the lowest only if it beats it.</summary>
    public int MaxEntriesPerBoard { get; init; } = 100_000;

    /// <summary>Achievement rows kept in all; when full, devices with none yet get none.</summary>
    public int MaxAchievementRows { get; init; } = 600_000;
}
