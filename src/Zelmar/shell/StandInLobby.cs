using System.Numerics;
using Zelmar.Economy;
using Zelmar.Economy.Home;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Shell.Sound;

namespace Zelmar.Shell;

/// <summary>
/// A stand-in for the lobby until the real one is built: it says plainly that it is one, shows the
/// stake level entered on the home screen and its stake (and whether the challenge was started), and
/// leads back home.
/// </summary>
internal static class StandInLobby
{
    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var texts = new Localizer(game.Store);
        var index = Math.Clamp(game.Shared<ProcessValues>().HomePage.amountLvlHome, 0, StakeLadder.Levels.Count - 1);
        var level = StakeLadder.Levels[index];
        var root = scene.Add(Widgets.Background("background", game.ScreenSize, Rgba.Hex("#2B2D42")));
        root.Add(new PlaySound());
        root.AddChild(Widgets.Label("title", texts[Strings.LobbyStandIn], new Vector2(0, -230), new Vector2(900, 70), 48, Rgba.White, bold: true));
        root.AddChild(Widgets.Label("note", texts[Strings.LobbyStandInNote], new Vector2(0, -170), new Vector2(900, 44), 26, Panels.Soft));
        root.AddChild(Widgets.Picture("badge", level.Picture, new Vector2(0, -40), new Vector2(160, 160)));
        root.AddChild(Widgets.Label("stakeText", string.Format(texts[Strings.LobbyChosen], texts[HomeLayout.LevelTitles[index]], KiloFormat.Format((double)level.EntryAmount)),
            new Vector2(0, 80), new Vector2(900, 56), 36, Panels.Accent, bold: true));
        var challenge = root.AddChild(Panels.Message("challengeMarker", texts[Strings.LobbyChallenge], new Vector2(0, 140), new Vector2(260, 48), Panels.Good));
        challenge.SetActive(Keys.StartChallange.Has(game.Store));
        root.AddChild(Widgets.TextButton("backButton", texts[Strings.BackButton], new Vector2(0, 230), new Vector2(260, 70), () => game.Scenes.Load(SceneNames.Home)));
    }
}
