using System.Numerics;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.Shell.Settings;
using Zelmar.Shell.Start;
using Zelmar.Tests.Economy.Home;
using Zelmar.Tests.Shell.Start;

namespace Zelmar.Tests.Shell;

/// <summary>
/// The language choice is the members of <see cref="Language"/>: the settings page and the login page list
/// every one in its own name and switch to each, with no page knowing which languages there are; and the
/// two languages of today keep their names, texts, places, keys and stored numbers.
/// </summary>
public class LanguageChoiceTests
{
    private const string LoginButton = "Start/LoginPage/languageButton";

    private static Node SettingsBox(HomeFixture home, string path) => home.Node("background/SettingBtn/box/" + path);

    private static HomeFixture SettingsIn(Language language)
    {
        var home = new HomeFixture(s => Keys.Lang.Set(s, Languages.Stored(language)));
        home.Tap("settingsButton");
        home.Frames();
        return home;
    }

    private static void AssertIndicatorShown(Func<string, Node> node, Language inUse)
    {
        foreach (var language in Languages.All)
            Assert.True(node(Languages.Indicator(language)).ActiveSelf == (language == inUse), $"indicator of {language} with {inUse} in use");
    }

    /// <summary>Every language as the one in use, with every language to choose.</summary>
    public static TheoryData<Language, Language> FromTo()
    {
        var data = new TheoryData<Language, Language>();
        foreach (var from in Languages.All)
            foreach (var to in Languages.All)
                data.Add(from, to);
        return data;
    }

    public static TheoryData<Language> Every() => [.. Languages.All];

