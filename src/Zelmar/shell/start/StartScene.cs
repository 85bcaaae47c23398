using System.Numerics;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.UI;

namespace Zelmar.Shell.Start;

/// <summary>
/// The scene "Start": the splash screen, and under it the login page with the version gate.
///
/// Decisions of this layout:
/// - The splash starts its bar at 0 and adds 75 per second: the bar is full after 1.3 s and the continue
///   button comes at 150, after 2 s; long enough to see the game's name, short enough not to wait.
/// - Enter presses whichever of continue, log in and retry is on show, and each shows its Enter cap.
/// - The continue button leads to the update page: the splash goes and the login page opens with the
///   gate on it. Both start in the same frame, the login page first, so its profile load (and the
///   legacy check) has run before the gate decides anything.
/// - Back from the lobby a returning player skips the splash and the gate: the login page loads its copies
///   unseen and the player goes on home in the next frame.
/// </summary>
public static class StartScene
{
    /// <summary>The splash's starting progress (<see cref="SplashPage.Loading1"/>).</summary>
    public const float SplashStart = 0f;

    /// <summary>The splash's progress per second (<see cref="SplashPage.Loading2"/>).</summary>
    public const float SplashSpeed = 75f;

    /// <summary>Enter presses the one button that leads on: continue, log in, retry.</summary>
    private const string EnterKey = "enter";

