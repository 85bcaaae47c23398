namespace Zelmar.Shell;

/// <summary>The screens that carry a share button.</summary>
public enum ShareScreen
{
    OnlineResult,
    BotTableResult,
    PracticeResult,
    ChallengeResult,
    SettingsPage,
    LobbyArabic,
    LobbyEnglish,
}

/// <summary>
/// The texts that go with a shared screenshot. The parts are joined as they stand, with no spaces
/// added: the store link always ends the text, and the lobby's two carry the room code in the middle.
/// </summary>
public static class ShareTexts
{
    public const string InvitationLead = "Play with me #Zelmar #زيلمار download game : ";
    public const string LobbyArabicLead = "ألعب لعبة #زيلمار معي ! رقم كودي ";
    public const string LobbyArabicMiddle = " لتحميل اللعبة ";
    public const string LobbyEnglishLead = "Play #Zelmar game with me ! My code number: ";
    public const string LobbyEnglishMiddle = " download game: ";

    /// <summary>The result screens, the challenge result page and the settings page.</summary>
    public static string Invitation(string storeLink) => InvitationLead + storeLink;

    /// <summary>The lobby's Arabic share button after a friends room was created.</summary>
    public static string LobbyArabic(string roomCode, string storeLink) =>
        LobbyArabicLead + roomCode + LobbyArabicMiddle + storeLink;

    /// <summary>The lobby's English share button.</summary>
    public static string LobbyEnglish(string roomCode, string storeLink) =>
        LobbyEnglishLead + roomCode + LobbyEnglishMiddle + storeLink;

    /// <summary>The text of a screen; <paramref name="roomCode"/> is used by the lobby's two only.</summary>
    public static string For(ShareScreen screen, string storeLink, string roomCode = "") => screen switch
    {
        ShareScreen.LobbyArabic => LobbyArabic(roomCode, storeLink),
        ShareScreen.LobbyEnglish => LobbyEnglish(roomCode, storeLink),
        ShareScreen.OnlineResult or ShareScreen.BotTableResult or ShareScreen.PracticeResult
            or ShareScreen.ChallengeResult or ShareScreen.SettingsPage => Invitation(storeLink),
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "not a sharing screen"),
    };
}
