namespace Zelmar.Localization;

public static partial class Strings
{
    /// <summary>{0}: the price of one magic card in diamonds.</summary>
    public static readonly Phrase DiamondsEach = new("{0} للبطاقة", "{0} per card");

    // ---- lobby stand-in: the way from a stake level to the bot table ----

    public static readonly Phrase LobbyPlayRobots = new("العب ضد الروبوتات", "Play against robots");
    public static readonly Phrase LobbyHome = new("الرئيسية", "Home");
}
