using System.Numerics;
using Zelmar.Engine;
using Zelmar.Localization;

namespace Zelmar.Shell;

/// <summary>
/// Holds the place of a scene that is not built yet, so that the scene list keeps its indices: it says
/// so plainly and offers the way back to the start.
/// </summary>
internal static class StandInScene
{
    public static SceneBuilder For(string name) => scene =>
    {
        var texts = new Localizer(scene.Game.Store);
        var root = scene.Add(Widgets.Background("background", scene.Game.ScreenSize, Rgba.Hex("#2B2D42")));
        root.AddChild(Widgets.Label("sceneName", name, new Vector2(0, -80), new Vector2(900, 80), 56));
        root.AddChild(Widgets.Label("notBuilt", texts[Strings.NotBuiltYet], new Vector2(0, 10), new Vector2(900, 60), 32));
        root.AddChild(Widgets.TextButton("backButton", texts[Strings.BackButton], new Vector2(0, 120), new Vector2(260, 70),
            () => scene.Game.Scenes.Load(SceneNames.Start)));
    };
}
