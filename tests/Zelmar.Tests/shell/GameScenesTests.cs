using Zelmar.Engine;
using Zelmar.Shell.Dev;
using Zelmar.Shell;
using Zelmar.Tests.Engine;
using Zelmar.UI;
using Zelmar.Flow;

namespace Zelmar.Tests.Shell;

public class GameScenesTests
{
    [Fact]
    public void The_scene_list_keeps_its_indices_and_the_online_table_at_five()
    {
        var list = GameScenes.Create();
        Assert.Equal(SceneNames.OnlineTableIndex, list.IndexOf(SceneNames.OnlineTable));
        for (var i = 0; i < SceneNames.InListOrder.Count; i++)
            Assert.Equal(SceneNames.InListOrder[i], list.NameAt(i));
        Assert.Equal(list.IndexOf("Offline"), list.IndexOf("offline"));
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Every_scene_builds_and_runs_a_second_without_errors(string name)
    {
        var game = new Game(GameScenes.Create(), TestGames.Services());
        game.Scenes.Load(name);
        game.RunSeconds(1);
        Assert.Equal(name, game.Scenes.Active!.Name);
        Assert.NotEmpty(game.Scenes.Active.Roots);
    }

    public static TheoryData<string> AllScenes() => new(GameScenes.Create().Names);

    [Fact]
    public void The_language_button_of_the_login_page_switches_its_texts_and_indicator()
    {
        var game = new Game(GameScenes.Create(), TestGames.Services());
        game.Scenes.Load(SceneNames.Start);
        game.RunSeconds(3);
        Assert.Equal(TapOutcome.Clicked, game.Input.Tap(game.Scenes.FindNode("Start/SplashPage/HomeBtn")));
        game.RunFrame(0f);
        var arabic = game.Scenes.FindNode("Start/LoginPage/Import/tagline")!.Text!.Content;
        Assert.True(game.Scenes.FindNode("Start/LoginPage/languageButton/SA")!.ActiveSelf);
        Assert.Equal(TapOutcome.Clicked, game.Input.Tap(game.Scenes.FindNode("Start/LoginPage/languageButton")));
        game.RunFrame(0f);
        var english = game.Scenes.FindNode("Start/LoginPage/Import/tagline")!.Text!.Content;
        Assert.True(game.Scenes.FindNode("Start/LoginPage/languageButton/US")!.ActiveSelf);
        Assert.NotEqual(arabic, english);
        Assert.Contains("four alike", english);
    }

    [Fact]
    public void Development_scenes_lead_back_to_the_start()
    {
        var game = new Game(GameScenes.Create(), TestGames.Services());
        game.Scenes.Load(DevScenes.BusyTable);
        game.RunFrame(0f);
        Assert.Equal(40, game.Scenes.Active!.AllNodes().Count(n => n.Text is not null && n.Parent?.Name.StartsWith("seat") == true));
        game.Input.Tap(game.Scenes.FindNode("BusyTable/table/backButton"));
        game.RunFrame(0f);
        Assert.Equal(SceneNames.Start, game.Scenes.Active!.Name);
    }

    [Fact]
    public void Notices_stack_and_go_after_their_time()
    {
        var game = new Game(GameScenes.Create(), TestGames.Services());
        game.Scenes.Load(SceneNames.Start);
        game.RunFrame(0f);
        var first = Notices.Show(game, "one", 2f);
        var second = Notices.Show(game, "two", 4f);
        Assert.True(second.Rect.Position.Y > first.Rect.Position.Y);
        game.RunSeconds(3);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        game.RunSeconds(2);
        Assert.True(second.IsDestroyed);
    }
}
