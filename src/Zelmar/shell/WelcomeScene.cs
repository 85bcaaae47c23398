using Zelmar.Content;
using System.Numerics;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Shell.Dev;

namespace Zelmar.Shell;

/// <summary>
/// The first screen until the start-up flow is built: the logo, the game's line, the language switch
/// and the development scenes.
/// </summary>
internal static class WelcomeScene
{
    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var texts = new Localizer(game.Store);
        var root = scene.Add(Widgets.Background("background", game.ScreenSize, Rgba.Hex("#14213D")));
        root.AddChild(Widgets.Picture("splashLogo", Pictures.Ui.SplashLogo, new Vector2(0, -170), new Vector2(512, 256)));
        root.AddChild(Widgets.Label("tagline", texts[Strings.Tagline], new Vector2(0, 0), new Vector2(1100, 60), 30));
        root.AddChild(Widgets.TextButton("languageButton", texts[Strings.LanguageButton], new Vector2(0, 110), new Vector2(280, 70), () =>
        {
            texts.Toggle();
            game.Scenes.Load(SceneNames.Start);
        }));
        root.AddChild(Widgets.TextButton("textSampleButton", texts[Strings.TextSampleButton], new Vector2(-170, 220), new Vector2(300, 64),
            () => game.Scenes.Load(DevScenes.TextSample)));
        root.AddChild(Widgets.TextButton("busyTableButton", texts[Strings.BusyTableButton], new Vector2(170, 220), new Vector2(300, 64),
            () => game.Scenes.Load(DevScenes.BusyTable)));
    }
}