    [Theory]
    [MemberData(nameof(FromTo))]
    public void The_settings_page_lists_every_language_in_its_own_name_and_switches_to_each(Language from, Language to)
    {
        var home = SettingsIn(from);
        foreach (var language in Languages.All)
        {
            var button = SettingsBox(home, Languages.ButtonName(language));
            Assert.Equal(Strings.LanguageName.In(language), button.Find("label")!.Text!.Content);
            Assert.True(button.ActiveInHierarchy);
        }
        AssertIndicatorShown(name => SettingsBox(home, name), from);

        home.Tap(SettingsBox(home, Languages.ButtonName(to)));
        if (to == from)
        {
            // The language in use: nothing happens.
            Assert.Equal(Languages.Stored(from), Keys.Lang.Get(home.Store));
            Assert.True(home.Shown("SettingBtn"));
            Assert.False(home.Shown("SplashPage"));
            return;
        }
        Assert.Equal(Languages.Stored(to), Keys.Lang.Get(home.Store));
        Assert.True(home.Shown("SplashPage"));
        home.Frames();
        Assert.Equal(Strings.LevelGold.In(to), home.Node("background/HomeBtn/levels/GoldBtn/title").Text!.Content);
        home.Tap("settingsButton");
        home.Frames();
        AssertIndicatorShown(name => SettingsBox(home, name), to);
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void A_language_with_a_key_is_chosen_by_it_on_the_settings_page(Language language)
    {
        if (Languages.Key(language) is not { } key)
            return;
        var other = Languages.Next(language);
        var home = SettingsIn(other);
        Assert.Equal(Languages.ButtonName(language), home.Game.Input.PressKey(key)?.Name);
        Assert.Equal(Languages.Stored(language), Keys.Lang.Get(home.Store));
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void The_login_page_names_every_language_and_its_button_goes_through_them_all_in_turn(Language from)
    {
        var game = new StartGame(s => Keys.Lang.Set(s, Languages.Stored(from))).Continue();
        foreach (var language in Languages.All)
            Assert.Equal(Strings.LanguageName.In(language), game.Node($"{LoginButton}/{Languages.Indicator(language)}").Text!.Content);
        AssertIndicatorShown(name => game.Node($"{LoginButton}/{name}"), from);

        var shown = from;
        for (var i = 0; i < Languages.All.Count; i++)
        {
            game.Tap(LoginButton);
            shown = Languages.All[(Languages.IndexOf(shown) + 1) % Languages.All.Count];
            Assert.Equal(Languages.Stored(shown), Keys.Lang.Get(game.Store));
            AssertIndicatorShown(name => game.Node($"{LoginButton}/{name}"), shown);
            Assert.Equal(Strings.Tagline.In(shown), game.Node("Start/LoginPage/Import/tagline").Text!.Content);
        }
        Assert.Equal(from, shown);
    }

    // ---- Arabic and English as they always were ----

    [Fact]
    public void Arabic_and_English_keep_their_numbers_names_directions_and_keys()
    {
        Assert.Equal([Language.Arabic, Language.English], Languages.All);
        var today = Languages.All.Select(l => (Languages.Stored(l), Languages.Culture(l).Name, Languages.IsRightToLeft(l),
            Languages.OwnName(l), Languages.Indicator(l), Languages.ButtonName(l), Languages.Key(l)));
        Assert.Equal(
        [
            (0, "ar", true, "العربية", "SA", "arabicButton", "a"),
            (1, "en", false, "English", "US", "englishButton", "n"),
        ], today);
    }

    [Theory]
    [InlineData(Language.English, 1f)]
    [InlineData(Language.Arabic, -1f)] // the Arabic screen is mirrored
    public void The_settings_page_keeps_its_two_buttons_and_indicators_where_they_were(Language inUse, float side)
    {
        var home = SettingsIn(inUse);
        (string Name, float X, Vector2 Size)[] places =
        [
            ("SA", 230, new(136, 60)), ("US", 370, new(136, 60)),
            ("arabicButton", 230, new(124, 48)), ("englishButton", 370, new(124, 48)),
        ];
        foreach (var (name, x, size) in places)
        {
            var node = SettingsBox(home, name);
            Assert.Equal((new Vector2(side * x, -140), size), (node.Rect.Position, node.Rect.Size));
        }
        Assert.Equal(new Vector2(120, 48), SettingsBox(home, "arabicButton/label").Rect.Size);
        // The box holds the indicators before the buttons, so the buttons draw over them.
        var order = home.Node("background/SettingBtn/box").Children.Select(c => c.Name).Where(n => n is "SA" or "US" or "arabicButton" or "englishButton");
        Assert.Equal(["SA", "US", "arabicButton", "englishButton"], order);
        var page = home.Named("SettingBtn").Get<SettingPage>()!;
        Assert.Equal((inUse == Language.Arabic, inUse == Language.English), (page.SA.ActiveSelf, page.US.ActiveSelf));
    }

    [Fact]
    public void The_login_page_keeps_its_two_labels_in_the_one_button()
    {
        var game = new StartGame().Continue();
        var labels = game.Node(LoginButton).Children.Where(c => c.Text is not null).Select(c => (c.Name, c.Text!.Content, c.Rect.Size));
        Assert.Equal([("SA", "العربية", new Vector2(180, 56)), ("US", "English", new Vector2(180, 56))], labels);
        var page = game.Login;
        Assert.Equal((true, false), (page.SA.ActiveSelf, page.US.ActiveSelf));
    }

    /// <summary>A stored number that names no language shows English's indicator, and both switches store 0 from it (1 only from 0).</summary>
    [Fact]
    public void A_stored_number_that_names_no_language_shows_English_and_both_switches_lead_to_Arabic()
    {
        var home = SettingsIn(Language.Arabic);
        Keys.Lang.Set(home.Store, 5);
        var settings = home.Named("SettingBtn").Get<SettingPage>()!;
        settings.SetChangeLanguageState();
        Assert.Equal((false, true), (settings.SA.ActiveSelf, settings.US.ActiveSelf));
        // English's button changes nothing; Arabic's stores 0.
        home.Tap(SettingsBox(home, "englishButton"));
        Assert.Equal(5, Keys.Lang.Get(home.Store));
        home.Tap(SettingsBox(home, "arabicButton"));
        Assert.Equal(0, Keys.Lang.Get(home.Store));

        var game = new StartGame(s => Keys.Lang.Set(s, 5)).Continue();
        Assert.Equal((false, true), (game.Login.SA.ActiveSelf, game.Login.US.ActiveSelf));
        game.Tap(LoginButton);
        Assert.Equal(0, Keys.Lang.Get(game.Store));
        Assert.Equal((true, false), (game.Login.SA.ActiveSelf, game.Login.US.ActiveSelf));
    }
}
