using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.Table;
using Zelmar.Flow;

namespace Zelmar.Online.Practice;

/// <summary>The practice round's result screen: the player's name with the celebration, then home or share.</summary>
public sealed class AfterPlayDataExper : ResultScreen
{
    /// <summary>The player's name on the screen.</summary>
    public Text? PlayerName;

    protected override ShareScreen ShareKind => ShareScreen.PracticeResult;

    protected override void Opened(int winnerId)
    {
        if (PlayerName is not null)
            PlayerName.Content = Keys.PlayerName.Get(Game.Store);
    }

    /// <summary>The home button: the home screen takes the place of the login page and the practice table.</summary>
    public void HomeLoad() => Game.Report(Outcome.PracticeFinished);
}
