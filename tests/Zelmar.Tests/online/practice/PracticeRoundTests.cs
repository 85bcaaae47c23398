using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Online.Practice;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.Table;
using Zelmar.Flow;

namespace Zelmar.Tests.Online.Practice;

public class PracticeRoundTests
{
    private const double Tolerance = 2.5 * PracticeTable.Frame;

    [Fact]
    public void The_seats_arrive_at_2_3_4_and_5_seconds_as_the_player_and_Player_1_to_3_all_with_picture_0()
    {
        var table = new PracticeTable();
        var counts = new List<int>();
        foreach (var at in new[] { 1.9, 2.1, 3.1, 4.1, 5.1 })
        {
            table.Run(at - table.Game.Time);
            counts.Add(table.SeatCount);
        }
        Assert.Equal([0, 1, 2, 3, 4], counts);
        string[] names = [PracticeTable.GuestName, "Player 1", "Player 2", "Player 3"];
        for (var id = 0; id < 4; id++)
        {
            Assert.Equal(names[id], table.Seat(id).myNameText!.Content);
            Assert.Equal(Pictures.Avatars[0], table.Seat(id).myPic!.Picture);
        }
        Assert.False(table.Game.Scenes.FindNode("ExperGame/hud/LoadingConnected")!.ActiveSelf);
    }

    [Fact]
    public void Without_a_tap_no_card_of_the_player_is_ever_passed_and_the_ring_stays_full()
    {
        var table = new PracticeTable();
        table.RunUntilFourSeats();
        var hand = table.Hand(0);
        table.Run(120);
        Assert.Equal(hand, table.Hand(0));
        Assert.Equal(0, table.Seat(0).playerTurn);
        Assert.Equal(1f, table.Seat(0).turnImg!.FillAmount);
        Assert.True(table.Seat(0).Arrow1!.ActiveSelf);
    }

