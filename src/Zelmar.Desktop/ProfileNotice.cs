using Zelmar.Localization;
using Zelmar.Platform.Storage;

namespace Zelmar.Desktop;

/// <summary>The notice shown when the profile did not open normally: it says what really happened.</summary>
public static class ProfileNotice
{
    /// <summary>The text for the screen, or null when the profile opened normally.</summary>
    public static string? For(StoreOpenResult opened, Localizer texts) => opened.Outcome switch
    {
        ProfileOpenOutcome.Opened => null,
        ProfileOpenOutcome.KeysReset => texts[Strings.ProfileKeysReset] + ": " + string.Join(", ", opened.ResetKeys),
        ProfileOpenOutcome.MovedAside => texts[Strings.ProfileMovedAside],
        ProfileOpenOutcome.MovedAsideMemoryOnly => texts[Strings.ProfileMovedAsideNotSaved],
        ProfileOpenOutcome.ReadOnly => texts[Strings.ProfileReadOnly],
        _ => texts[Strings.ProfileMemoryOnly],
    };
}
