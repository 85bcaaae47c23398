using Zelmar.Bots;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Table;
using Zelmar.Tests.Engine;

namespace Zelmar.Tests.Table;

public class DealTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2026)]
    public void A_deal_is_a_permutation_with_four_distinct_pictures_and_each_id_four_times_over_the_hands(int seed)
    {
        var table = BotTable.Started(seed);
        var deck = table.Seat(0).cardsStngs!;

        Assert.Equal(DeckData.Standard.SixteenIds.Order(), deck.sexteenCards.Order());
        int[] syms = [deck.cardsSymA, deck.cardsSymB, deck.cardsSymC, deck.cardsSymD];
        Assert.Equal(4, syms.Distinct().Count());
        Assert.Equal(4, deck.cardsSprits.Distinct().Count());
        for (var id = 0; id < 4; id++)
            Assert.Equal(Pictures.CardFaces[syms[id]], deck.cardsSprits[id]);

        var dealt = Enumerable.Range(0, 4).SelectMany(s => table.Seat(s).fourCardsId).ToList();
        for (var id = 0; id < 4; id++)
            Assert.Equal(4, dealt.Count(x => x == id));
        for (var s = 0; s < 4; s++)
        {
            Assert.Equal(deck.sexteenCards.Skip(4 * s).Take(4), table.Seat(s).fourCardsId);
            // The seat shows its hand in A..D with the round's pictures; E is empty.
            Assert.Equal([.. table.Seat(s).fourCardsId, -1], table.Hand(s));
        }
    }

    [Fact]
    public void With_exactly_four_pictures_every_round_uses_all_four()
    {
        var four = new DeckData(DeckData.Standard.SixteenIds, Pictures.CardFaces.Take(4).ToArray());
        var orders = new HashSet<string>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var game = TestGames.Create(s => s.Add("T", scene => scene.Add(DeckTemplate.Build<CardsSettingsOffline>(four))), seed);
            game.Scenes.Load("T");
            game.RunFrame(0f);
            var deck = game.Scenes.Find("T")!.Roots[0].Get<CardsSettingsOffline>()!;
            int[] syms = [deck.cardsSymA, deck.cardsSymB, deck.cardsSymC, deck.cardsSymD];
            Assert.Equal([0, 1, 2, 3], syms.Order());
            orders.Add(string.Join(",", syms));
        }
        Assert.True(orders.Count > 1, "the order of the four pictures is drawn at random");
    }

    [Fact]
    public void A_seat_touched_by_a_second_deck_object_keeps_the_hand_it_took()
    {
        var table = BotTable.Started(3);
        var seat = table.Seat(2);
        var hand = seat.fourCardsId.ToArray();
        var shown = table.Hand(2);
        var second = DeckTemplate.Build<CardsSettingsOffline>(DeckData.Standard);
        var deck2 = second.Get<CardsSettingsOffline>()!;
        deck2.sexteenCards = [3, 3, 3, 3, 2, 2, 2, 2, 1, 1, 1, 1, 0, 0, 0, 0];
        table.Game.Scenes.Find("Offline")!.Add(second);
        table.Frames(2);

        Assert.Same(deck2, seat.cardsStngs);
        Assert.Equal(hand, seat.fourCardsId);
        Assert.Equal(shown, table.Hand(2));
    }

    public static TheoryData<int[], string[], string> BrokenData => new()
    {
        { [0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3], [.. Pictures.CardFaces], "15 card ids instead of 16" },
        { [0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 4], [.. Pictures.CardFaces], "found 4" },
        { [0, 0, 0, 0, 0, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3], [.. Pictures.CardFaces], "card id 0 is there 5 times" },
        { [.. DeckData.Standard.SixteenIds], [.. Pictures.CardFaces.Take(3)], "has 3 pictures" },
        { [.. DeckData.Standard.SixteenIds], ["cards/face_apple", "cards/face_apple", "cards/face_pear", "cards/face_kiwi"], "repeats cards/face_apple" },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void A_table_whose_data_would_deal_a_broken_round_is_refused_with_a_clear_error(int[] ids, string[] pictures, string said)
    {
        var game = TestGames.Create(s => s.Add("Offline", scene => OfflineTableScene.Build(scene, new DeckData(ids, pictures))));
        game.Scenes.Load("Offline");

        var error = Assert.Throws<TableSetupException>(() => game.RunFrame(0f));
        Assert.Contains(said, error.Message);
        Assert.StartsWith("the table cannot be dealt", error.Message);
    }

    [Fact]
    public void The_practice_dealer_keeps_the_fixed_deal_of_its_template_and_still_draws_pictures()
    {
        int[] fixedDeal = [0, 0, 0, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 0, 1];
        var pictures = new HashSet<string>();
        for (var seed = 1; seed <= 4; seed++)
        {
            var game = TestGames.Create(s => s.Add("T", scene =>
            {
                var dealer = scene.Add(new Node("dealer"));
                dealer.Add(new GameManagerExper
                {
                    cardsSettings = () =>
                    {
                        var node = DeckTemplate.Build<CardsSettingsExper>(DeckData.Standard);
                        node.Get<CardsSettingsExper>()!.sexteenCards = [.. fixedDeal];
                        return node;
                    },
                });
            }), seed);
            game.Scenes.Load("T");
            game.RunFrame(0f);
            var deck = game.Scenes.Find("T")!.Roots.Select(r => r.Get<CardsSettingsExper>()).First(d => d is not null)!;
            Assert.Equal(fixedDeal, Enumerable.Range(0, 16).Select(i => deck.HandCard(i / 4, i % 4)));
            pictures.Add(deck.cardsSprits[0]);
        }
        Assert.True(pictures.Count > 1);
    }
}