    /// <summary>
    /// The fixed deal's promise: a player who passes slot C at every turn reaches four alike and claims. On the
    /// way the scripted seats pass from slot C 2, 3 and 2 seconds after their card arrives and never hold four
    /// alike; the claim opens with the second arrow a second after the fourth card; the result follows two
    /// seconds after the claim; the round is recorded as one played and one won, and no coin changes.
    /// </summary>
    [Fact]
    public void Passing_slot_C_at_every_turn_reaches_four_alike_and_the_claim()
    {
        var table = new PracticeTable(profile: store =>
        {
            Keys.TotalPlayed.Set(store, 40);
            Keys.TotalWins.Set(store, 12);
        });
        table.RunUntilFourSeats();
        Assert.Equal([0, 0, 1, 0, -1], table.Hand(0));

        var passes = new List<(int Seat, double At)>();
        var arrivals = new List<(int Seat, double At)>();
        var held = Enumerable.Range(0, 4).Select(table.Held).ToArray();
        var hands = Enumerable.Range(0, 4).Select(table.Hand).ToArray();
        double? fourAlikeAt = null;
        var claim = table.Seat(0).claimButton!;
        for (var frame = 0; frame < 60 * 120 && !claim.Interactable; frame++)
        {
            // The player passes slot C whenever on turn, except with four alike in hand: then they wait for the claim.
            if (table.Seat(0).playerTurn == 0 && table.Seat(0).HoldsCardIn(PracticeDeal.GuidedSlot) && !table.Seat(0).HoldsFourAlike())
            {
                table.TapSlot(PracticeDeal.GuidedSlot);
                Assert.False(table.Seat(0).Arrow1!.ActiveSelf);
            }
            table.Frames();
            for (var id = 0; id < 4; id++)
            {
                var now = table.Held(id);
                if (now < held[id])
                {
                    passes.Add((id, table.Game.Time));
                    // Every pass, scripted or the player's, is the card in slot C.
                    Assert.Equal(-1, table.Hand(id)[PracticeDeal.GuidedSlot]);
                    Assert.True(hands[id][PracticeDeal.GuidedSlot] >= 0);
                }
                else if (now > held[id])
                {
                    arrivals.Add((id, table.Game.Time));
                }
                held[id] = now;
                hands[id] = table.Hand(id);
                if (id > 0)
                    Assert.False(table.Seat(id).HoldsFourAlike(), $"seat {id} holds four alike");
            }
            if (fourAlikeAt is null && table.Seat(0).HoldsFourAlike())
                fourAlikeAt = table.Game.Time;
        }

        Assert.True(claim.Interactable, "the claim never opened");
        Assert.NotNull(fourAlikeAt);
        Assert.Equal([0, 0, 0, 0, -1], table.Hand(0));
        Assert.Equal(1.0, table.Game.Time - fourAlikeAt.Value, Tolerance);
        Assert.True(table.Seat(0).Arrow2!.ActiveSelf);
        // One round of passes: the player, then seats 1, 2 and 3, each after its thinking time from its arrival.
        Assert.Equal([0, 1, 2, 3], passes.Select(p => p.Seat));
        double[] thinking = [2, 3, 2];
        for (var id = 1; id <= 3; id++)
        {
            var arrived = arrivals.First(a => a.Seat == id).At;
            var passed = passes.First(p => p.Seat == id).At;
            Assert.Equal(thinking[id - 1], passed - arrived, Tolerance);
        }
        Assert.Equal(table.Seat(0).cardsSprites[0], table.Seat(0).cardsImgs[PracticeDeal.GuidedSlot].Picture);

        Assert.Equal(TapOutcome.Clicked, table.Game.Input.Tap(claim.Node));
        Assert.False(table.Seat(0).Arrow2!.ActiveSelf);
        Assert.True(table.Seat(0).hand!.ActiveSelf);
        table.Run(MainPlayersExper.ResultDelaySeconds - 0.1);
        Assert.False(table.Result.ActiveSelf);
        Assert.Equal(40, Keys.TotalPlayed.Get(table.Store));
        table.Run(0.2);
        Assert.True(table.Result.ActiveSelf);
        Assert.Equal(PracticeTable.GuestName, table.Game.Scenes.FindNode("ExperGame/hud/afterWin/winningCanvas/box/PlayerName")!.Text!.Content);
        Assert.Equal((1, 1), (Keys.TotalPlayed.Get(table.Store), Keys.TotalWins.Get(table.Store)));
        Assert.Equal(2000f, Keys.PCoins.Get(table.Store));
        Assert.DoesNotContain(table.Game.Scenes.Find(SceneNames.ExperGame)!.AllNodes(), n => n.Tag == TableTags.WinGo);

        Assert.Equal(TapOutcome.Clicked, table.Game.Input.Tap(table.Game.Scenes.FindNode("ExperGame/hud/afterWin/winningCanvas/box/homeButton")));
        table.Frames(2);
        Assert.Equal([SceneNames.Home], table.Game.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Slot_C_passes_with_the_card_sound_and_takes_the_arrow_away_any_other_slot_passes_nothing_and_leaves_it()
    {
        var other = new PracticeTable();
        other.RunUntilFourSeats();
        var before = other.Hand(0);
        foreach (var slot in new[] { 0, 1, 3 })
            other.TapSlot(slot);
        other.Frames();
        Assert.Equal(before, other.Hand(0));
        Assert.Equal(4, other.Held(0));
        Assert.Empty(other.Audio.Heard);
        Assert.True(other.Seat(0).Arrow1!.ActiveSelf);

        var guided = new PracticeTable();
        guided.RunUntilFourSeats();
        guided.TapSlot(PracticeDeal.GuidedSlot);
        guided.Frames();
        Assert.Equal(-1, guided.Hand(0)[PracticeDeal.GuidedSlot]);
        Assert.Equal([guided.Seat(0).CardSound], guided.Audio.Heard);
        Assert.False(guided.Seat(0).Arrow1!.ActiveSelf);
        // The scripted seats' passes sound too, whatever the sound setting.
        Keys.Muted.Set(guided.Store, 1);
        guided.Run(2.1);
        Assert.Equal(2, guided.Audio.Heard.Count);
    }

    [Fact]
    public void A_tap_on_slot_C_before_all_four_seats_are_there_passes_nothing_and_keeps_the_arrow()
    {
        var table = new PracticeTable();
        table.Run(2.1);
        Assert.Equal(1, table.SeatCount);
        table.TapSlot(PracticeDeal.GuidedSlot);
        table.Frames();
        Assert.Equal(4, table.Held(0));
        Assert.True(table.Seat(0).Arrow1!.ActiveSelf);
    }

    [Fact]
    public void Every_practice_round_deals_the_same_hands_whatever_pictures_it_draws()
    {
        var hands = new List<string>();
        var pictures = new HashSet<string>();
        foreach (var seed in new[] { 1, 2, 3 })
        {
            var table = new PracticeTable(seed);
            table.RunUntilFourSeats();
            hands.Add(string.Join("|", Enumerable.Range(0, 4).Select(id => string.Join(",", table.Seat(id).fourCardsId))));
            pictures.Add(string.Join(",", table.Seat(0).cardsSprites));
        }
        Assert.Single(hands.Distinct());
        Assert.Equal(string.Join("|", PracticeDeal.SixteenIds.Chunk(4).Select(h => string.Join(",", h))), hands[0]);
        Assert.True(pictures.Count > 1, "the pictures should be drawn anew");
    }
}
