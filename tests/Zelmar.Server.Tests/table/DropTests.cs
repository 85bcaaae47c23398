using Zelmar.Flow;

namespace Zelmar.Server.Tests.Table;

/// <summary>Machines that drop mid-round without leaving: killed, cut and back in time, or back too late.</summary>
[Collection(FourAtTheTable.Collection)]
public class DropTests
{
    [Fact]
    public async Task A_machine_killed_mid_round_is_played_by_the_master_and_the_round_ends_for_the_others_with_a_claim()
    {
        await using var table = await FourAtTheTable.StartAsync(seed: 6, ttlMs: 1500);
        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        // Killed: its game runs no more, and its socket goes as a dying process's does.
        table.Stopped.Add(3);
        table.Games[3].Rooms.Connection!.Abort();

        var winner = await table.RoundEndAsync();
        Assert.NotEqual(3, winner);
        table.AssertBooked(before, winner, [0, 1, 2]);
        Assert.Null(table.Games[0].Rooms.CurrentRoom!.Get(4));
    }

    [Fact]
    public async Task A_socket_cut_mid_round_comes_back_within_the_time_to_live_and_the_machine_plays_on_with_the_same_hands()
    {
        await using var table = await FourAtTheTable.StartAsync(seed: 7);
        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        var cut = table.Games[2];

        cut.Rooms.Connection!.Abort();
        table.Frame();
        Assert.True(cut.Rooms.IsReconnecting);
        Assert.True(cut.Game.Scenes.FindNode("Online/pages/reconnecting")!.ActiveInHierarchy);
        await table.Until(() => cut.Rooms.InRoom, "back in the room");
        Assert.False(cut.Game.Scenes.FindNode("Online/pages/reconnecting")!.ActiveInHierarchy);
        Assert.Equal(3, cut.Rooms.LocalPlayer!.ActorNumber);

        var winner = await table.RoundEndAsync();
        table.AssertBooked(before, winner, [0, 1, 2, 3]);
        var hands = table.Hands();
        Assert.All(hands, h => Assert.Equal(hands[0], h));
    }

    [Fact]
    public async Task A_machine_away_for_longer_than_the_time_to_live_is_a_leaver_when_it_comes_back_and_goes_home_with_a_loss()
    {
        await using var table = await FourAtTheTable.StartAsync(seed: 8, ttlMs: 1000);
        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        var away = table.Games[1];

        // The socket is cut while the machine stands still (a frozen or sleeping computer) past the time-to-live.
        table.Stopped.Add(1);
        away.Rooms.Connection!.Abort();
        await table.Until(() => table.Games[0].Rooms.CurrentRoom!.Get(2) is null, "the place run out");
        table.Stopped.Remove(1);
        await table.Until(() => away.Game.Scenes.Active?.Name == SceneNames.Home, "the late machine at home");
        Assert.Equal((before[1].Coins - FourAtTheTable.Stake, before[1].Played + 1, before[1].Wins, before[1].Losses + 1), FourAtTheTable.Record(away));
        table.Stopped.Add(1);

        var winner = await table.RoundEndAsync();
        Assert.NotEqual(1, winner);
        table.AssertBooked(before, winner, [0, 2, 3]);
    }
}
