namespace Zelmar.Server.Rooms;

/// <summary>
/// Public rooms are named after their stake ("500", "50000"). With more tables per stake (an operator's
/// choice), a join-or-create of a stake room that is full or has started goes on to the stake's next
/// table: "500#2", "500#3", … Each is a room of its own name, listed with the stake as its shown name.
/// </summary>
public sealed class PublicTables(bool scale)
{
    /// <summary>Stake rooms stay one per stake: a fifth player is refused until the round ends.</summary>
    public static readonly PublicTables One = new(false);

    /// <summary>The most tables one stake opens.</summary>
    public const int MaxTablesPerStake = 10_000;

    public bool Scale { get; } = scale;

    /// <summary>A public stake room's name: a plain decimal number of coins.</summary>
    public static bool IsStakeRoom(string name) =>
        name.Length is > 0 and <= 10 && name[0] != '0' && name.All(char.IsAsciiDigit);

    /// <summary>The name of the stake's n-th table (the first is the stake's own room).</summary>
    public static string Table(string stake, int n) => n == 1 ? stake : $"{stake}#{n}";

    /// <summary>The stake of a further table ("500" for "500#2"), or null for any other name.</summary>
    public static string? StakeOfTable(string name)
    {
        var hash = name.IndexOf('#');
        if (hash <= 0 || !IsStakeRoom(name[..hash]) || !int.TryParse(name[(hash + 1)..], out var n) || n < 2 || name[(hash + 1)..] != n.ToString())
            return null;
        return name[..hash];
    }
}
