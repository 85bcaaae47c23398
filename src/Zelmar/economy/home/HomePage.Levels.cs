using System.Globalization;
using Zelmar.Flow;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.UI;

namespace Zelmar.Economy.Home;

public sealed partial class HomePage
{
    /// <summary>Unlocks the buttons of the levels reached; the others keep the layout's locked state.</summary>
    public void UnlockLevels(int levelNumber)
    {
        foreach (var controls in Levels)
        {
            if (!StakeLadder.Unlocks(controls.Level, levelNumber))
                continue;
            controls.Button.Button!.Interactable = true;
            controls.Lock?.SetActive(false);
        }
    }

    /// <summary>The level picture and the badge of the level reached; 0 wins and 10 000 or more change nothing.</summary>
    public void ShowLevelPicture(int levelNumber)
    {
        Panels.SetText(TotalWinStarTxt, TotalWinText.Text!.Content);
        if (StakeLadder.ForLevelNumber(levelNumber) is { } level)
        {
            NumLev1.Image!.Picture = level.Picture;
            NumLev2.Image!.Picture = level.Picture;
            if (level.Badge.Get(Store) != 1)
                Levels[level.Index].Badge.SetActive(true);
        }
        if (levelNumber == StakeLadder.ChallengeWins && Keys.ChallangeLevel.Get(Store) != 1)
            ChallangeLevel.SetActive(true);
    }

    public void ShowBronzePage() => EnterLevel(StakeLadder.Bronze);
    public void ShowSilverPage() => EnterLevel(StakeLadder.Silver);
    public void ShowGoldPage() => EnterLevel(StakeLadder.Gold);
    public void ShowEmeraldPage() => EnterLevel(StakeLadder.Emerald);
    public void ShowDiamondPage() => EnterLevel(StakeLadder.Diamond);
    public void ShowBlackDiamondPage() => EnterLevel(StakeLadder.BlackDiamond);

    /// <summary>
    /// Tries to enter a stake level: online, and with at least the entry amount. The level's marker is
    /// written and the five others and the challenge marker removed, then the lobby loads at that stake.
    /// </summary>
    public void EnterLevel(StakeLevel level)
    {
        var controls = Levels[level.Index];
        if (!IsOnline())
        {
            controls.Connect.SetActive(true);
            return;
        }
        if (Keys.PCoins.Get(Store) < level.EntryAmount)
        {
            controls.Connect.SetActive(false);
            controls.Massage.SetActive(true);
            Invoke("Hide" + level.Name + "Page", 3f);
            return;
        }
        level.Choice.Set(Store);
        Keys.StartChallange.Delete(Store);
        foreach (var other in StakeLadder.Levels)
            if (other != level)
                other.Choice.Delete(Store);
        Game.Report(Outcome.StakeLevelEntered);
        Values.HomePage.amountLvlHome = level.Index;
    }

    public void HideBronzePage() => Levels[0].Massage.SetActive(false);
    public void HideSilverPage() => Levels[1].Massage.SetActive(false);
    public void HideGoldPage() => Levels[2].Massage.SetActive(false);
    public void HideEmeraldPage() => Levels[3].Massage.SetActive(false);
    public void HideDiamondPage() => Levels[4].Massage.SetActive(false);
    public void HideBlackDiamondPage() => Levels[5].Massage.SetActive(false);

    /// <summary>Closes a level's badge for good.</summary>
    public void CancelLevel(StakeLevel level)
    {
        Levels[level.Index].Badge.SetActive(false);
        level.Badge.Set(Store, 1);
    }

    private bool IsOnline() => new ConnectivityProbe(Game.Services.Web, Game.Services.Settings).IsOnline();

    internal static string WinsText(int wins) => wins.ToString(CultureInfo.InvariantCulture);
}
