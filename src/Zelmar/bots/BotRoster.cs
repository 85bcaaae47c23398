namespace Zelmar.Bots;

/// <summary>
/// The data the bot table draws its bots from: first names by roster (boys and girls, Arabic and Latin
/// script, a few nicknames), the pictures that go with each roster, the coin amounts, and the records by
/// stake level. A draw is uniform over an array's entries, so an entry that is there twice (16000 coins) is
/// drawn twice as often, and each record array holds every number of its range once.
/// </summary>
public static class BotRoster
{
    public static readonly string[] NameBoy =
    [
        "Ali", "Hasan", "Khaled", "Omar", "Ahmed", "Mohammed", "Youssef", "Ibrahim", "Hamza", "Tariq", "Faisal",
        "Saeed", "Majed", "Nasser", "Waleed", "Ziad", "Rami", "Karim", "Bilal", "Adel", "Samir", "Hussein", "Mustafa",
        "Abdullah", "Fares", "Nawaf", "Turki", "Badr", "Mansour", "Rashid", "Jamal", "Salem", "Osama", "Anas",
        "Yazan", "Hadi", "Sami", "Marwan", "Amer", "Imad", "Nabil", "Qasim", "Haitham", "Sultan", "Mazen",
        "Abu Fahad", "Spider", "King_7", "Joker", "Shadow", "فهد", "سلطان", "محمد", "عبدالله", "سعود", "ماجد", "نايف",
        "خالد", "عمر", "يوسف", "إبراهيم", "حمد", "راشد", "مشعل", "بندر", "تركي", "منصور", "فيصل", "عادل", "زياد",
        "ريان", "سامي", "وليد", "هاني", "طلال", "مازن", "أنس", "ياسر", "حازم", "نواف", "جاسم", "بدر", "عزيز",
        "أبو سالم", "الصقر",
    ];

    public static readonly string[] NameGirl =
    [
        "Sarah", "Dana", "Fatima", "Mariam", "Aisha", "Layla", "Noor", "Huda", "Rana", "Lina", "Hala", "Reem",
        "Salma", "Amal", "Nada", "Rasha", "Hiba", "Maha", "Zainab", "Jana", "Lama", "Ghada", "Yara", "Dalia", "Asma",
        "Shahad", "Haya", "Razan", "Joud", "Wafa", "Samar", "Rawan", "Malak", "Hind", "Khadija", "Zahra", "Basma",
        "Lubna", "Mona", "Alia", "Farah", "Tala", "Nouf", "Dima", "Rahaf", "Princess", "Lulu", "Queen_B", "Moonlight",
        "Sweetie", "نورة", "ياسمين", "سارة", "مريم", "عائشة", "ليلى", "هدى", "ريم", "سلمى", "أمل", "ندى", "هبة",
        "مها", "زينب", "جنى", "لمى", "غادة", "يارا", "داليا", "أسماء", "شهد", "هيا", "رزان", "جود", "وفاء", "سمر",
        "روان", "ملك", "هند", "خديجة", "بسمة", "منى", "فرح", "دانة", "لولو",
    ];

    /// <summary>Profile pictures for boys and for girls (indices into the profile picture list).</summary>
    public static readonly int[] PicBoy = [0, 1, 2, 3, 5, 6, 10, 12, 14, 15, 16, 18];
    public static readonly int[] PicGirl = [0, 1, 2, 4, 7, 8, 9, 11, 12, 13, 17, 18];

    /// <summary>The draw between girl (0) and boy (1), even odds.</summary>
    public static readonly int[] Who = [0, 1];

    /// <summary>Bot coin amounts; 16000 is there twice.</summary>
    public static readonly int[] Coins =
    [
        30000, 28000, 18000, 55000, 80000, 85000, 42000, 22000, 31000, 10500, 21500, 35000, 16000, 16000,
        11000, 120000, 93000, 76000, 63500, 99000, 155000, 54000, 230000, 1000000, 750000, 44500, 58000, 9000,
    ];

