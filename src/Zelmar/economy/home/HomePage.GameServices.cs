using System.Collections;
using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.UI;

namespace Zelmar.Economy.Home;

public sealed partial class HomePage
{
    public const string TotalCoinsLeaderboard = "TotalCoins";

    public void GameBtn()
    {
        if (Keys.sghjkl.Get(Store) != 0)
            Keys.sghjkl.Set(Store, 0);
        else
            StartSignIn(LoginComplete);
        Panels.SetText(mess2, "GameBtn if ");
    }

    /// <summary>After the games button's sign-in; a failure is said in a notice, so the press is not lost in silence.</summary>
    public void LoginComplete(bool success)
    {
        if (!success)
        {
            Notices.Show(Game, new Localizer(Store)[Strings.SignInFailed]);
            return;
        }
        Keys.sghjkl.Set(Store, 1);
        StartSignIn(LoginResult);
        GamePlayBtn.SetActive(false);
        AchivBtn.SetActive(true);
        LeaderBtn.SetActive(true);
        Panels.SetText(mess3, "LoginComplete else ");
    }

    /// <summary>
    /// After a sign-in: the balance goes to the leaderboard, rounded up, and every level achievement the
    /// win count has reached is submitted (unlocking one twice changes nothing), so a player who passed a
    /// level between two sign-ins still gets it.
    /// </summary>
    public void LoginResult(bool success)
    {
        if (!success)
            return;
        TotalWin = int.TryParse(TotalWinText.Text!.Content, out var wins) ? wins : 0;
        TotalCoinsT = Keys.PCoins.Get(Store);
        TotalCoinsInt = (int)Math.Ceiling(TotalCoinsT);
        var signIn = Game.Services.SignIn;
        signIn.SubmitScore(TotalCoinsLeaderboard, TotalCoinsInt, Values.HomePage.NameHomePage);
        foreach (var level in StakeLadder.Levels)
            if (TotalWin >= level.FirstLevelNumber)
                signIn.SubmitAchievement(level.Achievement);
    }

    public void LeaderboardBtn()
    {
        FillLeaderboard?.Invoke(Game.Services.SignIn);
        LeaderboardPage.SetActive(true);
    }

    public void AchievementBtn()
    {
        FillAchievements?.Invoke(Game.Services.SignIn);
        AchievementsPage.SetActive(true);
    }

    private void StartSignIn(Action<bool> callback) => StartRoutine(SignIn(callback));

    private IEnumerator SignIn(Action<bool> callback)
    {
        var result = Game.Services.SignIn.SignIn(Game);
        yield return result;
        callback(result.Value);
    }
}
