using Zelmar.Flow;
using Zelmar.Profile;
using Zelmar.Shell;

namespace Zelmar.Economy.Home;

public sealed partial class HomePage
{
    public void ShowChallangePage()
    {
        ChallangePage.SetActive(true);
        var open = Num >= StakeLadder.ChallengeWins;
        StartChallangeBtn.SetActive(open);
        HelpBtn.SetActive(open);
        ChallangeTxt.SetActive(!open);
    }

    public void HideChallangePage() => ChallangePage.SetActive(false);

    /// <summary>Tapping the challenge badge: the challenge page, and the badge closed for good.</summary>
    public void HideChallangeLevel()
    {
        ShowChallangePage();
        ChallangeLevel.SetActive(false);
        Keys.ChallangeLevel.Set(Store, 1);
    }

    public void ShowHelpChallange() => HelpChallange.SetActive(true);

    public void HideHelpChallange() => HelpChallange.SetActive(false);

    /// <summary>Starts the challenge behind an interstitial ad; without a loaded ad nothing happens yet.</summary>
    public void StartChallange()
    {
        if (!IsOnline())
        {
            ChallangeConnect.SetActive(true);
            return;
        }
        ChallangeConnect.SetActive(false);
        if (interstitial is not { IsLoaded: true } ad)
            return;
        ad.Show();
        Game.Report(Outcome.ChallengeStarted);
        Keys.StartChallange.Set(Store);
    }
}
