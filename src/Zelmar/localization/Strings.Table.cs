namespace Zelmar.Localization;

public static partial class Strings
{
    // ---- the table ----

    public static readonly Phrase TableWaiting = new("بانتظار اللاعبين…", "Waiting for players…");
    public static readonly Phrase TablePot = new("المجموع", "Pot");
    public static readonly Phrase TableClaim = new("هاند!", "Hand!");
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

    public static readonly Phrase TableYouWon = new("ربحت الجولة!", "You won the round!");

    /// <summary>{0}: the name of the seat that claimed.</summary>
    public static readonly Phrase TableTheyWon = new("{0} ربح الجولة", "{0} won the round");

    // ---- the result screen ----

    public static readonly Phrase ResultTitle = new("انتهت الجولة", "Round over");
    /// <summary>The player's own coin result of the round; {0} is the signed amount ("+1.5K", "−500").</summary>
    public static readonly Phrase ResultYourCoins = new("عملاتك: {0}", "Your coins: {0}");
    public static readonly Phrase ResultNextRound = new("جولة جديدة", "Next round");
    public static readonly Phrase ResultHome = new("الرئيسية", "Home");
    public static readonly Phrase ResultShare = new("مشاركة", "Share");

    // ---- the table's magic cards, chat and leaving ----

    public static readonly Phrase TableMagicCards = new("بطاقات سحرية", "Magic cards");
    public static readonly Phrase TableBuy = new("شراء", "Buy");
    public static readonly Phrase TableOwned = new("لديك", "Owned");
    public static readonly Phrase TableNotEnoughDiamonds = new("لا تملك ماسات كافية", "Not enough diamonds");
    public static readonly Phrase TableExtraTimeExplained = new(
        "بطاقة الوقت الإضافي: يصبح دورك 20 ثانية بدلاً من 10. العبها في دورك لتحصل على 20 ثانية من الآن، أو قبل دورك ليكون دورك التالي 20 ثانية. سعرها ماستان.",
        "Extra time: your turn lasts 20 seconds instead of 10. Play it on your turn for 20 seconds from now, or before your turn to make your next turn 20 seconds. It costs 2 diamonds.");
    public static readonly Phrase TableDetectionExplained = new(
        "بطاقة الكشف: ترى بطاقات اللاعبين الآخرين مكشوفة لمدة 7 ثوانٍ، ثم تُغطى من جديد. سعرها 5 ماسات.",
        "Detection: the other players' cards lie face up for 7 seconds, then they are covered again. It costs 5 diamonds.");
    public static readonly Phrase TableEmoji = new("الوجوه", "Emoji");
    public static readonly Phrase TableChat = new("الدردشة", "Chat");
    public static readonly Phrase TableLeaveConfirm = new("غادر وتخسر الرهان", "Leave and lose the stake");

    /// <summary>The chat phrases of the table, in the order of the chat panel.</summary>
    public static readonly IReadOnlyList<Phrase> TableChatPhrases =
    [
        new("مرحباً!", "Hello!"),
        new("حظاً موفقاً", "Good luck"),
        new("أسرع من فضلك", "Hurry up, please"),
        new("لعبة جميلة", "Nice game"),
        new("ياه!", "Wow!"),
        new("هههه", "Haha"),
        new("شكراً", "Thanks"),
        new("آسف", "Sorry"),
        new("دوري الآن", "My turn now"),
        new("قريب من الفوز!", "Almost there!"),
        new("جولة أخرى؟", "Another round?"),
        new("وداعاً", "Bye"),
    ];
}
