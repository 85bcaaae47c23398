using System.Numerics;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.UI;

namespace Zelmar.Shell.Settings;

/// <summary>
/// The settings page "SettingBtn" and the pages it opens: the profile edit, the account deletion, the
/// rating, about and help pages. The name field takes at most 20 characters.
/// </summary>
public static class SettingsLayout
{
    public const int NameCharacterLimit = 20;

    public static readonly Vector2 BoxSize = new(960, 620);

    /// <summary>
    /// The language row: each language's cell (140 wide), under the caption's middle; the widest the row
    /// grows, and where it must end to stay inside the box.
    /// </summary>
    private const float LanguageCell = 140f, LanguageRowMiddle = 300f, LanguageRowLimit = 380f, LanguageRowRightEnd = 464f;

    public static Node Build(Node parent, Vector2 screenSize, Localizer texts, SettingPage page)
    {
        var modal = parent.AddChild(Panels.Modal("SettingBtn", screenSize, BoxSize, texts[Strings.SettingsTitle], page.HideSettingPage));
        modal.Add(page);
        page.SettingBtn = modal;
        var box = Panels.BoxOf(modal);

        // The player.
        var picture = box.AddChild(Panels.IconButton("PlayerPicSetting", Pictures.Avatars[0], new Vector2(-340, -160), new Vector2(120, 120), page.ShowEditProfile));
        page.PlayerNameSetting = box.AddChild(Widgets.Label("PlayerNameSetting", "", new Vector2(-70, -185), new Vector2(380, 48), 30, Rgba.White, bold: true).OnOneLine());
        box.AddChild(Widgets.TextButton("editButton", texts[Strings.SettingsEditProfile], new Vector2(-70, -125), new Vector2(260, 56), page.ShowEditProfile)).WithKey("e", Shortcuts.Place.Corner);

        // The language: the indicator frames the language in use.
        box.AddChild(Widgets.Label("languageCaption", texts[Strings.SettingsLanguage], new Vector2(300, -200), new Vector2(260, 36), 24, Panels.Soft, bold: true));
        LanguageRow(box, page);

        // The volume level, beside the home screen's sound switch (which mutes without losing the level).
        box.AddChild(Widgets.Label("volumeCaption", texts[Strings.SettingsVolume], new Vector2(-330, -52), new Vector2(200, 40), 24, Panels.Soft, bold: true).OnOneLine());
        box.AddChild(Widgets.TextButton("volumeDownButton", "−", new Vector2(-150, -52), new Vector2(64, 52), page.VolumeDown)).WithKey("-", Shortcuts.Place.Corner);
        page.VolumeText = box.AddChild(Widgets.Label("volumeText", "100 %", new Vector2(-50, -52), new Vector2(120, 44), 26, Rgba.White, bold: true).OnOneLine());
        box.AddChild(Widgets.TextButton("volumeUpButton", "+", new Vector2(50, -52), new Vector2(64, 52), page.VolumeUp)).WithKey("+", Shortcuts.Place.Corner);

        // Everything else, two rows of buttons.
        (string Name, Phrase Text, Action Click, string Key)[] buttons =
        [
            ("rateButton", Strings.SettingsRate, page.ShowRatePage, "r"),
            ("aboutButton", Strings.SettingsAbout, page.ShowAboutPage, "b"),
            ("helpButton", Strings.SettingsHelp, page.ShowHelpPage, "h"),
            ("shareButton", Strings.SettingsShare, page.Share, "s"),
            ("privacyButton", Strings.SettingsPrivacy, page.ShowPrivacyPolicyPage, "v"),
            ("termsButton", Strings.SettingsTerms, page.ShowTermsOfServicePage, "t"),
        ];
        for (var i = 0; i < buttons.Length; i++)
            box.AddChild(Widgets.TextButton(buttons[i].Name, texts[buttons[i].Text], new Vector2(-290 + (i % 3) * 290, 10 + (i / 3) * 90), new Vector2(260, 64), buttons[i].Click))
                .WithKey(buttons[i].Key, Shortcuts.Place.Corner);
        var delete = box.AddChild(Widgets.TextButton("deleteButton", texts[Strings.SettingsDeleteAccount], new Vector2(0, 230), new Vector2(300, 64), page.ShowDeleteAccountBage)).WithKey("d", Shortcuts.Place.Corner);
        delete.Image!.Color = Panels.Warning;
        delete.Find("label")!.Text!.Color = Rgba.White;

        var edit = EditProfile(modal, screenSize, texts, page);
        page.PictureButtons = [picture, edit];
        DeletePage(modal, screenSize, texts, page);
        page.RatePage = modal.AddChild(TextPage("RatePage", screenSize, texts[Strings.SettingsRate], texts[Strings.RateText], page.HideRatePage));
        var rateBox = Panels.BoxOf(page.RatePage);
        rateBox.AddChild(Widgets.TextButton("rateButton", texts[Strings.Rate], new Vector2(-130, 110), new Vector2(220, 64), page.Rate)).WithKey("r", Shortcuts.Place.Corner);
        rateBox.AddChild(Widgets.TextButton("updateButton", texts[Strings.UpdateGame], new Vector2(130, 110), new Vector2(220, 64), page.UpDate)).WithKey("u", Shortcuts.Place.Corner);
        page.AboutPage = modal.AddChild(TextPage("AboutPage", screenSize, texts[Strings.SettingsAbout], texts[Strings.AboutText], page.HideAboutPage));
        page.HelpBtn = modal.AddChild(TextPage("HelpBtn", screenSize, texts[Strings.SettingsHelp], texts[Strings.HelpText], page.HideHelpPage));
        Panels.BoxOf(page.HelpBtn).AddChild(Widgets.TextButton("videoButton", texts[Strings.HelpVideo], new Vector2(0, 110), new Vector2(300, 64), page.ShowVideo)).WithKey("v", Shortcuts.Place.Corner);
        return modal;
    }

