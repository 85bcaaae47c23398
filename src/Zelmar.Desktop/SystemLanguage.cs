using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.Services;

namespace Zelmar.Desktop;

/// <summary>
/// The first start speaks the system's language when the game has it (a language of the choice whose
/// culture is the locale's language: "en_US.UTF-8" is English, "ar_EG.UTF-8" Arabic), read from LC_ALL,
/// LC_MESSAGES or LANG (the first that is set, as the C library reads them), and Arabic otherwise.
/// Once the player has a language of their own (chosen in the settings, or given by an earlier first
/// start) or has logged in, the stored choice wins and the system is not asked again.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The game's language for the system's locale, or null when the game has not got it.</summary>
    public static Language? FromLocale(Func<string, string?> environment)
    {
        var locale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(environment).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale is null)
            return null;
        var code = locale.Split('_', '.', '@', '-')[0];
        return Languages.All.Where(l => string.Equals(Languages.Culture(l).TwoLetterISOLanguageName, code, StringComparison.OrdinalIgnoreCase))
            .Select(l => (Language?)l).FirstOrDefault();
    }

    /// <summary>Stores the system's language on a first start; the default, Arabic, needs nothing stored.</summary>
    public static void ApplyOnFirstStart(SettingsStore store, Func<string, string?> environment)
    {
        if (Keys.Lang.Has(store) || Keys.HiddenButton.Has(store))
            return;
        if (FromLocale(environment) is { } language && language != Languages.FromStored(Keys.Lang.Get(store)))
            new Localizer(store).Choose(language);
    }
}
