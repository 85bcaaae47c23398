using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.Tests.Economy.Home;
using Zelmar.Flow;

namespace Zelmar.Tests.Shell;

public class SoundAndProfileTests
{
    [Fact]
    public void Toggling_the_sound_twice_restores_muted_0_and_volume_1()
    {
        var home = new HomeFixture();
        var toggle = home.Node("background/HomeBtn/topBar/soundSwitch");
        Assert.Equal(1f, home.Audio.MasterVolume);
        Assert.True(toggle.Find("audioOnIcon")!.ActiveSelf);
        Assert.False(toggle.Find("audioOffIcon")!.ActiveSelf);

        home.Tap(toggle);
        Assert.Equal(1, Keys.Muted.Get(home.Store));
        Assert.Equal(0f, home.Audio.MasterVolume);
        Assert.False(toggle.Find("audioOnIcon")!.ActiveSelf);
        Assert.True(toggle.Find("audioOffIcon")!.ActiveSelf);

        home.Tap(toggle);
        Assert.Equal(0, Keys.Muted.Get(home.Store));
        Assert.Equal(1f, home.Audio.MasterVolume);
        Assert.True(toggle.Find("audioOnIcon")!.ActiveSelf);
    }

    [Fact]
    public void The_sound_choice_holds_on_the_next_screen_and_the_next_start()
    {
        var home = new HomeFixture(s => Keys.PCoins.Set(s, 1000f));
        home.Tap("soundSwitch");
        home.Tap(home.Node("background/HomeBtn/levels/BronzeBtn"));
        home.Frames();
        Assert.Equal(SceneNames.Lobby, home.Game.Scenes.Active!.Name);
        Assert.Equal(0f, home.Audio.MasterVolume);

        var next = new HomeFixture(store: home.Store);
        Assert.Equal(0f, next.Audio.MasterVolume);
        Assert.True(next.Node("background/HomeBtn/topBar/soundSwitch/audioOffIcon").ActiveSelf);
    }

    [Fact]
    public void A_new_profile_shows_zero_statistics_and_balance()
    {
        var home = new HomeFixture();
        home.Tap("PlayerPicHome");
        home.Frames();
        Assert.True(home.Shown("PlayerPicBtn"));
        foreach (var label in new[] { "TotalPlayedTxt", "TotalWinsTxt", "TotalLossTxt", "PlayerCoinsProfile" })
            Assert.Equal("0", home.TextOf(label));
    }

    [Fact]
    public void The_profile_reads_the_statistics_once_and_the_balance_every_frame()
    {
        var home = new HomeFixture(s =>
        {
            Keys.TotalPlayed.Set(s, 12);
            Keys.TotalWins.Set(s, 5);
            Keys.TotalLoss.Set(s, 7);
            Keys.PCoins.Set(s, 1_234_567f);
        });
        home.Tap("PlayerPicHome");
        home.Frames();
        Assert.Equal("12", home.TextOf("TotalPlayedTxt"));
        Assert.Equal("5", home.TextOf("TotalWinsTxt"));
        Assert.Equal("7", home.TextOf("TotalLossTxt"));
        Assert.Equal("5", home.Node("background/PlayerPicBtn/box/TotalWinStarTxt").Text!.Content);
        Assert.Equal("1.2M", home.TextOf("PlayerCoinsProfile"));

        Keys.TotalPlayed.Set(home.Store, 13);
        Keys.PCoins.Set(home.Store, 2000f);
        home.Frames();
        Assert.Equal("12", home.TextOf("TotalPlayedTxt"));
        Assert.Equal("2K", home.TextOf("PlayerCoinsProfile"));
        home.Tap(home.Node("background/PlayerPicBtn/box/closeButton"));
        Assert.False(home.Shown("PlayerPicBtn"));
    }
}
