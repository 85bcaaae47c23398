using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Server.Tests.Lobby;
using Zelmar.Table;

namespace Zelmar.Server.Tests.Table;

/// <summary>Seats whose first deck contact comes before the master's deal has reached their machine.</summary>
[Collection(FourAtTheTable.Collection)]
public class EarlyDeckContactTests
{
    [Fact]
    public async Task Seats_that_touch_the_deck_before_the_masters_deal_arrives_take_the_masters_hands_and_no_machine_ever_shows_another()
    {
        var held = false;
        var released = false;
        var earlyAsks = 0;
        var differing = new List<string>();
        void EachFrame(FourAtTheTable t)
        {
            var master = t.Games[0];
            // The master's machine stands still from the table's opening (a slow machine), so the three
            // others make their seats and touch their decks before any deal has come from it.
            if (!held && master.Game.Scenes.Active?.Index == SceneNames.OnlineTableIndex)
            {
                held = true;
                t.Stopped.Add(0);
            }
            var others = t.Games.Skip(1).ToList();
            if (held && !released && others.All(g => FourAtTheTable.LocalSeat(g) is { AskedForHand: true, cardsStngs.Dealt: false }))
            {
                earlyAsks = others.Sum(g => FourAtTheTable.Seats(g).Count(s => s is { AskedForHand: true, cardsStngs.Dealt: false }));
                released = true;
                t.Stopped.Remove(0);
            }
            if (held)
                differing.AddRange(HandsUnlikeTheMasters(t));
        }

        // The master's deal: a room that deals itself is another test.
        await using var table = await FourAtTheTable.StartAsync(seed: 4, eachFrame: EachFrame, hideHands: false);
        table.EachFrame = null;
        Assert.True(released, "the master's machine was held back and let go");
        // Each of the three machines had at least its own seat ask for its hand before the deal was there.
        Assert.True(earlyAsks >= 3, $"{earlyAsks} seats asked early");
        Assert.Empty(differing);
        var hands = table.Hands();
        Assert.All(hands, h => Assert.Equal(hands[0], h));
        Assert.DoesNotContain("-,-,-,-", hands[0]);

        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        var winner = await table.RoundEndAsync();
        table.AssertBooked(before, winner, [0, 1, 2, 3]);
    }

    [Fact]
    public async Task Where_the_room_deals_each_machine_takes_its_own_hand_from_any_seats_stream_whenever_its_deck_contact_came_and_never_shows_another_seats_card()
    {
        var held = false;
        var released = false;
        var earlyAsks = 0;
        var shown = new List<string>();
        void EachFrame(FourAtTheTable t)
        {
            // The master's machine stands still from the table's opening, so no stream comes from it and the
            // first seat of the others touches its deck before any frame has brought its cards.
            if (!held && t.Games[0].Game.Scenes.Active?.Index == SceneNames.OnlineTableIndex)
            {
                held = true;
                t.Stopped.Add(0);
            }
            var others = t.Games.Skip(1).ToList();
            earlyAsks = Math.Max(earlyAsks, others.Count(g => FourAtTheTable.LocalSeat(g) is { AskedForHand: true, cardsStngs.Dealt: false }));
            if (held && !released && others.All(g => FourAtTheTable.LocalSeat(g) is { known: true }))
            {
                released = true;
                t.Stopped.Remove(0);
            }
            if (held)
                shown.AddRange(CardsNotItsOwn(t));
        }

        await using var table = await FourAtTheTable.StartAsync(seed: 4, eachFrame: EachFrame);
        table.EachFrame = null;
        Assert.True(table.HandsHidden, "the room keeps the hands");
        Assert.True(released, "the master's machine was held back and let go");
        Assert.True(earlyAsks >= 1, "a seat asked for its hand before any stream had brought it");
        Assert.Empty(shown);

        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        var winner = await table.RoundEndAsync();
        table.AssertBooked(before, winner, [0, 1, 2, 3]);
    }

    /// <summary>Before any pass, a card picture that a machine shows at a seat that is not its own, or a card of its own other than the room dealt.</summary>
    private static IEnumerable<string> CardsNotItsOwn(FourAtTheTable table)
    {
        if (table.Games[0].Rooms.CurrentRoom is null || table.Games.Any(g => FourAtTheTable.Seats(g).Any(s => s is { fakeSendCard: not null })))
            yield break;
        var deal = table.RoomDeal();
        for (var machine = 0; machine < table.Games.Count; machine++)
            foreach (var seat in FourAtTheTable.Seats(table.Games[machine]))
            {
                if (seat is null || !seat.known)
                    continue;
                var faces = seat.cardsImgs.Take(4).Select(i => i.Node.ActiveSelf ? i.Picture : "-").ToList();
                var expected = seat.IsLocalSeat
                    ? deal.Skip(4 * seat.playerId).Take(4).Select(id => seat.cardsSprites[id]).ToList()
                    : seat.hideImgs.Take(4).Select(b => b.Picture).ToList();
                if (!faces.SequenceEqual(expected))
                    yield return $"machine {machine}, seat {seat.playerId}: {string.Join(",", faces)}, expected {string.Join(",", expected)}";
            }
    }

    /// <summary>Every seat copy on every machine that shows cards shows the master's deal for that seat (before any pass).</summary>
    private static IEnumerable<string> HandsUnlikeTheMasters(FourAtTheTable table)
    {
        var master = table.Games[0];
        if (master.Game.Scenes.Active is not { Index: SceneNames.OnlineTableIndex } scene
            || SceneSearch.First<TableRound>(scene) is not { Round: { HasDeal: true } round }
            || SceneSearch.First<DeckObject>(scene) is not { Dealt: true } deck)
            yield break;
        for (var machine = 0; machine < table.Games.Count; machine++)
            foreach (var seat in FourAtTheTable.Seats(table.Games[machine]))
            {
                if (seat is null || !Enumerable.Range(0, 5).Any(seat.HoldsCardIn))
                    continue;
                var expected = string.Join(",", Enumerable.Range(0, 4).Select(k => deck.cardsSprits[round.HandCard(seat.playerId, k)]));
                var shown = string.Join(",", seat.cardsImgs.Take(4).Select(i => i.Node.ActiveSelf ? i.Picture : "-"));
                if (shown != expected)
                    yield return $"machine {machine}, seat {seat.playerId}: {shown}, the master dealt {expected}";
            }
    }
}
