using System.Numerics;
using Zelmar.Engine;
using Zelmar.Table;
using Zelmar.Tests.Engine;
using Zelmar.UI;

namespace Zelmar.Tests.Online.Table;

/// <summary>
/// One machine's four copies of the online seats, with the room replaced by a link that runs the
/// all-buffered calls at once and lets the test deliver the other machines' copies of a pass's calls in
/// any order: the hands come out the same whichever copy arrives first, and late repeats fill nothing.
/// </summary>
public class ReceiveOrderTests
{
    /// <summary>Stands in for the room: this machine's own calls run here at once (the all-via-server ones as if back at once); nothing goes anywhere else.</summary>
    private sealed class LoopLink(Node node, int seat, bool owned) : SeatLink, SeatInRoom
    {
        public int SeatId => seat;
        public bool OwnedHere => owned;
        public bool DrivenHere => owned;
        public bool OwnerActive => true;

        public void Everywhere(string operation, bool runsHereAtOnce, params object[] args)
            => RemoteCalls.Invoke(node, operation, args);
    }

    private static (Game Game, MainPlayers[] Seats) Table(int local)
    {
        MainPlayers[] seats = [];
        TableHud? tableHud = null;
        var game = TestGames.WithScene(scene =>
        {
            var g = scene.Game;
            var camera = scene.Add(new Node("MainCamera") { Tag = TableTags.MainCamera });
            camera.Rect.Size = g.ScreenSize;
            TableRound.Add(scene, Zelmar.Rules.TableSettings.Online);
            var low = scene.Add(new Node("hud"));
            var high = scene.Add(new Node("pages"));
            var hud = TableHudLayout.Build<AfterPlayData>(low, high, g, () => seats);
            scene.Add(new Node("dealer")).Add(new GameManager
            {
                m_sexteenCards = [.. DeckData.Standard.SixteenIds],
                cardsSettings = () =>
                {
                    var node = DeckTemplate.Build<CardsSettings>(DeckData.Standard);
                    node.Get<CardsSettings>()!.IsMasterClient = true;
                    return node;
                },
            });
            g.Shared<OnlineHandOver>().PlayerIds = local;
            tableHud = hud;
        });
        // The seats come after the deal, as they do at the table, in seat-id order.
        game.RunFrame(1 / 60f);
        seats = new MainPlayers[4];
        for (var i = 0; i < 4; i++)
        {
            var node = SeatTemplate.Build<MainPlayers>(game, tableHud!, DeckData.Standard);
            var seat = node.Get<MainPlayers>()!;
            var link = new LoopLink(node, i, i == local);
            seat.Room = link;
            seat.Link = link;
            game.Scenes.Active!.Add(node);
            seats[i] = seat;
            game.RunFrame(1 / 60f);
        }
        game.RunSeconds(0.5);
        return (game, seats);
    }

    /// <summary>The calls of one pass that the three other machines send to the receiver's copy here: 3 receives, and 12 fills they made send.</summary>
    private static void OthersCopies(MainPlayers receiver, int card)
    {
        for (var i = 0; i < 3; i++)
            RemoteCalls.Invoke(receiver.Node, "CmdActiveRecievedCard", card);
        for (var i = 0; i < 12; i++)
            RemoteCalls.Invoke(receiver.Node, "RpcUpdateRecivedCard", card);
    }

    /// <summary>The passing seat's owner's calls as they arrive here.</summary>
    private static void PassArrives(Game game, MainPlayers passer, int slot)
    {
        RemoteCalls.Invoke(passer.Node, "DoCardClick", slot);
        RemoteCalls.Invoke(passer.Node, "CmdActivation", slot, passer.CardIdIn(slot));
        game.RunSeconds(0.1);
    }

    private static int[] Hand(MainPlayers seat) => Enumerable.Range(0, 5).Select(seat.CardIdIn).ToArray();

    public static TheoryData<string> Orders => ["carrier first", "others first", "others around the carrier"];

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_receive_fills_one_slot_whichever_machines_copy_arrives_first(string order)
    {
        // This machine is seat 2's; seat 0 passes slot A to seat 1.
        var (game, seats) = Table(local: 2);
        var (passer, receiver) = (seats[0], seats[1]);
        var card = passer.CardIdIn(0);
        var expected = Hand(receiver);
        expected[Array.IndexOf(expected, -1)] = card;

        switch (order)
        {
            case "carrier first":
                PassArrives(game, passer, 0);
                OthersCopies(receiver, card);
                break;
            case "others first":
                OthersCopies(receiver, card);
                PassArrives(game, passer, 0);
                break;
            default:
                RemoteCalls.Invoke(receiver.Node, "RpcUpdateRecivedCard", card);
                PassArrives(game, passer, 0);
                OthersCopies(receiver, card);
                break;
        }
        game.RunSeconds(0.2);

        Assert.Equal(expected, Hand(receiver));
        Assert.Equal(-1, passer.CardIdIn(0));
        Assert.All(seats, s => Assert.Equal(1, s.playerTurn));
        Assert.Equal(4, Enumerable.Range(0, 4).Sum(s => Hand(seats[s]).Count(c => c == card)));
    }

    [Fact]
    public void Late_copies_of_a_receive_that_come_after_the_receiver_passed_again_leave_the_freed_slot_empty()
    {
        var (game, seats) = Table(local: 0);
        var (passer, receiver, next) = (seats[0], seats[1], seats[2]);
        var card = passer.CardIdIn(0);
        PassArrives(game, passer, 0);
        // The receiver passes again at once; the slow machines' copies of the first receive come after.
        PassArrives(game, receiver, 1);
        var afterSecondPass = Hand(receiver);
        OthersCopies(receiver, card);
        game.RunSeconds(0.2);

        Assert.Equal(afterSecondPass, Hand(receiver));
        Assert.Equal(-1, receiver.CardIdIn(1));
        Assert.All(Enumerable.Range(0, 4), id =>
            Assert.Equal(4, seats.Sum(s => Hand(s).Count(c => c == id))));
        Assert.Equal(5, Hand(next).Count(c => c >= 0));
    }
}
