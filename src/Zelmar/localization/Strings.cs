namespace Zelmar.Localization;

/// <summary>
/// The string table: every text the game shows, Arabic and English. Screens name an entry here and the
/// localizer picks the language; no screen spells a visible text of its own.
/// </summary>
public static class Strings
{
    public static readonly Phrase GameName = new("زيلمار", "Zelmar");

    public static readonly Phrase Tagline = new(
        "أربعة مقاعد، بطاقة واحدة في كل دور: اجمع أربعاً متشابهة واربح الجولة",
        "Four seats, one card a turn: hold four alike and claim the round");

    public static readonly Phrase LanguageButton = new("English", "العربية");

    public static readonly Phrase TextSampleButton = new("عينة النصوص", "Text sample");

    public static readonly Phrase BusyTableButton = new("طاولة مزدحمة", "Busy table");

    public static readonly Phrase BackButton = new("رجوع", "Back");

    public static readonly Phrase NotBuiltYet = new("هذه الشاشة قيد البناء", "This screen is still being built");

    public static readonly Phrase ProfileMovedAside = new(
        "تعذرت قراءة ملف اللاعب، فحُفظ جانباً وبدأ ملف جديد",
        "The profile file could not be read; it was kept aside and a fresh profile started");

    public static readonly Phrase SettingsFileProblem = new(
        "ملف الإعدادات غير صالح، فاستُعملت القيم الافتراضية",
        "The settings file is not valid; the defaults are used");
}
