using System.Numerics;
using Xunit.Abstractions;
using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Table;

namespace Zelmar.Server.Tests.Table;

/// <summary>The online table as each of four real players sees it: laid out around their own seat, the seats arriving in order, every card of a full hand at hand.</summary>
[Collection(FourAtTheTable.Collection)]
public class TableLayoutTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Every_machine_lays_the_table_out_around_its_own_seat_turns_each_other_seat_once_and_shows_only_its_own_cards_face_up()
    {
        await using var table = await FourAtTheTable.StartAsync(seed: 31);
        // A few more layout passes would turn a seat again; the count changed 1, 2, 3, 4 on every machine.
        for (var i = 0; i < 30; i++)
            table.Frame(script: false);

        for (var machine = 0; machine < 4; machine++)
        {
            var seats = FourAtTheTable.Seats(table.Games[machine]);
            for (var seatId = 0; seatId < 4; seatId++)
            {
                var seat = seats[seatId]!;
                var place = (seatId - machine + 4) % 4;
                var spot = TablePlaces.CardPanels[place];
                var where = $"machine {machine}, seat {seatId} (place {place})";
                Assert.True(Vector2.Distance(spot.Position, seat.p_cnvs_rt!.Rect.Position) < 0.01f, $"{where}: card panel at {seat.p_cnvs_rt.Rect.Position}, not {spot.Position}");
                Assert.Equal(spot.Rotation, seat.p_cnvs_rt.Rect.Rotation);
                Assert.Equal(spot.Scale, seat.p_cnvs_rt.Rect.Scale);
                Assert.True(Vector2.Distance(TablePlaces.NamePanels[place].Position, seat.playerPicName!.Rect.Position) < 0.01f, $"{where}: name panel at {seat.playerPicName.Rect.Position}");
                // Every seat starts with the same turn: seat 0's.
                Assert.Equal(0, seat.playerTurn);
                var ownCards = seatId == machine;
                Assert.Equal(ownCards, seat.IsLocalSeat);
                Assert.All(seat.hideImgs, back => Assert.Equal(!ownCards, back.Enabled));
            }
        }
    }

    [Fact]
    public async Task On_a_machine_that_is_not_the_master_the_seats_arrive_in_seat_order_two_seconds_apart_from_two_seconds_on()
    {
        const int watched = 2;
        double? opened = null;
        var arrivals = new List<(double At, int SeatId)>();
        void Watch(FourAtTheTable t)
        {
            var game = t.Games[watched].Game;
            if (game.Scenes.Active?.Index != SceneNames.OnlineTableIndex)
                return;
            opened ??= game.Time;
            var seats = FourAtTheTable.Seats(t.Games[watched]).Where(s => s is not null).ToList();
            if (seats.Count > arrivals.Count)
                arrivals.Add((game.Time - opened.Value, seats[^1]!.playerId));
        }
        await using var table = await FourAtTheTable.StartAsync(seed: 32, eachFrame: Watch);
        Watch(table);
        Assert.False(table.Games[watched].Rooms.IsMasterClient);
        output.WriteLine(string.Join(", ", arrivals.Select(a => $"seat {a.SeatId} at {a.At:0.00} s")));

        Assert.Equal([0, 1, 2, 3], arrivals.Select(a => a.SeatId));
        for (var seatId = 0; seatId < 4; seatId++)
        {
            // Game seconds from this machine's table opening; the seat's own machine opened its table a few frames apart.
            var expected = GameControllerSeatTime(seatId);
            Assert.InRange(arrivals[seatId].At, expected - 1, expected + 1);
        }
    }

    private static float GameControllerSeatTime(int seatId) => Zelmar.Online.Table.GameController.SeatTimes[seatId];

    [Fact]
    public async Task A_player_with_five_cards_on_turn_sees_all_five_clear_of_the_claim_button_and_passes_the_fifth_with_key_5()
    {
        const int player = 1;
        await using var table = await FourAtTheTable.StartAsync(seed: 34);
        table.Scripted.Remove(player);
        var game = table.Games[player];
        var seat = FourAtTheTable.LocalSeat(game)!;
        await table.Until(() => seat.playerTurn == seat.playerId && seat.cardsImgs.Count(c => c.Node.ActiveSelf) == 5, "five cards on the player's turn");

        var screen = game.Game.ScreenSize;
        var claim = Box(seat.claimButton!.Node, screen);
        for (var slot = 0; slot < 5; slot++)
        {
            var face = seat.cardsImgs[slot].Node;
            Assert.True(face.ActiveInHierarchy);
            Assert.False(Overlap(Box(face, screen), claim), $"slot {slot + 1} lies under the claim button");
            Assert.True(Box(face, screen) is var (min, max) && min.X >= 0 && min.Y >= 0 && max.X <= screen.X && max.Y <= screen.Y, $"slot {slot + 1} is off the screen");
            Assert.Equal((slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), face.Button!.Shortcut);
            Assert.True(face.Find("keyHint")!.ActiveInHierarchy, $"slot {slot + 1} shows its key");
        }

        var passed = seat.CardIdIn(4);
        // The next player waits, so that the turn stays with them while every machine is looked at.
        table.Scripted.Remove(player + 1);
        Assert.Same(seat.cardsImgs[4].Node, game.Game.Input.PressKey("5"));
        await table.Until(() => table.Games.All(g => FourAtTheTable.Seats(g).All(s => s!.playerTurn == player + 1)), "the turn on to the next seat");
        Assert.False(seat.HoldsCardIn(4));
        // Every machine saw the fifth card passed; where the room keeps the hands, only the player's and the receiver's know which.
        var knowing = table.HandsHidden ? [player, player + 1] : new[] { 0, 1, 2, 3 };
        for (var machine = 0; machine < 4; machine++)
            Assert.Equal(knowing.Contains(machine) ? passed : Zelmar.Rules.TableShape.Unknown, FourAtTheTable.Seats(table.Games[machine])[player]!.fakeSendNum);

        table.Scripted.UnionWith([player, player + 1]);
        await table.RoundEndAsync();
    }

    private static (Vector2 Min, Vector2 Max) Box(Node node, Vector2 screen)
    {
        var corners = Geometry.Corners(node, screen);
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
