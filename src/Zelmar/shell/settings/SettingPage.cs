using Zelmar.Shell.Sound;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Localization;
using Zelmar.Services;
using Zelmar.Profile;
using Zelmar.UI;

namespace Zelmar.Shell.Settings;

/// <summary>
/// The settings page of the home screen: the language, the name and picture, the account deletion, the
/// links, and the screenshot share. Its opening steps run the first time it is shown in a scene.
/// </summary>
public sealed class SettingPage : Behaviour
{
    /// <summary>Pictures 0..18 of the avatar list can be chosen; the robots after them belong to the bots.</summary>
    public const int SelectablePictures = 19;

    /// <summary>The chosen picture index (process-wide in spirit: the stored "PlayerPic" is the lasting copy).</summary>
    public int id1;

    public Node SettingBtn = null!, HomeBtn = null!, RatePage = null!, DeleteBtn = null!, AboutPage = null!, HelpBtn = null!;
    public Node EditProfile = null!, MessageWriteName = null!, SplashPage = null!;

    /// <summary>The language indicators, one per language of the choice in its order; the one in use shows.</summary>
    public Node[] Indicators = [];

    /// <summary>The Arabic and the English indicator.</summary>
    public Node SA => LanguageIndicators.Of(Indicators, Language.Arabic);

    public Node US => LanguageIndicators.Of(Indicators, Language.English);

    /// <summary>What the screen shows once the account is gone.</summary>
    public Node AccountDeletedPage = null!;

    public Node PlayerNameUpdate = null!, PlayerNameSetting = null!, PlayerName = null!, PlayerNameProfile = null!, Cancel = null!;

    /// <summary>
    /// The pictures by picture id: the free ones (0 to 18) are selectable by everyone; the robots after
    /// them belong to the bots; the store's characters follow, selectable once owned.
    /// </summary>
    public string[] PlayerPicNow = [.. Pictures.ProfilePictures];

    /// <summary>The picture buttons of the store's characters, by character index; only owned ones are shown.</summary>
    public Node[] CharacterButtons = [];

    /// <summary>Their selection markers, by character index.</summary>
    public Node[] CharacterMarkers = [];

    /// <summary>Where the owned characters' buttons are laid out, in a row centred on the first place.</summary>
    public float CharacterStep = 76f;

    /// <summary>The screen reads from the right (Arabic): the owned characters follow one another leftwards.</summary>
    public bool RightToLeft;

    /// <summary>The four places that show the player's picture.</summary>
    public Node[] PictureButtons = [];

    public Node[] Select_Player = [];

    /// <summary>Called after the account is deleted, so the screen's own timers stop writing.</summary>
    public Action? AccountDeleted;

    public string Url = "";

    /// <summary>The volume level's label ("70 %").</summary>
    public Node VolumeText = null!;

    /// <summary>One step quieter (the "−" button, key -).</summary>
    public void VolumeDown() => ShowVolume(VolumeLevel.Move(Game.Store, Game.Audio, -1));

    /// <summary>One step louder (the "+" button, key +).</summary>
    public void VolumeUp() => ShowVolume(VolumeLevel.Move(Game.Store, Game.Audio, +1));

    private void ShowVolume(int level) => VolumeText.Text!.Content = $"{level} %";

    protected internal override void Start()
    {
        ShowVolume(VolumeLevel.Get(Game.Store));
        Url = Game.Services.Settings.StoreLink;
        var store = Game.Store;
        if (Keys.Reset.Has(store))
            Keys.PlayerPic.Set(store, 0);
        SetChangeLanguageState();
        id1 = Keys.PlayerPic.Get(store);
        ShowPicture(id1);
        foreach (var marker in Select_Player.Concat(CharacterMarkers))
            marker.SetActive(false);
        ShowOwnedCharacters();
    }

    /// <summary>Whether picture <paramref name="id"/> may be chosen: a free one, or a character the player owns.</summary>
    public bool IsSelectable(int id) => IsSelectable(Game.Store, id);

    public static bool IsSelectable(SettingsStore store, int id)
    {
        if (id >= 0 && id < SelectablePictures)
            return true;
        var character = id - Pictures.FirstCharacterPicture;
        return character >= 0 && character < Pictures.Characters.Length && CharacterOwnership.Owns(store, character);
    }

    /// <summary>The picture a stored picture id shows: its own when selectable, the first one otherwise.</summary>
    public static string PictureOf(SettingsStore store, int id) => IsSelectable(store, id) ? Pictures.ProfilePicture(id) : Pictures.Avatars[0];

    /// <summary>Offers the characters the player owns, in a row after the free pictures; a character bought since shows too.</summary>
    public void ShowOwnedCharacters()
    {
        if (CharacterButtons.Length == 0)
            return;
        var owned = Enumerable.Range(0, CharacterButtons.Length).Where(i => CharacterOwnership.Owns(Game.Store, i)).ToList();
        var step = RightToLeft ? -CharacterStep : CharacterStep;
        var first = -(owned.Count - 1) * step / 2f;
        for (var i = 0; i < CharacterButtons.Length; i++)
        {
            var place = owned.IndexOf(i);
            CharacterButtons[i].SetActive(place >= 0);
            if (place < 0)
            {
                CharacterMarkers[i].SetActive(false);
                continue;
            }
            var at = new System.Numerics.Vector2(first + place * step, CharacterButtons[i].Rect.Position.Y);
            CharacterButtons[i].Rect.Position = at;
            CharacterMarkers[i].Rect.Position = at;
        }
    }