    /// <summary>Wins of a bot at this stake level: every number from 1 to 69 once.</summary>
    public static readonly int[] BronzeWin =
    [
        29, 38, 51, 62, 15, 37, 3, 17, 18, 43, 6, 33, 49, 1, 31, 59,
        2, 58, 54, 68, 36, 19, 28, 25, 60, 69, 7, 66, 12, 11, 13, 21,
        9, 8, 44, 67, 57, 4, 56, 45, 50, 10, 42, 30, 52, 5, 55, 22,
        46, 63, 20, 14, 40, 47, 64, 27, 23, 32, 48, 65, 41, 16, 35, 34,
        53, 26, 39, 24, 61,
    ];

    /// <summary>Wins of a bot at this stake level: every number from 10 to 99 once.</summary>
    public static readonly int[] SilverWin =
    [
        49, 63, 78, 72, 38, 68, 70, 50, 76, 88, 33, 19, 20, 55, 47, 96,
        51, 93, 17, 13, 12, 65, 60, 67, 85, 94, 11, 97, 79, 45, 44, 30,
        24, 42, 21, 34, 58, 23, 41, 16, 62, 64, 46, 81, 98, 99, 77, 14,
        71, 82, 83, 37, 91, 75, 84, 48, 95, 74, 25, 92, 61, 80, 15, 39,
        54, 40, 66, 29, 10, 32, 22, 18, 36, 87, 26, 31, 69, 52, 53, 89,
        59, 43, 28, 90, 86, 73, 57, 35, 27, 56,
    ];

    /// <summary>Wins of a bot at this stake level: every number from 30 to 106 once.</summary>
    public static readonly int[] GoldWin =
    [
        86, 52, 63, 68, 62, 39, 54, 32, 34, 78, 77, 74, 94, 35, 48, 64,
        97, 75, 92, 31, 66, 46, 93, 57, 87, 96, 95, 98, 51, 44, 61, 79,
        81, 82, 49, 40, 72, 38, 56, 88, 90, 55, 83, 58, 91, 80, 47, 50,
        60, 41, 59, 42, 71, 85, 67, 103, 76, 89, 73, 69, 84, 100, 36, 37,
        102, 104, 65, 45, 30, 70, 99, 53, 105, 106, 33, 101, 43,
    ];

    /// <summary>Wins of a bot at this stake level: every number from 50 to 106 once.</summary>
    public static readonly int[] EmeraldWin =
    [
        64, 87, 59, 92, 102, 62, 75, 65, 78, 83, 74, 103, 86, 72, 50, 80,
        55, 94, 58, 104, 63, 98, 95, 76, 85, 54, 68, 96, 93, 84, 90, 67,
        105, 88, 53, 56, 82, 106, 97, 99, 91, 57, 52, 100, 70, 89, 101, 77,
        79, 73, 60, 81, 66, 69, 71, 51, 61,
    ];

    /// <summary>Wins of a bot at this stake level: every number from 70 to 106 once.</summary>
    public static readonly int[] DiamondWin =
    [
        103, 82, 70, 85, 101, 93, 75, 72, 78, 92, 99, 73, 80, 87, 74, 71,
        91, 76, 89, 79, 102, 84, 83, 97, 81, 94, 96, 106, 105, 100, 86, 90,
        88, 104, 95, 77, 98,
    ];

    /// <summary>Wins of a bot at this stake level: every number from 100 to 110 once.</summary>
    public static readonly int[] BlackDiamondWin =
    [
        100, 106, 102, 103, 110, 105, 101, 108, 104, 109, 107,
    ];

    /// <summary>The win tables in stake level order, Bronze to BlackDiamond.</summary>
    public static readonly int[][] WinsByLevel = [BronzeWin, SilverWin, GoldWin, EmeraldWin, DiamondWin, BlackDiamondWin];

    /// <summary>Losses of a bot: every number from 10 to 29 once.</summary>
    public static readonly int[] Loss = [13, 18, 17, 20, 14, 26, 19, 29, 16, 23, 12, 24, 28, 11, 27, 22, 10, 21, 25, 15];

    /// <summary>Card designs of a bot: every design 0 to 10 once.</summary>
    public static readonly int[] NumCards = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    /// <summary>The robots of the openly-bots mode, seats 1..3: their names and pictures.</summary>
    public static readonly string[] RobotNames = ["robot 1", "robot 2", "robot 3"];
    public static readonly int[] RobotPictures = [19, 20, 21];
}
