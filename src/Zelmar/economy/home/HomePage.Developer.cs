using Zelmar.Profile;
using Zelmar.UI;

namespace Zelmar.Economy.Home;

public sealed partial class HomePage
{
    // Developer operations: public, and called by no button of the game.

    public void Coins()
    {
        var login = Values.LoginPage;
        login.CoinsLoginPage += 500_000;
        Keys.PCoins.Set(Store, login.CoinsLoginPage);
    }

    public void Diamond()
    {
        var login = Values.LoginPage;
        login.DiamondLoginPage -= 1;
        Keys.PDiamond.Set(Store, login.DiamondLoginPage);
    }

    public void Win()
    {
        TotalWin = TotalCoinsInt + 9;
        Panels.SetText(levelProfile, WinsText(TotalWin));
        Keys.TotalWins.Set(Store, TotalWin);
    }

    public void Reset()
    {
        foreach (var key in new StoreKey[] { Keys.HiddenButton, Keys.PlayerNameUpdate, Keys.PCoins, Keys.PlayerPic, Keys.PlayerIDUpdate, Keys.TotalPlayed, Keys.TotalWins, Keys.TotalLoss })
            key.Delete(Store);
        ResetLevel();
    }

    public void ResetLevel()
    {
        foreach (var badge in Keys.LevelBadges)
            badge.Delete(Store);
    }
}
