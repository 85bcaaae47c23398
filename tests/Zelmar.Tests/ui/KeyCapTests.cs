using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Localization;
using Zelmar.Services;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.TestSupport;
using Zelmar.UI;

namespace Zelmar.Tests.UI;

/// <summary>Off the table, every button that answers to a key shows that key on a cap.</summary>
public class KeyCapTests
{
    public static TheoryData<string, Language> Screens()
    {
        var data = new TheoryData<string, Language>();
        foreach (var scene in new[] { SceneNames.Start, SceneNames.Home, SceneNames.Lobby, "OnlineLobby" })
            foreach (var language in Languages.All)
                data.Add(scene, language);
        return data;
    }

    /// <summary>The text of the cap that shows a button's key: its own "keyHint", or a "{name}Key" beside a turned button.</summary>
    private static string? CapOf(Node button) =>
        (button.Find("keyHint/text") ?? button.Parent?.Find(button.Name + "Key/text"))?.Text?.Content;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_with_a_key_shows_it(string sceneName, Language language)
    {
        var store = new InMemorySettingsStore();
        Keys.Lang.Set(store, (int)language);
        var game = new Game(GameScenes.Create(), TestServices.For(store, new SeededRandom(1), new ManualDateTimeSource(new DateTime(2026, 12, 23, 12, 0, 0), TimeSpan.FromHours(3))));
        game.Scenes.Load(sceneName);
        game.RunFrame(1f / 60f);

        var keyed = game.Scenes.InDrawOrder().SelectMany(s => s.Roots).SelectMany(r => r.SelfAndDescendants())
            .Where(n => n.Button is { Shortcut: not null }).ToList();
        Assert.NotEmpty(keyed);
        foreach (var button in keyed)
        {
            var cap = CapOf(button);
            Assert.True(cap is not null, $"{button.Path} answers to {button.Button!.Shortcut} but shows no key");
            Assert.Equal(Shortcuts.CapText(button.Button!.Shortcut!), cap);
        }
    }
}
