using Zelmar.Desktop.Text;
using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Localization;
using Zelmar.Platform;
using Zelmar.Services;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.TestSupport;

namespace Zelmar.Desktop.Tests.Text;

/// <summary>
/// A button with its key cap inside gives its label the rest of the button: measured with the shipped
/// fonts, as the window draws it, no such label of the menus is cut with "…".
/// </summary>
public class KeyedButtonLabelTests(ShaperFixture fixture) : IClassFixture<ShaperFixture>
{
    private float WidthAt(string text, float size) => fixture.Shaper.Render(text, new TextStyle(size, Bold: true)).ContentWidth;

    public static TheoryData<string, Language> Screens()
    {
        var data = new TheoryData<string, Language>();
        foreach (var scene in new[] { SceneNames.Home, SceneNames.Lobby, "OnlineLobby" })
            foreach (var language in Languages.All)
                data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_label_beside_a_key_cap_is_cut(string sceneName, Language language)
    {
        var store = new InMemorySettingsStore();
        Keys.Lang.Set(store, (int)language);
        Keys.HiddenButton.Set(store, 1);
        var game = new Game(GameScenes.Create(), TestServices.For(store, new SeededRandom(1), new SystemDateTimeSource()));
        game.Scenes.Load(sceneName);
        game.RunFrame(1f / 60f);

        var checkedLabels = 0;
        var nodes = game.Scenes.InDrawOrder().SelectMany(s => s.Roots).SelectMany(r => r.SelfAndDescendants());
        foreach (var button in nodes.Where(n => n.Button is not null && n.Find("keyHint") is not null))
        {
            if (button.Find("label") is not { Text: { SingleLine: true } text } label || text.Content.Length == 0)
                continue;
            var (shown, _) = TextFit.OneLine(text.Content, text.FontSize, label.Rect.Size.X, WidthAt);
            Assert.True(shown == text.Content, $"{button.Path} shows \"{shown}\" for \"{text.Content}\"");
            checkedLabels++;
        }
        Assert.True(checkedLabels > 0, $"no keyed button with a label in {sceneName}");
    }
}
