using Zelmar.Services;
using Zelmar.Profile;

namespace Zelmar.Localization;

/// <summary>Chooses the language of every text from the stored "Lang": 0 Arabic (the default), 1 English (see <see cref="Language"/>).</summary>
public sealed class Localizer(SettingsStore store)
{
    public Language Current => Languages.FromStored(Keys.Lang.Get(store));

    public bool IsRightToLeft => Languages.IsRightToLeft(Current);

    /// <summary>The language the language choice shows as in use (see <see cref="Languages.Indicated"/>).</summary>
    public Language Indicated => Languages.Indicated(Keys.Lang.Get(store));

    public string this[Phrase phrase] => phrase.In(Current);

    /// <summary>Switches to the next language of the choice (with Arabic and English: 1 from 0, and 0 from anything else).</summary>
    public void Toggle() => Choose(Languages.SwitchedFrom(Keys.Lang.Get(store)));

    /// <summary>Stores <paramref name="language"/> as the language of the game.</summary>
    public void Choose(Language language) => Keys.Lang.Set(store, Languages.Stored(language));
}
