using Zelmar.Shell;

namespace Zelmar.Tests.Shell;

public class ShareTextsTests
{
    private const string Link = "https://s.example/zelmar";
    private const string Code = "5K1234";

    // The expected texts are written out in full, so that a space lost or added in a part shows.
    public static TheoryData<ShareScreen, string> Cases => new()
    {
        { ShareScreen.OnlineResult, "Play with me #Zelmar #زيلمار download game : https://s.example/zelmar" },
        { ShareScreen.BotTableResult, "Play with me #Zelmar #زيلمار download game : https://s.example/zelmar" },
        { ShareScreen.PracticeResult, "Play with me #Zelmar #زيلمار download game : https://s.example/zelmar" },
        { ShareScreen.ChallengeResult, "Play with me #Zelmar #زيلمار download game : https://s.example/zelmar" },
        { ShareScreen.SettingsPage, "Play with me #Zelmar #زيلمار download game : https://s.example/zelmar" },
        { ShareScreen.LobbyArabic, "ألعب لعبة #زيلمار معي ! رقم كودي 5K1234 لتحميل اللعبة https://s.example/zelmar" },
        { ShareScreen.LobbyEnglish, "Play #Zelmar game with me ! My code number: 5K1234 download game: https://s.example/zelmar" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_screen_has_its_text(ShareScreen screen, string expected)
    {
        Assert.Equal(expected, ShareTexts.For(screen, Link, Code));
    }

    [Fact]
    public void The_lobby_texts_put_the_code_in_the_middle_and_the_link_last()
    {
        var arabic = ShareTexts.LobbyArabic("ABC123", "L");
        var english = ShareTexts.LobbyEnglish("ABC123", "L");

        Assert.Equal("ألعب لعبة #زيلمار معي ! رقم كودي ABC123 لتحميل اللعبة L", arabic);
        Assert.Equal("Play #Zelmar game with me ! My code number: ABC123 download game: L", english);
    }
}
