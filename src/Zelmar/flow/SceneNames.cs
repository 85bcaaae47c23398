namespace Zelmar.Flow;

/// <summary>The scenes of the game in the order of the scene list; the online table must stay at index 5.</summary>
public static class SceneNames
{
    public const string Start = "Start";
    public const string Home = "Home";
    public const string Lobby = "Lobby";
    public const string Offline = "Offline";
    public const string ExperGame = "ExperGame";
    public const string OnlineTable = "Online";
    public const string Challange = "Challange";

    /// <summary>The list order; a room's master client loads index 5 for every member.</summary>
    public static readonly IReadOnlyList<string> InListOrder = [Start, Home, Lobby, Offline, ExperGame, OnlineTable, Challange];

    public const int OnlineTableIndex = 5;
}
