using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Table;

namespace Zelmar.Tests.Table;

/// <summary>The player's clock above the pages that cover the hand, and the cue of the last three seconds.</summary>
public class TurnClockTests
{
    private static Node Clock(BotTable table) => table.Game.Scenes.FindNode($"{SceneNames.Offline}/turnClock/TurnClock")!;

    private static TurnClockOverlay Overlay(BotTable table) => table.Game.Scenes.FindNode($"{SceneNames.Offline}/turnClock")!.Get<TurnClockOverlay>()!;

    [Theory]
    [InlineData("m", false)] // the magic cards
    [InlineData("c", false)] // the chat
    [InlineData("e", true)] // the emoji, at the table that looks online
    [InlineData("h", false)] // the help
    public void A_page_over_the_hand_on_the_players_turn_shows_the_clock_above_it(string opener, bool looksOnline)
    {
        var table = BotTable.Started(mode: looksOnline ? Zelmar.Bots.BotTableMode.Online : Zelmar.Bots.BotTableMode.Offline);
        Assert.Equal(0, table.Turn);
        table.Frames();
        Assert.False(Clock(table).ActiveSelf);

        Assert.NotNull(table.Game.Input.PressKey(opener));
        table.Run(2.0);
        Assert.True(Clock(table).ActiveInHierarchy);
        Assert.Equal("8", Clock(table).Find("seconds")!.Text!.Content);
        Assert.InRange(Clock(table).Find("ring")!.Image!.FillAmount, 0.75f, 0.85f);

        // Closed, the page leaves the seat's own ring in view, and the clock goes.
        table.Game.Input.PressKey("escape");
        table.Frames();
        Assert.False(Clock(table).ActiveSelf);
    }

    [Fact]
    public void The_last_three_seconds_sound_once_each_and_pulse_then_the_automatic_pass_comes()
    {
        var table = BotTable.Started();
        var audio = table.Audio;
        table.Game.Input.PressKey("m");
        table.Run(6.9);
        Assert.Equal(0, Overlay(table).CuesSounded);
        Assert.Equal(1f, Clock(table).Rect.Scale);
        var clicksBefore = audio.Heard.Count(s => s == Sounds.Click);

        table.Run(0.35);
        Assert.Equal(1, Overlay(table).CuesSounded);
        Assert.True(Clock(table).Rect.Scale > 1f, "the ring pulses");
        table.RunUntil(() => table.Turn != 0, 4);
        Assert.Equal(3, Overlay(table).CuesSounded);
        Assert.Equal(clicksBefore + 3, audio.Heard.Count(s => s == Sounds.Click));
        Assert.False(Clock(table).ActiveSelf);
    }
}
