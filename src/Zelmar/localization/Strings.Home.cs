namespace Zelmar.Localization;

public static partial class Strings
{
    // ---- lobby stand-in: the way from a stake level to the bot table ----

    public static readonly Phrase LobbyPlayRobots = new("العب ضد الروبوتات", "Play against robots");
    public static readonly Phrase LobbyHome = new("الرئيسية", "Home");
}
