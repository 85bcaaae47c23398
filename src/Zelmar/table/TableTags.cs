namespace Zelmar.Table;

/// <summary>The tags by which table objects are found or recognised.</summary>
public static class TableTags
{
    /// <summary>The table's camera object: every seat hangs under it, child i is seat i.</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>The round-end marker, recognised when it touches a seat.</summary>
    public const string WinGo = "WinGo";
}
