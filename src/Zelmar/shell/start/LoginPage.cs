using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.UI;

namespace Zelmar.Shell.Start;

/// <summary>
/// The login page. A first login draws a guest name, grants the starting coins, marks the profile as made
/// and opens the practice game on top of this scene. For a returning player it carries an earlier save
/// layout over and loads the page's copies of coins, diamonds and name, which it then writes back to the
/// profile every frame for as long as the page exists. It also switches the language and opens the
/// privacy and terms pages.
/// </summary>
public sealed class LoginPage : Behaviour
{
    /// <summary>The coins of a new profile (and of a legacy save that was not carried over).</summary>
    public const float StartingCoins = 2000f;

    /// <summary>How long the no-connection message of the login button stays.</summary>
    public const float MessageSeconds = 3f;

    public Node LoginBtn = null!, MessageConnect = null!;

    /// <summary>The language indicators, one per language of the choice in its order; exactly one is visible.</summary>
    public Node[] Indicators = [];

    /// <summary>The Arabic and the English indicator.</summary>
    public Node SA => LanguageIndicators.Of(Indicators, Language.Arabic);

    public Node US => LanguageIndicators.Of(Indicators, Language.English);

    /// <summary>The version gate of the same page, told to stop deciding once the player has logged in.</summary>
    public UpdatePage? Gate;

    /// <summary>The page's texts, redone in place when the language changes.</summary>
    public PageTexts? Texts;

    // The copies hold a profile once it was loaded or made here; until then there is nothing to write
    // back, and stale copies from before a deleted account must not bring the old profile back.
    private bool _holdsProfile;

    private LoginPageValues Live => Game.Shared<ProcessValues>().LoginPage;

    protected internal override void Start()
    {
        SetChangeLanguageState();
        var store = Game.Store;
        var loggedIn = Keys.HiddenButton.Get(store) == 1;
        LoginBtn.SetActive(!loggedIn);
        if (!loggedIn)
        {
            Live.CoinsLoginPage = 0;
            Live.DiamondLoginPage = 0;
            Live.PlayerName = "";
            return;
        }
        LegacyProfile.Check(store);
        Live.CoinsLoginPage = Keys.PCoins.Get(store);
        Live.DiamondLoginPage = Keys.PDiamond.Get(store);
        Live.PlayerName = Keys.PlayerName.Get(store);
        _holdsProfile = true;
    }

    protected internal override void Tick(float deltaTime)
    {
        if (!_holdsProfile)
            return;
        var store = Game.Store;
        Keys.PCoins.Set(store, Live.CoinsLoginPage);
        Keys.PlayerName.Set(store, Live.PlayerName);
        Keys.PDiamond.Set(store, Live.DiamondLoginPage);
    }

    /// <summary>The login button.</summary>
    public void CheckLogin()
    {
        if (!new ConnectivityProbe(Game.Services.Web, Game.Services.Settings).IsOnline())
        {
            Game.Log.Write("Connection Not Found");
            MessageConnect.SetActive(true);
            CancelInvoke(nameof(ShowTxtUse));
            Invoke(nameof(ShowTxtUse), MessageSeconds);
            return;
        }
        Game.Log.Write("Connection Found");
        CancelInvoke(nameof(ShowTxtUse));
        ShowTxtUse();

        var store = Game.Store;
        var name = GuestName.Draw(Game.Random);
        // The profile is written before the mark that it exists, so that a game closed in between
        // starts as a new player again rather than as a returning one with no name and no coins.
        Keys.PlayerName.Set(store, name);
        Live.PlayerName = name;
        Live.CoinsLoginPage = StartingCoins;
        Keys.PCoins.Set(store, StartingCoins);
        Live.DiamondLoginPage = 0;
        Keys.PDiamond.Set(store, 0);
        Keys.HiddenButton.Set(store, 1);
        store.Save();
        LoginBtn.SetActive(false);
        _holdsProfile = true;

        Gate?.Settle();
        Game.Report(Outcome.FirstLogin);
    }

    public void ShowTxtUse() => MessageConnect.SetActive(false);

    /// <summary>The language button: the languages of the choice in turn (Arabic and English: 1 from 0, 0 from anything else).</summary>
    public void ChangeLanguage()
    {
        new Localizer(Game.Store).Toggle();
        SetChangeLanguageState();
        Texts?.Refresh();
    }

    /// <summary>Shows the indicator of the language in use.</summary>
    public void SetChangeLanguageState() => LanguageIndicators.Show(Indicators, new Localizer(Game.Store).Indicated);

    public void ShowPrivacyPolicy() => Open(Game.Services.Settings.PrivacyPolicyAddress);

    public void ShowTermsOfService() => Open(Game.Services.Settings.TermsOfServiceAddress);

    private void Open(string address)
    {
        var outcome = Game.Services.Opener.Open(address);
        if (outcome.Opened)
            return;
        Game.Log.Write($"could not open '{address}': {outcome.Reason}");
        Notices.Show(Game, new Localizer(Game.Store)[Strings.LinkNotOpened], 3f);
    }
}
