namespace Zelmar.Localization;

public static partial class Strings
{
    // ---- online lobby: connection, rooms, players ----

    public static readonly Phrase OnlineConnecting = new("جارٍ الاتصال بالخادم…", "Connecting to the server…");
    public static readonly Phrase OnlineNoConnection = new("لا يوجد اتصال، حاول مجدداً", "You are not connected, try again");
    public static readonly Phrase OnlineCancel = new("إلغاء", "Cancel");
    public static readonly Phrase OnlinePublicPlay = new("العب أونلاين", "Play online");
    public static readonly Phrase OnlineWithFriends = new("العب مع الأصدقاء", "Play with friends");
    public static readonly Phrase OnlineCreateRoom = new("أنشئ غرفة", "Create a room");
    public static readonly Phrase OnlineJoinRoom = new("ادخل بالكود", "Join with a code");
    public static readonly Phrase OnlineCodePlaceholder = new("اكتب الكود", "Type the code");
    public static readonly Phrase OnlineJoin = new("دخول", "Join");
    public static readonly Phrase OnlineRooms = new("الغرف", "Rooms");
    public static readonly Phrase OnlineNoRooms = new("لا توجد غرف مفتوحة الآن", "No open rooms right now");
    /// <summary>Over the online choices: the stake they play for; {0} is the stake as the selector shows it.</summary>
    public static readonly Phrase OnlineStakeFor = new("الرهان: {0}", "Stake: {0}");
    public static readonly Phrase OnlinePlayers = new("اللاعبون", "Players");
    public static readonly Phrase OnlineWaiting = new("بانتظار أربعة لاعبين…", "Waiting for four players…");
    public static readonly Phrase OnlineLeave = new("مغادرة", "Leave");
    public static readonly Phrase OnlineLeaving = new("جارٍ المغادرة…", "Leaving…");
    public static readonly Phrase OnlineShareArabic = new("شارك الكود", "Share the code in Arabic");
    public static readonly Phrase OnlineShareEnglish = new("شارك الكود بالإنجليزية", "Share the code");
    public static readonly Phrase OnlineCodeShown = new("كود الغرفة", "Room code");
    public static readonly Phrase MessageWriteText = new("اكتب كود الغرفة أولاً", "Type the room code first");
    public static readonly Phrase MessageCorrectText = new("الكود غير صحيح", "That code is not right");
    public static readonly Phrase MessageCoinsText = new("ليس لديك عملات كافية لهذه الغرفة", "You do not have enough coins for this room");
    public static readonly Phrase MessagePlayerText = new("لا يمكن دخول الغرفة: غير موجودة أو ممتلئة أو بدأ اللعب", "Cannot join: the room is gone, full or playing");
    public static readonly Phrase MessageOfflineText = new("لا يوجد اتصال بالإنترنت", "No internet connection");
    public static readonly Phrase OnlineReconnecting = new("جارٍ إعادة الاتصال…", "Reconnecting…");
}
