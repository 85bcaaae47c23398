namespace Zelmar.Localization;

public static partial class Strings
{
    // ---- lobby: stake selector, entry page, challenge panel, online panel ----

    public static readonly Phrase LobbyTitle = new("اختر الرهان", "Choose your stake");
    public static readonly Phrase LobbyStakeCaption = new("الرهان", "Stake");

    /// <summary>{0}: the pot, four stakes.</summary>
    public static readonly Phrase LobbyPotLine = new("المجموع على الطاولة: {0}", "Pot at the table: {0}");

    public static readonly Phrase LobbyNotEnoughCoins = new("ليس لديك ما يكفي من العملات لهذا الرهان", "You do not have enough coins for this stake");
    public static readonly Phrase LobbyPlay = new("العب", "Play");
    public static readonly Phrase LobbyLoading = new("جارٍ التحضير…", "Getting the table ready…");

    public static readonly Phrase EntryTitle = new("كيف تريد أن تلعب؟", "How do you want to play?");
    public static readonly Phrase EntryOffline = new("بدون إنترنت", "Offline");
    public static readonly Phrase EntryOfflineNote = new("ضد الروبوتات", "against robots");
    public static readonly Phrase EntryOnline = new("عبر الإنترنت", "Online");
    public static readonly Phrase EntryOnlineNote = new("ضد لاعبين آخرين", "against other players");
    public static readonly Phrase EntryNoConnection = new("لا يوجد اتصال بالإنترنت", "No internet connection");

    public static readonly Phrase ChallengePanelTitle = new("التحدي قائم", "The challenge is on");
    public static readonly Phrase ChallengePanelText = new("كل فوز يضاعف الرهان أربع مرات، قبل أن ينتهي الوقت", "Every win multiplies the stake by four, before the clock runs out");
    public static readonly Phrase ChallengePanelStart = new("ابدأ التحدي", "Start the challenge");

    public static readonly Phrase OnlineTitle = new("اللعب عبر الإنترنت", "Online play");
    public static readonly Phrase OnlineNotAvailable = new("اللعب مع لاعبين آخرين غير متاح بعد في هذا الإصدار", "Playing against other people is not available yet in this version");
}
