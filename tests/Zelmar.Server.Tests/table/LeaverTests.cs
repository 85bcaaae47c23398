using Zelmar.Rules;
using Zelmar.Flow;
using Zelmar.Platform;
using Zelmar.Services;

namespace Zelmar.Server.Tests.Table;

/// <summary>Players who leave, drop or are killed mid-round: the round goes on for the others and ends with a claim; nothing is lost.</summary>
[Collection(FourAtTheTable.Collection)]
public class LeaverTests
{
    [Theory]
    [InlineData(2, 4)]  // a player leaves
    [InlineData(0, 5)]  // the master leaves after the deal: the next master takes its seat over
    public async Task A_player_who_leaves_books_a_loss_and_goes_home_and_the_master_plays_their_seat_until_another_seat_claims(int leaver, int seed)
    {
        await using var table = await FourAtTheTable.StartAsync(seed);
        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        table.Scripted.Remove(leaver);

        table.Leave(leaver);
        var gone = table.Games[leaver];
        await table.Until(() => gone.Game.Scenes.Active?.Name == SceneNames.Home, "the leaver at home");
        Assert.Equal((before[leaver].Coins - FourAtTheTable.Stake, before[leaver].Played + 1, before[leaver].Wins, before[leaver].Losses + 1), FourAtTheTable.Record(gone));
        Assert.Equal(RoomClientState.Disconnected, gone.Rooms.State);
        table.Stopped.Add(leaver);

        var winner = await table.RoundEndAsync();
        Assert.NotEqual(leaver, winner);
        var others = Enumerable.Range(0, 4).Where(i => i != leaver).ToList();
        var master = others.Single(i => table.Games[i].Rooms.IsMasterClient);
        Assert.Equal(leaver == 0 ? 1 : 0, master);
        // The leaver's seat was played from the master's machine: by the clock, one CardClick a pass.
        Assert.True(table.Games[master].Game.Shared<Zelmar.Online.Table.SentSeatCalls>()["CardClick"] >= 1, "the master passed for the leaver");
        table.AssertBooked(before, winner, others);
        var hands = others.Select(i => table.Hands()[i]).ToList();
        Assert.All(hands, h => Assert.Equal(hands[0], h));
    }

    [Fact]
    public async Task When_every_other_player_leaves_the_master_plays_their_seats_and_its_player_sees_every_card_passed_to_it()
    {
        await using var table = await FourAtTheTable.StartAsync(seed: 4);
        Assert.True(table.HandsHidden);
        var master = table.Games[0];
        foreach (var leaver in new[] { 1, 2, 3 })
        {
            table.Scripted.Remove(leaver);
            table.Leave(leaver);
            var gone = table.Games[leaver];
            await table.Until(() => gone.Game.Scenes.Active?.Name == SceneNames.Home, $"machine {leaver} at home");
            table.Stopped.Add(leaver);
        }
        // Seat 3 is played from the master's machine without knowing its cards. What it passes to the master's
        // own seat lands as a back, and with no other machine left the room alone can name it; a back left
        // standing never counts toward four alike, and the player waits (the clock would pass for it at 10 s).
        var framesOnTurnWithABack = 0;
        table.EachFrame = _ =>
        {
            if (FourAtTheTable.LocalSeat(master) is { } own && own.playerTurn == own.playerId
                && Enumerable.Range(0, 5).Any(s => own.CardIdIn(s) == TableShape.Unknown))
                framesOnTurnWithABack++;
        };

        // Three cards of seat 3 have come to the master's seat, and it has passed after each.
        await table.Until(() => table.Sent("CmdActivation") >= 13, "three rounds of passes");

        Assert.True(framesOnTurnWithABack < 300, $"the master's player held a back on its turn for {framesOnTurnWithABack} frames");
        Assert.Empty(await table.RefusedAsync());
    }
}
