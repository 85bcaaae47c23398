using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Online.Table;
using Zelmar.Profile;
using Zelmar.Server.Tests.Lobby;
using Zelmar.Table;

namespace Zelmar.Server.Tests.Table;

/// <summary>
/// What the online table shares with the bot table's controls: the waiting overlay goes once the four
/// seats are there, Escape never leaves by itself, the clock
/// shows over the pages that cover the hand, and the picture a player chose (a bought character too) is
/// what the other machines show.
/// </summary>
[Collection(FourAtTheTable.Collection)]
public class OnlineTableControlsTests
{
    private static Node Clock(LobbyGame game) => game.Game.Scenes.FindNode($"{SceneNames.OnlineTable}/turnClock/TurnClock")!;

    private static TurnClockOverlay Overlay(LobbyGame game) => game.Game.Scenes.FindNode($"{SceneNames.OnlineTable}/turnClock")!.Get<TurnClockOverlay>()!;

    private static UiManager Leave(LobbyGame game) => game.Game.Scenes.Active!.AllNodes().Select(n => n.Get<UiManager>()).First(m => m is not null)!;

    private static void Press(LobbyGame game, string key) =>
        Assert.True(game.Game.Input.PressKey(key) is not null, $"a button answers the key {key}");

    [Fact]
    public async Task The_waiting_overlay_goes_Escape_asks_before_leaving_and_the_clock_shows_over_a_page_on_the_players_turn_with_the_last_three_seconds_cued()
    {
        await using var table = await FourAtTheTable.StartAsync(seed: 11);
        table.Scripted.Clear();
        var before = table.Games.Select(FourAtTheTable.Record).ToList();
        var user = table.Games.First(g => FourAtTheTable.LocalSeat(g) is { } s && s.playerTurn == s.playerId);
        var waiting = table.Games.First(g => g != user);
        var leave = Leave(waiting);

        // The waiting overlay goes on every machine once the four seats are there: each owner hides it once, for all.
        await table.Until(() => table.Games.All(g => !g.Game.Scenes.FindNode($"{SceneNames.OnlineTable}/hud/LoadingConnected")!.ActiveSelf),
            "the waiting overlay gone everywhere", script: false);
        Assert.Equal(4, table.Sent("TimeShow"));

        // Escape with nothing open shows the confirmation, a second one takes it away; a page open is closed first.
        Press(waiting, "escape");
        table.Frame(script: false);
        Assert.True(leave.LeaveBtn!.ActiveInHierarchy, "the leave confirmation shows");
        Press(waiting, "escape");
        table.Frame(script: false);
        Assert.False(leave.LeaveBtn.ActiveInHierarchy);
        Press(waiting, "m");
        table.Frame(script: false);
        Press(waiting, "escape");
        table.Frame(script: false);
        Assert.False(waiting.Game.Scenes.FindNode($"{SceneNames.OnlineTable}/controls/CardPage")!.ActiveSelf, "the page closed");
        Assert.False(leave.LeaveBtn.ActiveInHierarchy, "closing the page asks nothing");
        Assert.Equal(SceneNames.OnlineTableIndex, waiting.Game.Scenes.Active?.Index);

        // The player on turn opens the magic cards: the ring and the seconds show above the page; on a
        // machine whose player is not on turn the clock stays away.
        Assert.False(Clock(user).ActiveSelf);
        Press(user, "m");
        var seat = FourAtTheTable.LocalSeat(user)!;
        await table.Until(() => seat.turnTimer <= 7.9f, "two seconds of the turn", script: false);
        Assert.True(Clock(user).ActiveInHierarchy, "the clock over the page");
        Assert.Equal("8", Clock(user).Find("seconds")!.Text!.Content);
        Assert.InRange(Clock(user).Find("ring")!.Image!.FillAmount, 0.75f, 0.85f);
        Press(waiting, "m");
        table.Frame(script: false);
        Assert.False(Clock(waiting).ActiveSelf, "no clock for a player who is not on turn");

        // The last three seconds are cued once each, the clock pulses, then the automatic pass comes.
        await table.Until(() => seat.turnTimer <= 2.9f, "the last three seconds", script: false);
        Assert.Equal(1, Overlay(user).CuesSounded);
        Assert.True(Clock(user).Rect.Scale > 1f, "the clock pulses");
        var turn = seat.playerId;
        await table.Until(() => seat.playerTurn != turn, "the automatic pass", script: false);
        Assert.Equal(3, Overlay(user).CuesSounded);
        Assert.False(Clock(user).ActiveSelf);

        Assert.Equal(before, table.Games.Select(FourAtTheTable.Record).ToList());
        Assert.All(table.Games, g => Assert.Equal(SceneNames.OnlineTableIndex, g.Game.Scenes.Active?.Index));
    }

    [Fact]
    public async Task A_bought_character_chosen_as_the_players_picture_shows_at_their_seat_on_every_machine()
    {
        const int character = 3;
        var picture = Pictures.CharacterPicture(character);
        await using var table = await FourAtTheTable.StartAsync(seed: 12, inLobby: (machine, game) =>
        {
            if (machine != 3)
                return;
            // Bought in the store and chosen on the settings page; the lobby hands the stored choice to the table.
            Keys.Character(character).SetOwned(game.Game.Store);
            Keys.PlayerPic.Set(game.Game.Store, picture);
            game.Game.Shared<ProcessValues>().Veteran.playerPicId = Keys.PlayerPic.Get(game.Game.Store);
        });
        var seatId = FourAtTheTable.SeatIdOf(3);
        await table.Until(() => table.Games.All(g => FourAtTheTable.Seats(g)[seatId]!.myPic!.Picture == Pictures.ProfilePicture(picture)),
            "the character at seat 3 on every machine", script: false);
        Assert.All(table.Games, g => Assert.Equal(picture, FourAtTheTable.Seats(g)[seatId]!.picId));
        // Every seat shows its owner's name on every machine, the last to arrive too.
        var names = table.Games.Select(g => Keys.PlayerName.Get(g.Game.Store)).ToList();
        Assert.All(table.Games, g => Assert.Equal(names, FourAtTheTable.Seats(g).Select(s => s!.myNameText!.Content).ToList()));
        Assert.All(table.Games, g => Assert.DoesNotContain(FourAtTheTable.Seats(g).Where(s => s!.playerId != seatId),
            s => s!.myPic!.Picture == Pictures.ProfilePicture(picture)));
    }
}
