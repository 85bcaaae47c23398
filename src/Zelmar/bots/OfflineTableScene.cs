using System.Numerics;
using Zelmar.Engine;
using Zelmar.Shell;
using Zelmar.Shell.Sound;
using Zelmar.Table;

namespace Zelmar.Bots;

/// <summary>
/// Builds the bot table scene "Offline": the felt, the camera object the seats sit under, the dealer, the
/// bot table controller with its seat template, the shared objects of the table and its screen effects.
/// A table whose deal data could not deal a round is refused here, before anything is dealt.
/// </summary>
public static class OfflineTableScene
{
    public const string CameraName = "MainCamera";

    public static void Build(Scene scene) => Build(scene, DeckData.Standard);

    /// <exception cref="TableSetupException">The deal data would deal a broken round.</exception>
    public static void Build(Scene scene, DeckData deck)
    {
        deck.EnsureDealable();
        var game = scene.Game;
        var screen = game.ScreenSize;

        var root = scene.Add(Widgets.Background("table", screen, TableLook.Felt));
        root.Add(new PlaySound());
        root.AddChild(Widgets.Panel("felt", new Vector2(0, -40), new Vector2(760, 380), TableLook.FeltEdge, 190));

        var camera = scene.Add(new Node(CameraName) { Tag = TableTags.MainCamera });
        camera.Rect.Size = screen;

        var hudRoot = scene.Add(new Node("hud"));
        hudRoot.Rect.Size = screen;
        var hud = TableHudLayout.Build<AfterPlayDataOffline>(hudRoot, game, () => SeatsUnder(camera));

        var effects = scene.Add(new Node("effects"));
        effects.Rect.Size = screen;
        effects.Add(new TableEffects());
        // The table's pop-ups and the result screen lie above the travelling cards.
        hudRoot.SetAsLastSibling();

        var dealer = scene.Add(new Node("dealer"));
        dealer.Add(new GameManagerOffline
        {
            m_sexteenCards = [.. deck.SixteenIds],
            cardsSettings = () => DeckTemplate.Build<CardsSettingsOffline>(deck),
        });

        var controller = scene.Add(new Node("gameController"));
        controller.Add(new GameControllerOffline
        {
            LoadingConnected = hud.LoadingConnected,
            Players = () => SeatTemplate.Build<MainPlayersOffline>(game, hud, deck),
        });
    }

    private static IReadOnlyList<SeatController?> SeatsUnder(Node camera)
    {
        var seats = new SeatController?[TableRules.Seats];
        for (var i = 0; i < seats.Length; i++)
            seats[i] = camera.GetChild(i)?.Get<SeatController>();
        return seats;
    }
}
