using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.Tests.Engine;

namespace Zelmar.Tests.Table;

public class VeteranTests
{
    /// <param name="coins">The stored balance.</param>
    /// <param name="loginCoins">The login page's copy of the balance, made earlier in the run; the stored balance by default.</param>
    private static (Game Game, Veteran Veteran, Button Play, Node Message) Lobby(int level, float coins, float? loginCoins = null)
    {
        Button? play = null;
        Node? message = null;
        Veteran? veteran = null;
        var game = TestGames.Create(s =>
        {
            s.Add("Lobby", scene =>
            {
                var node = scene.Add(Veteran.CreateNode());
                veteran = node.Get<Veteran>()!;
                veteran.amountText = node.Add(new Text());
                veteran.Play = node.AddChild(new Node("Play")).Add(new Button());
                veteran.playBtn = node.AddChild(new Node("playBtn")).Add(new Button());
                message = node.AddChild(new Node("MessageMoney"));
                message.SetActive(false);
                veteran.MessageMoney = message;
                play = veteran.Play;
            });
            s.Add("Other", scene => scene.Add(new Node("x")));
        });
        var values = game.Shared<ProcessValues>();
        values.HomePage.amountLvlHome = level;
        values.LoginPage.CoinsLoginPage = loginCoins ?? coins;
        Keys.PCoins.Set(game.Store, coins);
        game.Scenes.Load("Lobby");
        game.RunFrame(TestGames.Frame);
        return (game, veteran!, play!, message!);
    }

    [Fact]
    public void The_stake_selector_starts_at_the_home_level_and_is_kept_across_loads_under_its_tag()
    {
        var (game, veteran, _, _) = Lobby(2, 60_000);
        Assert.Equal(50_000, veteran.currentAmount);
        Assert.Equal("50K", veteran.amountText!.Content);

        game.Scenes.Load("Other");
        game.RunFrame(TestGames.Frame);
        Assert.Same(veteran, Veteran.Find(game));
        Assert.Equal("NetManager", veteran.Node.Tag);

        Veteran.DestroyCurrent(game);
        Assert.Null(Veteran.Find(game));
    }

    [Fact]
    public void Stepping_up_to_a_stake_the_balance_cannot_cover_locks_play_and_stepping_back_unlocks_it()
    {
        var (game, veteran, play, message) = Lobby(2, 60_000);
        veteran.OnNext();
        Assert.Equal("100K", veteran.amountText!.Content);
        Assert.False(play.Interactable);
        Assert.False(veteran.playBtn!.Interactable);
        Assert.True(message.ActiveSelf);
        game.RunSeconds(3.05);
        Assert.False(message.ActiveSelf);

        veteran.OnPrevios();
        Assert.Equal("50K", veteran.amountText.Content);
        Assert.True(play.Interactable);
        Assert.True(veteran.playBtn.Interactable);
    }

    public static TheoryData<string, int, float, float, string, int, bool> GateCases => new()
    {
        // 2 000 coins: Bronze, up twice, down once shows 5K, which the balance cannot cover.
        { "down onto a stake still beyond the balance", 0, 2_000f, 2_000f, "++-", 5_000, false },
        { "down onto a stake the balance covers", 0, 6_000f, 6_000f, "++-", 5_000, true },
        // A win earlier in the run: the login page's copy is older than the stored balance.
        { "a win since the login page read the balance", 0, 5_100f, 2_000f, "+", 5_000, true },
        { "a loss since the login page read the balance", 1, 4_900f, 6_000f, "+-", 5_000, false },
        { "entering the lobby at a stake beyond the balance", 2, 10_000f, 60_000f, "", 50_000, false },
        { "a balance that is not a number counts as none", 0, float.NaN, 2_000f, "", 500, false },
        { "exactly the stake", 1, 5_000f, 0f, "+-", 5_000, true },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void Play_and_the_room_buttons_follow_the_balance_the_player_has_now_at_every_step(
        string why, int level, float coins, float loginCoins, string steps, int stake, bool usable)
    {
        var (_, veteran, play, _) = Lobby(level, coins, loginCoins);
        foreach (var step in steps)
            if (step == '+') veteran.OnNext(); else veteran.OnPrevios();
        Assert.Equal(stake, veteran.currentAmount);
        Assert.True((usable, usable) == (play.Interactable, veteran.playBtn!.Interactable), why);
    }

    [Fact]
    public void Stepping_down_onto_a_stake_still_out_of_reach_shows_the_message_for_three_seconds()
    {
        var (game, veteran, _, message) = Lobby(0, 2_000f);
        veteran.OnNext();
        veteran.OnNext();
        game.RunSeconds(1.5);
        veteran.OnPrevios();
        Assert.True(message.ActiveSelf);
        game.RunSeconds(2.0);
        Assert.True(message.ActiveSelf);
        game.RunSeconds(1.1);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void Stepping_past_either_end_does_nothing()
    {
        var (_, veteran, _, _) = Lobby(5, 1e9f);
        veteran.OnNext();
        Assert.Equal(1_000_000, veteran.currentAmount);
        var (_, low, _, _) = Lobby(0, 1e9f);
        low.OnPrevios();
        Assert.Equal(500, low.currentAmount);
    }

    [Fact]
    public void A_table_entered_without_a_lobby_gets_one_kept_stake_selector_at_the_stake_asked_for()
    {
        var table = BotTable.Open(stake: 2000);
        Assert.Equal(2000, table.Veteran!.currentAmount);
        Zelmar.Bots.TableEntry.PrepareWithoutLobby(table.Game, Zelmar.Bots.BotTableMode.Online, 8000);
        table.Frames();
        Assert.Single(table.Game.Scenes.FindAllWithTag(Veteran.TagName));
        Assert.Equal(8000, table.Veteran!.currentAmount);
        Assert.True(Keys.OnlineGame.Has(table.Store));
        Assert.False(Keys.OfflineGame.Has(table.Store));
    }
}
