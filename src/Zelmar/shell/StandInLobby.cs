using System.Numerics;
using Zelmar.Bots;
using Zelmar.Economy;
using Zelmar.Economy.Home;
using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Shell.Sound;

namespace Zelmar.Shell;

/// <summary>
/// A stand-in for the lobby until the real one is built: it says plainly that it is one, makes the stake
/// selector at the stake level entered on the home screen (with its two arrows), shows whether the
/// challenge was started, and opens the bot table with robots at that stake, or leads back home.
/// </summary>
internal static class StandInLobby
{
    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var texts = new Localizer(game.Store);
        var root = scene.Add(Widgets.Background("background", game.ScreenSize, Rgba.Hex("#2B2D42")));
        root.Add(new PlaySound());
        root.AddChild(Widgets.Label("title", texts[Strings.LobbyStandIn], new Vector2(0, -250), new Vector2(900, 70), 48, Rgba.White, bold: true));
        root.AddChild(Widgets.Label("note", texts[Strings.LobbyStandInNote], new Vector2(0, -190), new Vector2(900, 44), 26, Panels.Soft));

        var veteran = CreateStakeSelector(scene);
        // The lobby's data holder hands the player's picture to the table.
        game.Shared<ProcessValues>().Veteran.playerPicId = Keys.PlayerPic.Get(game.Store);
        var level = StakeLadder.Levels[veteran.amountLvl];
        var badge = root.AddChild(Widgets.Picture("badge", level.Picture, new Vector2(0, -70), new Vector2(150, 150)));
        var levelText = root.AddChild(Widgets.Label("levelText", texts[HomeLayout.LevelTitles[level.Index]], new Vector2(0, 22), new Vector2(600, 44), 30, Rgba.White, bold: true));
        void ShowLevel()
        {
            badge.Image!.Picture = StakeLadder.Levels[veteran.amountLvl].Picture;
            Panels.SetText(levelText, texts[HomeLayout.LevelTitles[veteran.amountLvl]]);
        }
        var amount = root.AddChild(Widgets.Label("amountText", "", new Vector2(0, 80), new Vector2(300, 60), 44, Panels.Accent, bold: true));
        veteran.amountText = amount.Text;
        veteran.AdjustAmount();
        root.AddChild(Widgets.TextButton("previousButton", "<", new Vector2(-210, 80), new Vector2(72, 64), () =>
        {
            veteran.OnPrevios();
            ShowLevel();
        }));
        root.AddChild(Widgets.TextButton("nextButton", ">", new Vector2(210, 80), new Vector2(72, 64), () =>
        {
            veteran.OnNext();
            ShowLevel();
        }));
        veteran.MessageMoney = root.AddChild(Panels.Message("MessageMoney", texts[Strings.NotEnoughCoins], new Vector2(0, 140), new Vector2(360, 46)));
        var challenge = root.AddChild(Panels.Message("challengeMarker", texts[Strings.LobbyChallenge], new Vector2(0, -140), new Vector2(260, 44), Panels.Good));
        challenge.SetActive(Keys.StartChallange.Has(game.Store));

        var play = root.AddChild(Widgets.TextButton("playButton", texts[Strings.LobbyPlayRobots], new Vector2(-170, 230), new Vector2(320, 72), () => OpenBotTable(game)));
        veteran.Play = play.Button;
        root.AddChild(Widgets.TextButton("backButton", texts[Strings.LobbyHome], new Vector2(190, 230), new Vector2(260, 72), () =>
        {
            Veteran.DestroyCurrent(game);
            game.Scenes.Load(SceneNames.Home);
        }));
    }

    /// <summary>
    /// The lobby's stake selector: a new one (any earlier one goes), starting at the stake level entered last
    /// on the home screen, kept across the loads into the table and back.
    /// </summary>
    public static Veteran CreateStakeSelector(Scene scene)
    {
        Veteran.DestroyCurrent(scene.Game);
        var node = scene.Add(Veteran.CreateNode());
        var veteran = node.Get<Veteran>()!;
        // Set at once rather than at its first frame, so that the lobby shows the right stake from the start.
        veteran.amountLvl = Math.Clamp(scene.Game.Shared<ProcessValues>().HomePage.amountLvlHome, 0, StakeLadder.Levels.Count - 1);
        return veteran;
    }

    /// <summary>The entry page's offline choice: the robots' mode key, then the bot table at the selector's stake.</summary>
    public static void OpenBotTable(Game game)
    {
        TableEntry.WriteMode(game.Store, BotTableMode.Offline);
        game.Scenes.Load(SceneNames.Offline);
    }
}
