using Zelmar.Platform.SignIn;
using Zelmar.Platform.Tests.Storage;
using Zelmar.Platform.Tests.Web;

namespace Zelmar.Platform.Tests.SignIn;

public class SqliteSignInServiceTests
{
    private static bool SignIn(SqliteSignInService service)
    {
        var (game, _) = TestGames.New();
        var result = service.SignIn(game);
        game.RunFrame(0f);
        return result.Value;
    }

    [Fact]
    public void The_services_live_beside_the_profile_and_keep_the_best_score_and_the_achievements()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using (var first = SqliteSignInService.Beside(folder.File("profile.db"), log))
        {
            Assert.Equal(folder.File(SqliteSignInService.FileName), first.FilePath);
            Assert.False(first.IsSignedIn);
            first.SubmitScore("TotalCoins", 10, "ignored before sign-in");
            Assert.True(SignIn(first));
            first.SubmitScore("TotalCoins", 2000, "Nour");
            first.SubmitScore("TotalCoins", 1500, "Nour");
            first.SubmitScore("TotalCoins", 3000, "Sami");
            first.SubmitAchievement("BronzeLevel");
            first.SubmitAchievement("BronzeLevel");
        }
        using var again = SqliteSignInService.Beside(folder.File("profile.db"), log);
        Assert.Empty(again.Leaderboard("TotalCoins"));
        Assert.True(SignIn(again));
        Assert.Equal([new LeaderboardRow("Sami", 3000), new LeaderboardRow("Nour", 2000)], again.Leaderboard("TotalCoins"));
        Assert.Equal(["BronzeLevel"], again.UnlockedAchievements());
    }

    [Fact]
    public void A_name_with_quotes_is_stored_as_text()
    {
        using var folder = new TempFolder();
        using var service = new SqliteSignInService(folder.File("s.db"), new MemoryLog());
        SignIn(service);
        const string name = "x'); DROP TABLE scores; --";
        service.SubmitScore("TotalCoins", 5, name);
        Assert.Equal([new LeaderboardRow(name, 5)], service.Leaderboard("TotalCoins"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_makes_the_sign_in_fail_with_a_line_in_the_log()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        using var service = new SqliteSignInService(Path.Combine(folder.Path, "missing", "dir", "s.db"), log);
        Assert.False(SignIn(service));
        Assert.False(service.IsSignedIn);
        Assert.Contains(log.Lines, l => l.Contains("could not be opened"));
        Assert.Empty(service.UnlockedAchievements());
    }
}