    public void SetChangeLanguageState() => LanguageIndicators.Show(Indicators, new Localizer(Game.Store).Indicated);

    /// <summary>The next language of the choice (1 (English) from 0 (Arabic), and 0 from anything else); then the home scene is built again.</summary>
    public void ChangeLanguage()
    {
        new Localizer(Game.Store).Toggle();
        Rebuild();
    }

    /// <summary>A language's button: the language shown as in use changes nothing; another is chosen and the home scene is built again.</summary>
    public void ChooseLanguage(Language language)
    {
        var texts = new Localizer(Game.Store);
        if (texts.Indicated == language)
            return;
        texts.Choose(language);
        Rebuild();
    }

    /// <summary>Covers the page while the home scene is built again in the language now stored.</summary>
    private void Rebuild()
    {
        SettingBtn.SetActive(false);
        HomeBtn.SetActive(false);
        SplashPage.SetActive(true);
        Game.Report(Outcome.LanguageChanged);
        SetChangeLanguageState();
    }

    // ---- name and picture ----

    public void ShowEditProfile()
    {
        ShowOwnedCharacters();
        EditProfile.SetActive(true);
    }

    public void HideEditProfile() => EditProfile.SetActive(false);

    public void Select(int id)
    {
        if (IsSelectable(id))
        {
            ShowPicture(id);
            for (var i = 0; i < Select_Player.Length; i++)
                Select_Player[i].SetActive(i == id);
            for (var i = 0; i < CharacterMarkers.Length; i++)
                CharacterMarkers[i].SetActive(Pictures.CharacterPicture(i) == id);
        }
        id1 = id;
        Keys.PlayerPic.Set(Game.Store, id1);
        Game.Log.Write("PlayerPic " + Keys.PlayerPic.Get(Game.Store));
    }

    /// <summary>
    /// Confirms the edit. A name that is empty or only spaces is refused with its message, and the
    /// edit cannot be cancelled until a name is confirmed; any other name is kept exactly as typed.
    /// </summary>
    public void ChangeNameAvatar()
    {
        var input = PlayerNameUpdate.Input!;
        if (string.IsNullOrWhiteSpace(input.Text))
        {
            MessageWriteName.SetActive(true);
            Cancel.Button!.Interactable = false;
            return;
        }
        var store = Game.Store;
        Keys.PlayerName.Set(store, input.Text);
        input.Text = Keys.PlayerName.Get(store);
        foreach (var label in new[] { PlayerNameSetting, PlayerNameProfile, PlayerName })
            Panels.SetText(label, input.Text);
        Game.Shared<ProcessValues>().HomePage.NameHomePage = input.Text;
        MessageWriteName.SetActive(false);
        Cancel.Button!.Interactable = true;
        EditProfile.SetActive(false);
        Keys.PlayerPic.Set(store, id1);
        store.Save();
    }

    private void ShowPicture(int id)
    {
        if (id < 0 || id >= PlayerPicNow.Length || !IsSelectable(id))
            return;
        foreach (var button in PictureButtons)
            if (button.Image is { } image)
                image.Picture = PlayerPicNow[id];
    }

    // ---- account ----

    public void ShowDeleteAccountBage() => DeleteBtn.SetActive(true);

    public void HideDeleteAccountBage() => DeleteBtn.SetActive(false);

    public void User_DeleteValue()
    {
        Game.Store.DeleteAll();
        Game.Store.Save();
        DeleteBtn.SetActive(false);
        SettingBtn.SetActive(false);
        HomeBtn.SetActive(false);
        SplashPage.SetActive(false);
        AccountDeleted?.Invoke();
        AccountDeletedPage.SetActive(true);
    }

    /// <summary>After the deletion: back to the start, which finds a first launch.</summary>
    public void StartAgain() => Game.Report(Outcome.AccountDeleted);

    // ---- links and panels ----

    public void Rate() => Open(Url);

    public void UpDate() => Open(Url);

    public void ShowVideo() => Open(Game.Services.Settings.HelpVideoAddress);

    public void ShowPrivacyPolicyPage() => Open(Game.Services.Settings.PrivacyPolicyAddress);

    public void ShowTermsOfServicePage() => Open(Game.Services.Settings.TermsOfServiceAddress);

    private void Open(string address)
    {
        var outcome = Game.Services.Opener.Open(address);
        if (!outcome.Opened)
        {
            Game.Log.Write($"not opened: {address}: {outcome.Reason}");
            Notices.Show(Game, new Localizer(Game.Store)[Strings.LinkNotOpened], 4f);
        }
    }

    public void ShowRatePage() => RatePage.SetActive(true);

    public void HideRatePage() => RatePage.SetActive(false);

    public void ShowAboutPage() => AboutPage.SetActive(true);

    public void HideAboutPage() => AboutPage.SetActive(false);

    public void ShowHelpPage() => HelpBtn.SetActive(true);

    public void HideHelpPage() => HelpBtn.SetActive(false);

    public void HideSettingPage() => SettingBtn.SetActive(false);

    public void Share()
    {
        StartRoutine(ScreenshotShare.For(Game).TakeSSAndShare(ShareScreen.SettingsPage, Url));
    }
}
