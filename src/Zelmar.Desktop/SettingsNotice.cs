using Zelmar.Localization;
using Zelmar.Platform.Settings;

namespace Zelmar.Desktop;

/// <summary>The notices of a settings load that met problems: a file skipped whole, or settings skipped by key.</summary>
public static class SettingsNotice
{
    public static IEnumerable<string> For(SettingsLoadResult loaded, Localizer texts)
    {
        if (loaded.FileSkipped)
            yield return texts[Strings.SettingsFileProblem] + ": " + loaded.Messages[0];
        if (loaded.SkippedKeys.Count > 0)
            yield return texts[Strings.SettingsKeysSkipped] + ": " + string.Join(", ", loaded.SkippedKeys);
    }
}
