using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Profile;
using Zelmar.Server.Tests.Lobby;
using Zelmar.Table;

namespace Zelmar.Server.Tests.Table;

/// <summary>
/// The magic cards at the online table: bought on the player's own page and booked on their profile only;
/// a card's animation shows on all four machines and goes after 1.5 s; the extra-time card's longer turn
/// shows in the player's ring everywhere; the detection card opens the other seats' cards on the player's
/// machine alone, for 7 s.
/// </summary>
[Collection(FourAtTheTable.Collection)]
public class MagicCardTests
{
    private const int Diamonds = 20;

    private static Node Animation(LobbyGame game, int card) =>
        game.Game.Scenes.FindNode($"{SceneNames.OnlineTable}/controls/AnimMagicCard{card}")!;

    private static (int Diamonds, int ExtraTime, int Detection) Owned(LobbyGame game) =>
        (Keys.PDiamond.Get(game.Game.Store), Keys.MagicCard1.Get(game.Game.Store), Keys.MagicCard2.Get(game.Game.Store));

    private static void Press(LobbyGame game, string key) =>
        Assert.True(game.Game.Input.PressKey(key) is not null, $"a button answers the key {key}");

    /// <summary>Whether this machine shows the seat's cards face up (its five backs' pictures switched off).</summary>
    private static bool FaceUp(MainPlayers seat) => seat.hideImgs.All(b => !b.Enabled);

    [Fact]
    public async Task Cards_bought_and_played_at_the_online_table_book_on_the_players_profile_and_show_on_every_machine()
    {
        await using var table = await FourAtTheTable.StartAsync(seed: 5, diamonds: Diamonds);
        table.Scripted.Clear();
        var userIndex = table.Games.FindIndex(g => FourAtTheTable.LocalSeat(g) is { } s && s.playerTurn == s.playerId);
        Assert.True(userIndex >= 0, "a seat is on turn");
        var user = table.Games[userIndex];
        var others = table.Games.Where(g => g != user).ToList();
        var seatId = FourAtTheTable.SeatIdOf(userIndex);

        // On the card page: one extra-time card (2 diamonds), one detection card (5).
        Press(user, "m");
        foreach (var key in new[] { "x", "b", "k", "j" })
            Press(user, key);
        Press(user, "escape");
        table.Frame(script: false);
        Assert.Equal((Diamonds - 7, 1, 1), Owned(user));
        Assert.All(others, g => Assert.Equal((Diamonds, 0, 0), Owned(g)));

        // The extra-time card, on turn: the animation on all four, gone again 1.5 s later after four hides.
        Press(user, "t");
        Assert.Equal((Diamonds - 7, 0, 1), Owned(user));
        var local = FourAtTheTable.LocalSeat(user)!;
        Assert.Equal(20f, local.timeToPlay);
        await table.Until(() => table.Games.All(g => Animation(g, 1).ActiveSelf), "the extra-time animation on every machine", script: false);
        await table.Until(() => table.Games.All(g => !Animation(g, 1).ActiveSelf) && table.Sent("AMagicCard1") == 4,
            "the animation hidden everywhere, each machine's hide sent", script: false);
        Assert.Equal(1, table.Sent("ATMagicCard1"));

        // Six seconds into the 20-s turn the player's ring is still about 70 % full on every machine (a 10-s turn's would be 40 %).
        await table.Until(() => local.turnTimer <= 14f, "six seconds of the turn", script: false);
        await table.Until(() => table.Games.All(g => FourAtTheTable.Seats(g)[seatId]!.turnImg!.FillAmount is > 0.6f and < 0.8f),
            "the 20-s ring on every machine", script: false);
        Assert.Equal(seatId, local.playerTurn);

        // The detection card: the others' cards open on the player's machine only, and close after 7 s.
        Press(user, "d");
        var played = user.Game.Time;
        Assert.Equal((Diamonds - 7, 0, 0), Owned(user));
        Assert.All(others, g => Assert.Equal((Diamonds, 0, 0), Owned(g)));
        await table.Until(() => table.Games.All(g => Animation(g, 2).ActiveSelf), "the detection animation on every machine", script: false);
        Assert.All(FourAtTheTable.Seats(user), s => Assert.True(FaceUp(s!), $"seat {s!.playerId} face up for the player"));
        // What the player sees there is each seat's hand as its own player holds it (where the room keeps the hands, the room's answer).
        for (var seat = 0; seat < 4; seat++)
            Assert.Equal(FourAtTheTable.Hand(FourAtTheTable.LocalSeat(table.Games[seat])!), FourAtTheTable.Hand(FourAtTheTable.Seats(user)[seat]!));
        foreach (var game in others)
            Assert.All(FourAtTheTable.Seats(game), s => Assert.Equal(s!.IsLocalSeat, FaceUp(s)));
        await table.Until(() => table.Sent("AMagicCard2") == 4 && table.Games.All(g => !Animation(g, 2).ActiveSelf), "the detection animation gone", script: false);

        await table.Until(() => FourAtTheTable.Seats(user).Count(s => FaceUp(s!)) == 1, "the others covered again", script: false);
        Assert.InRange(user.Game.Time - played, 6.9, 7.2);
        Assert.True(FaceUp(local), "the player's own cards stay face up");
        if (table.HandsHidden)
            foreach (var seat in FourAtTheTable.Seats(user).Where(s => !s!.IsLocalSeat))
                Assert.DoesNotContain(seat!.cardsImgs, i => seat.cardsSprites.Contains(i.Picture));
    }
}