    private static readonly Rgba PageColour = Rgba.Hex("#14213D");
    private static readonly Rgba SplashColour = Rgba.Hex("#0B132B");
    private static readonly Rgba TrackColour = Rgba.Hex("#1F2E54");

    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var texts = new PageTexts(game.Store);
        var fromLobby = game.ArrivalAt(SceneNames.Start)?.By == Outcome.LobbyLeft && Keys.HiddenButton.Get(game.Store) == 1;
        var login = BuildLoginPage(scene, texts);
        if (fromLobby)
        {
            OpenAtHome(login);
            return;
        }
        BuildSplash(scene, texts, login);
    }

    /// <summary>
    /// Back from the lobby, a returning player goes on home at once: no splash, no version gate. The login
    /// page still opens, for its copies of the balance, diamonds and name to load from the profile as on
    /// any start, but nothing of it shows in the one frame before home.
    /// </summary>
    private static void OpenAtHome(Node loginPage)
    {
        // The gate is among the children: hidden, it never starts.
        foreach (var child in loginPage.Children)
            child.SetActive(false);
        loginPage.SetActive(true);
        loginPage.AddChild(new Node("StraightHome")).Add(new StraightHome());
    }

    /// <summary>Sends the player home once the login page has loaded its copies (it starts first).</summary>
    private sealed class StraightHome : Behaviour
    {
        protected internal override void Start() => Game.Report(Outcome.StartPassedFromLobby);
    }

    private static Node BuildLoginPage(Scene scene, PageTexts texts)
    {
        var game = scene.Game;
        var settings = game.Services.Settings;
        var page = new LoginPage { Texts = texts };
        var root = scene.Add(Widgets.Background("LoginPage", game.ScreenSize, PageColour));
        root.Add(page);

        var import = root.AddChild(new Node("Import"));
        import.Rect.Size = new Vector2(1100, 380);
        import.Rect.Position = new Vector2(0, -120);
        import.AddChild(Widgets.Picture("logo", Pictures.Ui.SplashLogo, new Vector2(0, -40), new Vector2(512, 256)));
        texts.Bind(import.AddChild(Widgets.Label("tagline", "", new Vector2(0, 130), new Vector2(1100, 50), 28, Panels.Soft)), Strings.Tagline);

        page.LoginBtn = texts.Bind(root.AddChild(Widgets.TextButton("LoginBtn", "", new Vector2(0, 130), new Vector2(380, 84), page.CheckLogin)), Strings.LoginAsGuest);
        page.LoginBtn.WithKey(EnterKey, Shortcuts.Place.Inside);
        page.LoginBtn.SetActive(false);
        page.MessageConnect = texts.Bind(root.AddChild(Panels.Message("MessageConnect", "", new Vector2(0, 225), new Vector2(760, 56))), Strings.LoginNoConnection);

        // The language button, top right: it shows the language in use.
        var language = root.AddChild(Widgets.Panel("languageButton", new Vector2(-24, 24), new Vector2(190, 60), Panels.BoxEdge, 30));
        language.Rect.Anchor = new Vector2(1, 0);
        language.Rect.Pivot = new Vector2(1, 0);
        language.Add(new Button(page.ChangeLanguage));
        // One label per language, each in its own name, named as its indicator ("SA", "US").
        page.Indicators = [.. Languages.All.Select(l =>
            language.AddChild(Widgets.Label(Languages.Indicator(l), Languages.OwnName(l), Vector2.Zero, new Vector2(180, 56), 26, Rgba.White, bold: true)))];

        root.AddChild(texts.Bind(Link("privacyButton", new Vector2(-180, -18), page.ShowPrivacyPolicy), Strings.SettingsPrivacy));
        root.AddChild(texts.Bind(Link("termsButton", new Vector2(180, -18), page.ShowTermsOfService), Strings.SettingsTerms));

        var gate = new UpdatePage
        {
            URLUpdate = settings.UpdateTextAddress,
            URLServer = settings.ServerTextAddress,
            CurVersionUpdate = settings.BuiltInUpdateText,
            CurVersionServer = settings.BuiltInServerText,
            Url = settings.StoreLink,
            LoginBtn = page.LoginBtn,
            Import = import,
        };
        page.Gate = gate;
        // After the login page's own children, so that the gate starts after the page's profile load.
        var gateNode = root.AddChild(new Node("UpdatePage"));
        gateNode.Rect.Size = game.ScreenSize;
        gateNode.Add(gate);

        var offline = gateNode.AddChild(Widgets.Panel("MessageConnect", new Vector2(0, 160), new Vector2(760, 160), Panels.Warning, 20));
        texts.Bind(offline.AddChild(Widgets.Label("text", "", new Vector2(0, -38), new Vector2(720, 56), 28, Rgba.White, bold: true)), Strings.GateNoConnection);
        texts.Bind(offline.AddChild(Widgets.TextButton("RetryBtn", "", new Vector2(0, 38), new Vector2(260, 62), gate.RetryBtn)), Strings.GateRetry);
        offline.Find("RetryBtn")!.WithKey(EnterKey, Shortcuts.Place.Inside);
        offline.SetActive(false);
        gate.MessageConnect = offline;

        gate.Update = texts.Bind(gateNode.AddChild(Panels.Modal("Update", game.ScreenSize, new Vector2(780, 360), "", onClose: null)), Strings.UpdateRequiredTitle);
        var updateBox = Panels.BoxOf(gate.Update);
        texts.Bind(updateBox.AddChild(Widgets.Label("text", "", new Vector2(0, -20), new Vector2(700, 90), 28, Rgba.White)), Strings.UpdateRequiredText);
        texts.Bind(updateBox.AddChild(Widgets.TextButton("UpDate", "", new Vector2(0, 100), new Vector2(260, 68), gate.UpDate)), Strings.UpdateGame);

        gate.Server = texts.Bind(gateNode.AddChild(Panels.Modal("Server", game.ScreenSize, new Vector2(780, 300), "", onClose: null)), Strings.ServerNoticeTitle);
        texts.Bind(Panels.BoxOf(gate.Server).AddChild(Widgets.Label("text", "", new Vector2(0, 30), new Vector2(700, 110), 28, Rgba.White)), Strings.ServerNoticeText);

        // Opens with the continue button of the splash.
        root.SetActive(false);
        return root;
    }

    private static void BuildSplash(Scene scene, PageTexts texts, Node loginPage)
    {
        var game = scene.Game;
        var splash = new SplashPage { Loading1 = SplashStart, Loading2 = SplashSpeed };
        var root = scene.Add(Widgets.Background("SplashPage", game.ScreenSize, SplashColour));
        root.Image!.BlocksInput = true;
        root.Add(splash);

        root.AddChild(Widgets.Picture("splashLogo", Pictures.Ui.SplashLogo, new Vector2(0, -110), new Vector2(512, 256)));
        var track = root.AddChild(Widgets.Panel("barTrack", new Vector2(0, 100), new Vector2(640, 24), TrackColour, 12));
        splash.MUS = track.AddChild(Widgets.Panel("MUS", Vector2.Zero, new Vector2(640, 24), Panels.Accent, 12));
        splash.MUS.Image!.Fill = FillMethod.Horizontal;
        splash.MUS.Image.FillAmount = SplashStart / 100f;

        splash.SplashBtn = texts.Bind(root.AddChild(Widgets.TextButton("SplashBtn", "", new Vector2(0, 210), new Vector2(320, 72), () => { })), Strings.SplashLoading);
        splash.SplashBtn.Button!.Interactable = false;
        splash.SplashBtn.Image!.Color = TrackColour;
        splash.SplashBtn.Find("label")!.Text!.Color = Panels.Soft;

        splash.HomeBtn = texts.Bind(root.AddChild(Widgets.TextButton("HomeBtn", "", new Vector2(0, 210), new Vector2(320, 72), () =>
        {
            root.SetActive(false);
            loginPage.SetActive(true);
        })), Strings.SplashContinue);
        splash.HomeBtn.WithKey(EnterKey, Shortcuts.Place.Inside);
        splash.HomeBtn.SetActive(false);
    }

    /// <summary>A small text that opens a page, at the bottom of the screen.</summary>
    private static Node Link(string name, Vector2 position, Action open)
    {
        var link = Widgets.Label(name, "", position, new Vector2(320, 44), 22, Panels.Soft);
        link.Rect.Anchor = new Vector2(0.5f, 1);
        link.Rect.Pivot = new Vector2(0.5f, 1);
        link.Add(new Button(open));
        return link;
    }
}
