using Zelmar.Engine;
using Zelmar.Shell.Dev;
using Zelmar.Flow;

namespace Zelmar.Shell;

/// <summary>Builds the scene list of the game: every scene with its builder, in list order.</summary>
public static class GameScenes
{
    public static SceneList Create()
    {
        var builders = new Dictionary<string, SceneBuilder>
        {
            [SceneNames.Start] = Start.StartScene.Build,
            [SceneNames.Home] = Economy.Home.HomeLayout.Build,
            [SceneNames.Lobby] = Matchmaking.Lobby.LobbyScene.Builder(Matchmaking.Lobby.LobbyOnlineSide.Fill),
            [SceneNames.Offline] = Bots.OfflineTableScene.Build,
            [SceneNames.ExperGame] = Online.Practice.PracticeScene.Build,
            [SceneNames.OnlineTable] = Online.Table.OnlineTableScene.Build,
            [SceneNames.Challange] = Matchmaking.Challenge.ChallangeScene.Build,
        };
        var list = new SceneList();
        foreach (var name in SceneNames.InListOrder)
            list.Add(name, builders[name]);
        DevScenes.Register(list);
        Matchmaking.Online.OnlineScenes.Register(list);
        return list;
    }
}