    /// <summary>
    /// The language choice: a button per language of <see cref="Languages.All"/>, in its own name, with the
    /// indicator that frames it when it is in use. Two languages sit at 230 and 370 under the caption; more
    /// share a wider row of narrower buttons, moved left as far as it takes to stay inside the box, clear
    /// of the edit button.
    /// </summary>
    private static void LanguageRow(Node box, SettingPage page)
    {
        var count = Languages.All.Count;
        var cell = Math.Min(LanguageCell, LanguageRowLimit / count);
        var width = cell * count;
        var first = Math.Min(LanguageRowMiddle - width / 2, LanguageRowRightEnd - width) + cell / 2;
        var indicators = new Node[count];
        foreach (var language in Languages.All)
        {
            var i = Languages.IndexOf(language);
            indicators[i] = box.AddChild(Widgets.Panel(Languages.Indicator(language), new Vector2(first + i * cell, -140), new Vector2(cell - 4, 60), Panels.Accent, 30));
        }
        foreach (var language in Languages.All)
        {
            var i = Languages.IndexOf(language);
            var button = Widgets.Panel(Languages.ButtonName(language), new Vector2(first + i * cell, -140), new Vector2(cell - 16, 48), Panels.BoxEdge, 24);
            button.AddChild(Widgets.Label("label", Languages.OwnName(language), Vector2.Zero, new Vector2(cell - 20, 48), 22, Rgba.White, bold: true));
            button.Add(new Button(() => page.ChooseLanguage(language)));
            box.AddChild(button);
            if (Languages.Key(language) is { } key)
                button.WithKey(key);
        }
        page.Indicators = indicators;
    }

