using Zelmar.Engine;
using Zelmar.Localization;

namespace Zelmar.Shell;

/// <summary>The indicators of the language choice: one node per language of <see cref="Languages.All"/>, in its order; only the one in use shows.</summary>
public static class LanguageIndicators
{
    public static void Show(IReadOnlyList<Node> indicators, Language inUse)
    {
        for (var i = 0; i < indicators.Count; i++)
            indicators[i].SetActive(i == Languages.IndexOf(inUse));
    }

    /// <summary>The indicator of <paramref name="language"/> among <paramref name="indicators"/>.</summary>
    public static Node Of(IReadOnlyList<Node> indicators, Language language) => indicators[Languages.IndexOf(language)];
}
