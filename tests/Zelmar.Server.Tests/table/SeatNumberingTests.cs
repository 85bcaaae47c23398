namespace Zelmar.Server.Tests.Table;

/// <summary>Seat ids are the room's members in join order, whatever actor numbers a player who came and went took with them.</summary>
[Collection(FourAtTheTable.Collection)]
public class SeatNumberingTests
{
    [Theory]
    [InlineData(0, 21)]  // actors 1, 3, 4, 5
    [InlineData(1, 22)]  // actors 1, 2, 4, 5
    public async Task After_a_player_joined_and_left_the_waiting_room_the_four_sit_at_seats_0_to_3_everywhere_and_play_to_the_result_screen(int strayAfter, int seed)
    {
        // The referee judges the round too: it seats the members as the devices do.
        await using var table = await FourAtTheTable.StartAsync(seed, ttlMs: 1500, strayAfter: strayAfter);
        var actors = table.Games.Select(g => g.Rooms.LocalPlayer!.ActorNumber).ToList();
        Assert.Equal(strayAfter + 2, table.StrayActor);
        Assert.DoesNotContain(table.StrayActor, actors);

        for (var machine = 0; machine < 4; machine++)
        {
            var game = table.Games[machine];
            Assert.Equal(machine, game.SeatId);
            Assert.Equal(machine, FourAtTheTable.LocalSeat(game)!.playerId);
            // Child i of the camera is seat i on every machine, and each seat is its owner's.
            var seats = FourAtTheTable.Seats(game);
            Assert.Equal([0, 1, 2, 3], seats.Select(s => s!.playerId));
            Assert.Equal(actors, seats.Select(s => s!.Node.Get<Zelmar.Services.NetworkView>()!.OwnerActorNumber));
        }
        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        table.AssertHandsAgree();

        var winner = await table.RoundEndAsync();
        table.AssertBooked(before, winner, [0, 1, 2, 3]);
        Assert.All(table.Games, g => Assert.Empty(g.Game.Errors));
    }
}
