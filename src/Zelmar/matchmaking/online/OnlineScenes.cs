using Zelmar.Engine;
using Zelmar.UI;

namespace Zelmar.Matchmaking.Online;

/// <summary>The online lobby's panels on a scene of their own ("OnlineLobby"), for looking at them and testing them apart from the lobby.</summary>
public static class OnlineScenes
{
    public const string OnlineLobby = "OnlineLobby";

    public static void Register(SceneList scenes) => scenes.Add(OnlineLobby, BuildOnlineLobby);

    public static void BuildOnlineLobby(Scene scene)
    {
        var root = scene.Add(Widgets.Background("background", scene.Game.ScreenSize, Rgba.Hex("#2B2D42")));
        OnlinePanels.ShowOnlineChoices(OnlinePanels.Build(root, scene.Game));
    }
}