    private static Node EditProfile(Node modal, Vector2 screenSize, Localizer texts, SettingPage page)
    {
        var edit = modal.AddChild(Panels.Modal("EditProfile", screenSize, new Vector2(980, 640), texts[Strings.SettingsEditProfile], null));
        page.EditProfile = edit;
        var box = Panels.BoxOf(edit);
        var picture = box.AddChild(Widgets.Picture("PlayerPicUpdate", Pictures.Avatars[0], new Vector2(-380, -170), new Vector2(130, 130)));
        var name = box.AddChild(new Node("PlayerNameUpdate"));
        name.Rect.Position = new Vector2(60, -200);
        name.Rect.Size = new Vector2(560, 64);
        name.Add(new Image { Color = Rgba.Hex("#0B132B"), CornerRadius = 12 });
        // Set from the field's start; the Arabic screen is mirrored, which starts it at the right.
        name.Add(new Text { FontSize = 28, Color = Rgba.White, Align = TextAlign.Left });
        name.Add(new InputField { Placeholder = texts[Strings.NamePlaceholder], CharacterLimit = NameCharacterLimit });
        // The field stops at its limit: the count at its end says so.
        CharacterCount.ShowFor(name);
        page.PlayerNameUpdate = name;
        page.MessageWriteName = box.AddChild(Panels.Message("MessageWriteName", texts[Strings.WriteName], new Vector2(60, -135), new Vector2(420, 44)));

        var grid = box.AddChild(new Node("pictures"));
        grid.Rect.Size = new Vector2(900, 300);
        grid.Rect.Position = new Vector2(0, 40);
        page.Select_Player = new Node[SettingPage.SelectablePictures];
        for (var i = 0; i < SettingPage.SelectablePictures; i++)
        {
            var id = i;
            var position = new Vector2(-405 + (i % 10) * 90, -75 + (i / 10) * 96);
            page.Select_Player[i] = grid.AddChild(Widgets.Panel($"selected{i}", position, new Vector2(88, 88), Panels.Accent, 44));
            grid.AddChild(Panels.IconButton($"picture{i}", Pictures.Avatars[i], position, new Vector2(78, 78), () => page.Select(id)));
        }
        // The characters the player owns, in a row of their own under the free pictures, each with a star
        // that marks it as the player's; the page shows the owned ones when it opens.
        var count = Pictures.Characters.Length;
        page.CharacterButtons = new Node[count];
        page.CharacterMarkers = new Node[count];
        for (var i = 0; i < count; i++)
        {
            var id = Pictures.CharacterPicture(i);
            var position = new Vector2(0, 112);
            page.CharacterMarkers[i] = grid.AddChild(Widgets.Panel($"selectedCharacter{i}", position, new Vector2(78, 78), Panels.Accent, 39));
            var button = grid.AddChild(Panels.IconButton($"character{i}", Pictures.Characters[i], position, new Vector2(70, 70), () => page.Select(id)));
            button.AddChild(Widgets.Picture("ownedStar", Pictures.Ui.Star, new Vector2(26, -26), new Vector2(24, 24)));
            page.CharacterButtons[i] = button;
            button.SetActive(false);
        }
        // Enter first ends the typing of the name, then saves.
        box.AddChild(Widgets.TextButton("saveButton", texts[Strings.Save], new Vector2(-150, 260), new Vector2(240, 64), page.ChangeNameAvatar)).WithKey("enter", Shortcuts.Place.Corner);
        page.Cancel = box.AddChild(Widgets.TextButton("Cancel", texts[Strings.Cancel], new Vector2(150, 260), new Vector2(240, 64), page.HideEditProfile)).WithKey("escape", Shortcuts.Place.Corner);
        return picture;
    }

    private static void DeletePage(Node modal, Vector2 screenSize, Localizer texts, SettingPage page)
    {
        page.DeleteBtn = modal.AddChild(TextPage("DeleteBtn", screenSize, texts[Strings.SettingsDeleteAccount], texts[Strings.DeleteConfirm], page.HideDeleteAccountBage));
        var box = Panels.BoxOf(page.DeleteBtn);
        var confirm = box.AddChild(Widgets.TextButton("confirmButton", texts[Strings.Delete], new Vector2(-130, 110), new Vector2(220, 64), page.User_DeleteValue)).WithKey("y", Shortcuts.Place.Corner);
        confirm.Image!.Color = Panels.Warning;
        confirm.Find("label")!.Text!.Color = Rgba.White;
        box.AddChild(Widgets.TextButton("cancelButton", texts[Strings.Cancel], new Vector2(130, 110), new Vector2(220, 64), page.HideDeleteAccountBage));
    }

    /// <summary>A small page with a title, a paragraph and a close button.</summary>
    public static Node TextPage(string name, Vector2 screenSize, string title, string text, Action onClose)
    {
        var page = Panels.Modal(name, screenSize, new Vector2(720, 360), title, onClose);
        Panels.BoxOf(page).AddChild(Widgets.Label("text", text, new Vector2(0, -10), new Vector2(640, 140), 26, Rgba.White));
        return page;
    }
}
