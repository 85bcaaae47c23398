using System.Numerics;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Table;
using Zelmar.UI;

namespace Zelmar.Online.Practice;

/// <summary>
/// Builds the scene "ExperGame", the practice round loaded over the login page: the table, its camera, the
/// dealer with the fixed deal, the controller with the practice seat template, the waiting overlay, a line
/// that says what to do, and the short result screen. There is no pot, help, profile panel or magic card.
///
/// The arrows: a bobbing arrow over the player's slot C (the card to pass), and one over the claim button
/// while the claim is open.
/// </summary>
public static class PracticeScene
{
    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var screen = game.ScreenSize;
        var texts = new Localizer(game.Store);

        // Opaque, and catching every click: the login page lies underneath.
        var root = scene.Add(Widgets.Background("table", screen, TableLook.Felt));
        root.Image!.BlocksInput = true;
        root.AddChild(Widgets.Panel("felt", new Vector2(0, -40), new Vector2(760, 380), TableLook.FeltEdge, 190));
        root.AddChild(Widgets.Label("title", texts[Strings.PracticeTitle], new Vector2(0, -55), new Vector2(600, 50), 34, TableLook.Ring, bold: true));
        root.AddChild(Widgets.Label("hint", texts[Strings.PracticeHint], new Vector2(0, -10), new Vector2(660, 70), 22, Rgba.White));

        var camera = scene.Add(new Node("MainCamera") { Tag = TableTags.MainCamera });
        camera.Rect.Size = screen;
        TableRound.Add(scene, Rules.TableSettings.Practice);

        var effects = scene.Add(new Node("effects"));
        effects.Rect.Size = screen;
        effects.Add(new TableEffects());

        var hudRoot = scene.Add(new Node("hud"));
        hudRoot.Rect.Size = screen;
        // Wider than the hint line behind it, which it covers while the seats arrive.
        var loading = hudRoot.AddChild(Widgets.Panel("LoadingConnected", new Vector2(0, -20), new Vector2(720, 130), Panels.Box, 22));
        loading.AddChild(Widgets.Label("text", texts[Strings.TableWaiting], Vector2.Zero, new Vector2(680, 60), 34, Rgba.White, bold: true));
        var resultNode = hudRoot.AddChild(new Node("afterWin"));
        resultNode.Rect.Size = screen;
        var result = resultNode.Add(new AfterPlayDataExper());
        BuildResult(resultNode, result, screen, texts);
        var hud = Hud(game, texts, loading, result);

        var dealer = scene.Add(new Node("dealer"));
        dealer.Add(new GameManagerExper { cardsSettings = FixedDeck });

