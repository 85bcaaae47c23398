namespace Zelmar.EndToEnd.Tests;

/// <summary>The home screen in the real program, with the desktop's own platform layers and store.</summary>
public class HomeProgramTests
{
    [Fact]
    public void Home_opens_the_slot_machine_below_500_coins_and_keeps_the_sound_choice()
    {
        using var game = new GameProcess();
        var first = game.RunScript("""
            wait 0.2
            tap Home/background/HomeBtn/topBar/soundSwitch
            expect-key Muted int 1
            # Below 500 coins the slot machine opens by itself; offline, the video asks for a connection.
            wait-until Home/background/SlotBtn active true 7
            wait 0.2
            tap Home/background/SlotBtn/box/TrAdsBtn
            expect Home/background/SlotBtn/box/MessageConnect active true
            expect Home/background/SlotBtn/box/TryBtn active false
            """, "--scene", "Home");
        Assert.True(first.ExitCode == 0, first.ToString());

        var second = game.RunScript("""
            wait 0.2
            expect Home/background/HomeBtn/topBar/soundSwitch/audioOffIcon active true
            expect-key Muted int 1
            """, "--scene", "Home");
        Assert.True(second.ExitCode == 0, second.ToString());
    }
}
