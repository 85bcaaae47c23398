using System.Globalization;
using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.UI;

namespace Zelmar.Economy.Profile;

/// <summary>
/// The profile page: the statistics, read once when the page first opens in a scene, and the balance,
/// fresh every frame. The name and picture on it are filled by the home screen and the settings page.
/// </summary>
public sealed class ProfilePage : Behaviour
{
    public int TotalPlayed, TotalWins, TotalLoss;
    public string ConvertCoins = "";

    public Node PlayerPicBtn = null!;
    public Node TotalPlayedTxt = null!, TotalWinsTxt = null!, TotalLossTxt = null!, TotalWinStarTxt = null!, PlayerCoinsProfile = null!;

    protected internal override void Start()
    {
        var store = Game.Store;
        TotalPlayed = Keys.TotalPlayed.Get(store);
        TotalWins = Keys.TotalWins.Get(store);
        TotalLoss = Keys.TotalLoss.Get(store);
        Panels.SetText(TotalPlayedTxt, TotalPlayed.ToString(CultureInfo.InvariantCulture));
        Panels.SetText(TotalWinsTxt, TotalWins.ToString(CultureInfo.InvariantCulture));
        Panels.SetText(TotalLossTxt, TotalLoss.ToString(CultureInfo.InvariantCulture));
        Panels.SetText(TotalWinStarTxt, TotalWinsTxt.Text!.Content);
    }

    protected internal override void Tick(float deltaTime)
    {
        ConvertCoins = KiloFormat.Format(Keys.PCoins.Get(Game.Store));
        Panels.SetText(PlayerCoinsProfile, ConvertCoins);
    }

    public void HideProfilePage() => PlayerPicBtn.SetActive(false);
}
