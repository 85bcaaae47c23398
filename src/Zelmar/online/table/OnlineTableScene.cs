using System.Numerics;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Services;
using Zelmar.Table;
using Zelmar.UI;

namespace Zelmar.Online.Table;

/// <summary>
/// Builds the online table (scene index 5): the felt, the camera object the seats sit under, the dealer,
/// whose deck deals only on the room's master client, the seat controller that makes this device's seat,
/// the seat template the room service makes every device's seat from, the shared objects of the table, the
/// magic cards, the player's clock over the pages, the leave button and the reconnecting notice.
/// </summary>
public static class OnlineTableScene
{
    public const string CameraName = TableFrame.CameraName;

    public static void Build(Scene scene) => Build(scene, DeckData.Standard);

    public static void Build(Scene scene, DeckData deck)
    {
        deck.EnsureDealable();
        var game = scene.Game;
        var screen = game.ScreenSize;
        var texts = new Localizer(game.Store);
        var rooms = game.Services.Rooms;

        var frame = TableFrame.Build(scene, Rules.TableSettings.Online);
        var (camera, low, controls, high) = (frame.Camera, frame.Hud, frame.Controls, frame.Pages);
        var hud = TableHudLayout.Build<AfterPlayData>(low, high, game, () => SeatsUnder(camera));
        // A new round is a new room: the online result screen has no next round.
        hud.Result.Node.FindDeep("nextRoundButton")?.SetActive(false);
        // Home from the result screen: out of the room (kept as an inactive member), the service and the lobby.
        hud.Result.WayOut = () => RoomExit.Leave(game, becomeInactive: true, leaveLobby: true);

        var leaveNode = scene.Add(new Node("uiManager"));
        var leave = leaveNode.Add(new UiManager { LocalSeat = () => LocalSeat(camera) });
        // The magic cards (M, T, D) under the emoji and chat panels; leave (L, then Y; Escape), chat (C) and
        // emoji (E), as at the bot table.
        var magic = MagicCardsLayout.Build(controls, screen, texts);
        var social = Bots.TableSocialLayout.Build(controls, texts, leave);

        // The player's clock over the pages that cover the hand, above everything else of the table.
        var clockLayer = scene.Add(TableFrame.Layer("turnClock", screen));
        TurnClockLayout.Build(clockLayer, () => LocalSeat(camera),
            [magic.CardPage, magic.ExplainCard1, magic.ExplainCard2, social.ChatHolder, social.EmojiHolder, hud.HelpBtn]);
        hud.Result.PagesToClose.AddRange([magic.CardPage, magic.ExplainCard1, magic.ExplainCard2, magic.MessageDiamond,
            social.ChatHolder, social.HideChatBtn, social.EmojiHolder, social.HideEmojiBtn, social.LeaveBtn]);

        var notice = high.AddChild(Panels.Message("reconnecting", texts[Strings.OnlineReconnecting], new Vector2(0, -300), new Vector2(420, 56)));
        notice.SetActive(false);
        scene.Add(new Node("reconnect")).Add(new ReconnectingNotice { Notice = notice, Leave = leave });

        // A room that keeps the hands deals itself: then no device deals, and each learns its own hand from the stream.
        var roomDeals = rooms?.CurrentRoom?.HandsHidden ?? false;
        var dealer = scene.Add(new Node("dealer"));
        dealer.Add(new GameManager
        {
            IsMasterClient = rooms?.IsMasterClient ?? true,
            RoomDeals = roomDeals,
            m_sexteenCards = [.. deck.SixteenIds],
            cardsSettings = () =>
            {
                var node = DeckTemplate.Build<CardsSettings>(deck);
                var settings = node.Get<CardsSettings>()!;
                settings.IsMasterClient = rooms?.IsMasterClient ?? false;
                settings.RoomDeals = roomDeals;
                return node;
            },
        });

        var built = new Dictionary<int, Node>();
        rooms?.RegisterTemplate(GameController.Players, view =>
        {
            var (mayBuild, seatId) = MayBuildSeat(game, view, rooms.LocalPlayer?.ActorNumber ?? 0, built);
            if (!mayBuild)
                return NotASeat(game, view);
            var seat = SeatTemplate.Build<MainPlayers>(game, hud, deck);
            built[seatId] = seat;
            var controller = seat.Get<MainPlayers>()!;
            // Every copy shows a played card's animation (the table has one of each); the local seat gets the page too.
            controller.MagicCards.AnimMagicCard1 = magic.AnimMagicCard1;
            controller.MagicCards.AnimMagicCard2 = magic.AnimMagicCard2;
            controller.buildLocalControls = magic.Wire;
            RoomSeatLink.Join(seat, view, rooms.LocalPlayer?.ActorNumber ?? 0);
            social.AddSeatParts(seat);
            return seat;
        });
        scene.Add(new Node("gameController")).Add(new GameController());
    }

    /// <summary>
    /// The table has four seats, one per member of the round: a seat object for a member without a seat
    /// (a fifth), or a second one for a member whose seat is already built, is not built as a seat.
    /// </summary>
    private static (bool MayBuild, int SeatId) MayBuildSeat(Game game, NetworkView view, int localActor, Dictionary<int, Node> built)
    {
        var seatId = view.OwnerActorNumber == localActor
            ? game.Shared<OnlineHandOver>().PlayerIds
            : RoomSeatLink.SeatOfActor(game, view.Service.CurrentRoom, view.OwnerActorNumber);
        if (seatId is < 0 or >= TableRules.Seats)
            return (false, seatId);
        return (!built.TryGetValue(seatId, out var earlier) || earlier.IsDestroyed, seatId);
    }

    /// <summary>An inert object in place of a seat that is not built: it shows nothing, and calls for it find nothing to run.</summary>
    private static Node NotASeat(Game game, NetworkView view)
    {
        game.Log.Write($"online table: object {view.ViewId} of member {view.OwnerActorNumber} is not one of the table's four seats; not built");
        var node = new Node("notASeat");
        node.SetActive(false);
        return node;
    }

    private static IReadOnlyList<SeatController?> SeatsUnder(Node camera)
    {
        // By seat id, whatever order the seats arrived in.
        var seats = new SeatController?[TableRules.Seats];
        foreach (var child in camera.Children)
            if (child.Get<SeatController>() is { playerId: >= 0 and < TableRules.Seats } seat)
                seats[seat.playerId] = seat;
        return seats;
    }

    private static SeatController? LocalSeat(Node camera) =>
        camera.Children.Select(c => c.Get<SeatController>()).FirstOrDefault(s => s is { IsLocalSeat: true });
}
