using Zelmar.Flow;
using Zelmar.Platform;
using Zelmar.Services;

namespace Zelmar.Server.Tests.Table;

/// <summary>
/// Every way out of the online table leaves the room service ready for the next lobby visit: after it, the
/// same four processes open the lobby again, connect, and play a second round to the result screen.
/// </summary>
[Collection(FourAtTheTable.Collection)]
public class WaysHomeTests
{
    public enum WayOut
    {
        /// <summary>Nobody leaves; the result screen's home button is every machine's way out.</summary>
        HomeButton,
        LeaveButton,
        /// <summary>Escape brings the leave confirmation, and its key confirms.</summary>
        EscapeAndConfirm,
        /// <summary>The room's master client leaves with the leave button; the next master plays its seat.</summary>
        MasterLeaves,
        /// <summary>The connection is lost and does not come back within the room's time-to-live.</summary>
        ConnectionLostPastTheTimeToLive,
    }

    public static TheoryData<WayOut, int, int> Cases => new()
    {
        // the way out, the machine that takes it, the seed
        { WayOut.HomeButton, -1, 11 },
        { WayOut.LeaveButton, 2, 12 },
        { WayOut.EscapeAndConfirm, 1, 16 },
        { WayOut.MasterLeaves, 0, 14 },
        { WayOut.ConnectionLostPastTheTimeToLive, 3, 15 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task After_each_way_out_of_the_table_the_next_lobby_visit_connects_and_a_second_round_plays_to_the_result_screen(WayOut way, int leaver, int seed)
    {
        // The first table's room lives on for its members' time-to-live: the second round sits at the stake's next table.
        await using var table = await FourAtTheTable.StartAsync(seed, ttlMs: 1500, publicTablesScale: true);
        if (leaver >= 0)
        {
            table.Scripted.Remove(leaver);
            await LeaveAsync(table, way, leaver);
            var gone = table.Games[leaver];
            await table.Until(() => gone.Game.Scenes.Active?.Name == SceneNames.Home, "the leaver at home");
            Assert.Equal(RoomClientState.Disconnected, gone.Rooms.State);
            // Home says what leaving cost: the round, not booked before, lost its stake.
            Assert.Equal(-FourAtTheTable.Stake, gone.Game.ArrivalAt(SceneNames.Home)?.CoinResult);
        }

        var winner = await table.RoundEndAsync();
        Assert.NotEqual(leaver, winner);
        var atTable = Enumerable.Range(0, 4).Where(i => i != leaver).ToList();
        foreach (var i in atTable)
            table.HomeFromResult(i);
        await table.Until(() => atTable.All(i => table.Games[i].Game.Scenes.Active?.Name == SceneNames.Home), "home from the result screen");
        // The result screen said the coin result itself: home has nothing more to say.
        Assert.All(atTable, i => Assert.Null(table.Games[i].Game.ArrivalAt(SceneNames.Home)?.CoinResult));
        Assert.All(atTable, i => Assert.Equal(RoomClientState.Disconnected, table.Games[i].Rooms.State));

        await table.NextRoundAsync();
        Assert.All(table.Games, g => Assert.Equal("500#2", g.Rooms.CurrentRoom!.Name));
        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        var second = await table.RoundEndAsync();
        table.AssertBooked(before, second, [0, 1, 2, 3]);
    }

    private static async Task LeaveAsync(FourAtTheTable table, WayOut way, int leaver)
    {
        var game = table.Games[leaver];
        switch (way)
        {
            case WayOut.LeaveButton:
            case WayOut.MasterLeaves:
                Assert.Equal(way == WayOut.MasterLeaves, game.Rooms.IsMasterClient);
                table.Leave(leaver);
                break;
            case WayOut.EscapeAndConfirm:
                Assert.NotNull(game.Game.Input.PressKey("escape"));
                Assert.True(game.Game.Scenes.Active!.AllNodes().Single(n => n.Name == "LeaveBtn").ActiveInHierarchy, "the leave confirmation shows");
                Assert.Equal("LeaveBtn", game.Game.Input.PressKey("y")?.Name);
                break;
            case WayOut.ConnectionLostPastTheTimeToLive:
                // The socket is cut while the machine stands still past the time-to-live, then it runs again.
                table.Stopped.Add(leaver);
                game.Rooms.Connection!.Abort();
                var actor = game.Rooms.LocalPlayer!.ActorNumber;
                var other = table.Games[(leaver + 1) % 4];
                await table.Until(() => other.Rooms.CurrentRoom!.Get(actor) is null, "the place run out");
                table.Stopped.Remove(leaver);
                break;
        }
    }
}
