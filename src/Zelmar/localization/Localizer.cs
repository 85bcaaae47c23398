using Zelmar.Platform;
using Zelmar.Profile;

namespace Zelmar.Localization;

/// <summary>Chooses the language of every text from the stored "Lang": 0 Arabic (the default), 1 English.</summary>
public sealed class Localizer(SettingsStore store)
{
    public Language Current => Keys.Lang.Get(store) == (int)Language.English ? Language.English : Language.Arabic;

    public bool IsRightToLeft => Current == Language.Arabic;

    public string this[Phrase phrase] => phrase.In(Current);

    /// <summary>Switches to the other language.</summary>
    public void Toggle() => Keys.Lang.Set(store, Current == Language.Arabic ? (int)Language.English : (int)Language.Arabic);
}
