namespace Zelmar.Localization;

public static partial class Strings
{
    // ---- the table ----

    public static readonly Phrase TableWaiting = new("بانتظار اللاعبين…", "Waiting for players…");
    public static readonly Phrase TablePot = new("المجموع", "Pot");
    public static readonly Phrase TableClaim = new("هاند!", "Hand!");
    public static readonly Phrase TableHelp = new("المساعدة", "Help");
    public static readonly Phrase TableHelpTitle = new("طريقة اللعب", "How to play");
    public static readonly Phrase TableHelpText = new(
        "في دورك مرّر بطاقة إلى اللاعب التالي بلمسها (أو بالمفاتيح 1 إلى 4). تصل إليك بطاقة من اللاعب السابق. " +
        "إذا اجتمعت لديك أربع بطاقات متشابهة يصبح زر «هاند!» متاحاً بعد ثانية: اضغطه (أو Enter) لتربح المجموع. " +
        "لديك 10 ثوانٍ في كل دور، وإلا مُرّرت بطاقة عشوائية عنك. إذا مرّرت بطاقة بدل المطالبة تضيع فرصتك.",
        "On your turn, pass a card to the next player by tapping it (or keys 1 to 4). A card comes to you from the " +
        "player before you. When you hold four alike, the \"Hand!\" button opens a second later: press it (or Enter) " +
        "to win the pot. You have 10 seconds a turn, or a random card is passed for you. Passing instead of claiming " +
        "gives the claim away.");
    public static readonly Phrase TableSeatMessage1 = new("مرحباً بالجميع!", "Hi everyone!");
    public static readonly Phrase TableSeatMessage2 = new("بالتوفيق للجميع", "Good luck, all");
    public static readonly Phrase TableSeatMessage3 = new("هيا نبدأ!", "Let's start!");
    public static readonly Phrase TableChallengeTimeUp = new("انتهى الوقت! انتهى التحدي", "Time is up! The challenge is over");
    public static readonly Phrase TableNoStake = new("لا يوجد رهان لهذه الطاولة: عد إلى الرئيسية", "This table has no stake: go back home");

    // ---- the result screen ----

    public static readonly Phrase ResultTitle = new("انتهت الجولة", "Round over");
    public static readonly Phrase ResultNextRound = new("جولة جديدة", "Next round");
    public static readonly Phrase ResultHome = new("الرئيسية", "Home");
    public static readonly Phrase ResultShare = new("مشاركة", "Share");
}
