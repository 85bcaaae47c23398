using Zelmar.Content;
using Zelmar.Profile;

namespace Zelmar.Economy.Home;

/// <summary>
/// One stake level: its index, name, stored keys, game-services achievement, the entry amount (which is
/// also the stake) and the range of level numbers (win counts) that belong to it.
/// </summary>
public sealed record StakeLevel(
    int Index,
    string Name,
    MarkerKey Choice,
    IntKey Badge,
    int EntryAmount,
    int FirstLevelNumber,
    int LastLevelNumber)
{
    /// <summary>The achievement, unlocked at <see cref="FirstLevelNumber"/> wins.</summary>
    public string Achievement => Badge.Name;

    /// <summary>The level's picture (its badge).</summary>
    public string Picture => Pictures.Badges[Index];

    public bool Contains(int levelNumber) => levelNumber >= FirstLevelNumber && levelNumber <= LastLevelNumber;
}

/// <summary>The six stake levels, Bronze to BlackDiamond; the lobby's stakes are the same amounts.</summary>
public static class StakeLadder
{
    public static readonly StakeLevel Bronze = new(0, "Bronze", Keys.Bronze, Keys.BronzeLevel, 500, 1, 9);
    public static readonly StakeLevel Silver = new(1, "Silver", Keys.Silver, Keys.SilverLevel, 5_000, 10, 29);
    public static readonly StakeLevel Gold = new(2, "Gold", Keys.Gold, Keys.GoldLevel, 50_000, 30, 49);
    public static readonly StakeLevel Emerald = new(3, "Emerald", Keys.Emerald, Keys.EmeraldLevel, 100_000, 50, 69);
    public static readonly StakeLevel Diamond = new(4, "Diamond", Keys.DiamondChoice, Keys.DiamondLevel, 500_000, 70, 99);
    public static readonly StakeLevel BlackDiamond = new(5, "BlackDiamond", Keys.BlackDiamond, Keys.BlackDiamondLevel, 1_000_000, 100, 9_999);

    public static IReadOnlyList<StakeLevel> Levels { get; } = [Bronze, Silver, Gold, Emerald, Diamond, BlackDiamond];

    /// <summary>The stakes by level index.</summary>
    public static IReadOnlyList<int> Stakes { get; } = Levels.Select(l => l.EntryAmount).ToArray();

    /// <summary>The win count at which the challenge opens.</summary>
    public const int ChallengeWins = 5;

    /// <summary>The level whose range holds the level number, or null (0 wins, or 10 000 and more).</summary>
    public static StakeLevel? ForLevelNumber(int levelNumber) => Levels.FirstOrDefault(l => l.Contains(levelNumber));

    /// <summary>
    /// Whether the level's button is unlocked at this level number. Bronze needs no unlocking; the
    /// others open with their range and stay open up to 9 999 wins.
    /// </summary>
    public static bool Unlocks(StakeLevel level, int levelNumber) =>
        level.Index > 0 && ForLevelNumber(levelNumber) is { } reached && reached.Index >= level.Index;
}