        var controller = scene.Add(new Node("gameController"));
        controller.Add(new GameControllerExper
        {
            LoadingConnected = loading,
            Players = () => Seat(game, hud),
        });
    }

    /// <summary>The deck object with the fixed deal in its template.</summary>
    private static Node FixedDeck()
    {
        var node = DeckTemplate.Build<CardsSettingsExper>(PracticeDeal.Data);
        node.Get<CardsSettingsExper>()!.sexteenCards = [.. PracticeDeal.SixteenIds];
        return node;
    }

    /// <summary>The practice seat: the table's seat with the two arrows, and none of the bot table's pop-ups.</summary>
    private static Node Seat(Game game, TableHud hud)
    {
        var node = SeatTemplate.Build<MainPlayersExper>(game, hud, PracticeDeal.Data);
        var seat = node.Get<MainPlayersExper>()!;
        seat.ProfileBtn = null;
        seat.ShowHelpBtn = seat.HelpBtn = null;
        seat.Message1 = seat.Message2 = seat.Message3 = null;

        var slot = seat.cardsImgs[PracticeDeal.GuidedSlot].Node;
        seat.Arrow1 = slot.AddChild(Arrow("Arrow1", new Vector2(0, -TableLook.CardSize.Y / 2 - 62)));
        var claim = seat.claimButton!.Node;
        seat.Arrow2 = claim.AddChild(Arrow("Arrow2", new Vector2(0, -claim.Rect.Size.Y / 2 - 62)));
        return node;
    }

    private static Node Arrow(string name, Vector2 position)
    {
        var arrow = Widgets.Picture(name, Pictures.Ui.ArrowGuide, position, new Vector2(72, 86));
        arrow.Add(new GuideArrow());
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>
    /// The objects a seat is wired to. The practice table has no pot, help, profile panel or challenge
    /// clock: those are built apart from the scene, so what the seat does with them shows nowhere.
    /// </summary>
    private static TableHud Hud(Game game, Localizer texts, Node loading, AfterPlayDataExper result)
    {
        var apart = new Node("notShown");
        apart.Rect.Size = game.ScreenSize;
        return new TableHud
        {
            PotLabel = apart.AddChild(new Node("passwordText")).Add(new Text()),
            LoadingConnected = loading,
            ShowHelpBtn = apart.AddChild(new Node("ShowHelpBtn")),
            HelpBtn = apart.AddChild(new Node("HelpBtn")),
            Profile = ProfilePanelLayout.Build(apart, game.ScreenSize, texts),
            TimerTxt = apart.AddChild(new Node("TimerTxt")).Add(new Text()),
            FinishChallange = apart.AddChild(new Node("FinishChallange")),
            Result = result,
        };
    }

    private static void BuildResult(Node holder, AfterPlayDataExper result, Vector2 screen, Localizer texts)
    {
        var canvas = holder.AddChild(new Node("winningCanvas"));
        canvas.Rect.Size = screen;
        canvas.Add(new Image { Color = Panels.Dim, BlocksInput = true });
        canvas.SetActive(false);
        result.winningCanvas = canvas;
        var box = canvas.AddChild(Widgets.Panel("box", Vector2.Zero, new Vector2(680, 420), Panels.Box, 24));
        box.AddChild(Widgets.Label("title", texts[Strings.PracticeResultTitle], new Vector2(0, -160), new Vector2(600, 56), 40, Panels.Accent, bold: true));
        box.AddChild(Widgets.Picture("picture", Pictures.Avatars[0], new Vector2(0, -70), new Vector2(100, 100)));
        result.PlayerName = box.AddChild(Widgets.Label("PlayerName", "", new Vector2(0, 10), new Vector2(600, 50), 36, Rgba.White, bold: true).OnOneLine()).Text;
        box.AddChild(Widgets.Label("line", texts[Strings.PracticeResultLine], new Vector2(0, 65), new Vector2(620, 40), 24, Panels.Soft));

        result.Anima1 = Piece(box, "Anima1", Pictures.Fx.CoinBurst, new Vector2(0, -90), 200);
        result.Anima2 = Piece(box, "Anima2", Pictures.Fx.Spark, new Vector2(-250, -150), 120);
        result.Anima3 = Piece(box, "Anima3", Pictures.Fx.Spark, new Vector2(250, -150), 120);
        result.Anima4 = Piece(box, "Anima4", Pictures.Fx.Confetti[0], new Vector2(-260, -40), 140);
        result.Anima5 = Piece(box, "Anima5", Pictures.Fx.Confetti[3], new Vector2(260, -40), 140);

        var home = box.AddChild(Widgets.TextButton("homeButton", texts[Strings.ResultHome], new Vector2(-120, 150), new Vector2(210, 70), result.HomeLoad));
        home.Button!.Shortcut = "h";
        var share = box.AddChild(Widgets.TextButton("shareButton", texts[Strings.ResultShare], new Vector2(120, 150), new Vector2(210, 70), result.Share));
        share.Button!.Shortcut = "s";
    }

    private static Node Piece(Node box, string name, string picture, Vector2 position, float size)
    {
        var node = box.AddChild(Widgets.Picture(name, picture, position, new Vector2(size, size)));
        node.SetActive(false);
        return node;
    }
}
