using System.Numerics;
using Zelmar.Content;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.UI;
using Zelmar.Flow;

namespace Zelmar.Shell.Dev;

/// <summary>
/// Scenes for looking at the window during development and for measuring it: a text sample with Arabic
/// and Latin mixed (with the lobby's two share buttons), and a busy table (four seats, twenty cards, panels and forty texts).
/// </summary>
public static class DevScenes
{
    public const string TextSample = "TextSample";
    public const string BusyTable = "BusyTable";

    /// <summary>The share line of the lobby, in Arabic with a room code: it must join and read right to left.</summary>
    public const string ArabicShareLine = "ألعب لعبة #زيلمار معي ! رقم كودي 5K1234";

    public static void Register(SceneList scenes)
    {
        scenes.Add(TextSample, BuildTextSample);
        scenes.Add(BusyTable, BuildBusyTable);
    }

    private static Node Panel(string name, Vector2 position, Vector2 size, Rgba color, float radius = 12)
    {
        var node = new Node(name);
        node.Rect.Position = position;
        node.Rect.Size = size;
        node.Add(new Image { Color = color, CornerRadius = radius });
        return node;
    }

    private static Node Label(string name, string content, Vector2 position, Vector2 size, float fontSize, Rgba? color = null)
    {
        var node = new Node(name);
        node.Rect.Position = position;
        node.Rect.Size = size;
        node.Add(new Text { Content = content, FontSize = fontSize, Color = color ?? Rgba.White });
        return node;
    }

    private static Node BackButton(Scene scene) =>
        Widgets.TextButton("backButton", new Localizer(scene.Game.Store)[Strings.BackButton], new Vector2(-560, -310), new Vector2(130, 60),
            () => scene.Game.Scenes.Load(SceneNames.Start));

    private static void BuildTextSample(Scene scene)
    {
        var root = scene.Add(Panel("background", Vector2.Zero, scene.Game.ScreenSize, Rgba.Hex("#1B3A4B"), 0));
        root.AddChild(BackButton(scene));
        root.AddChild(Label("arabicLine", ArabicShareLine, new Vector2(0, -220), new Vector2(1100, 90), 48));
        root.AddChild(Label("englishLine", "Play #Zelmar with me! My code 5K1234", new Vector2(0, -110), new Vector2(1100, 70), 40));
        root.AddChild(Label("mixedLine", "الرصيد: 2,000 coins — لاعب G123456", new Vector2(0, -10), new Vector2(1100, 70), 40));
        root.AddChild(Label("lamAlef", "لا إله، الأصدقاء، سلام", new Vector2(0, 80), new Vector2(1100, 70), 40, Rgba.Hex("#FFD166")));
        var ring = Panel("turnRing", new Vector2(-400, 230), new Vector2(140, 140), Rgba.Hex("#06D6A0"), 70);
        ring.Image!.Fill = FillMethod.Radial360;
        ring.Image.FillAmount = 0.65f;
        root.AddChild(ring);
        var tilted = Panel("tiltedCard", new Vector2(-150, 230), new Vector2(96, 134), Rgba.White, 10);
        tilted.Rect.Rotation = 20;
        tilted.Image!.Picture = Pictures.CardFaces[0];
        root.AddChild(tilted);
        var bar = Panel("progressBar", new Vector2(250, 230), new Vector2(420, 36), Rgba.Hex("#EF476F"), 8);
        bar.Image!.Fill = FillMethod.Horizontal;
        bar.Image.FillAmount = 0.4f;
        root.AddChild(bar);

        // The lobby's two share texts with a sample room code, to look at the share panel in both directions.
        var sharer = root.Add(new DevSharer());
        var texts = new Localizer(scene.Game.Store);
        root.AddChild(Widgets.TextButton("shareArButton", texts[Strings.ShareInArabic], new Vector2(300, 310), new Vector2(280, 60), sharer.ShareAr));
        root.AddChild(Widgets.TextButton("shareEnButton", texts[Strings.ShareInEnglish], new Vector2(-10, 310), new Vector2(300, 60), sharer.ShareEn));
    }

    /// <summary>Shares the screen with the lobby's Arabic or English text and a sample room code.</summary>
    private sealed class DevSharer : Behaviour
    {
        public const string RoomCode = "5K1234";

        public void ShareAr() => StartRoutine(ScreenshotShare.For(Game).TakeSSAndShare(ShareScreen.LobbyArabic, Game.Services.Settings.StoreLink, RoomCode));

        public void ShareEn() => StartRoutine(ScreenshotShare.For(Game).TakeSSAndShare(ShareScreen.LobbyEnglish, Game.Services.Settings.StoreLink, RoomCode));
    }

    private static void BuildBusyTable(Scene scene)
    {
        var root = scene.Add(Panel("table", Vector2.Zero, scene.Game.ScreenSize, Rgba.Hex("#0B6E4F"), 0));
        var camera = root.AddChild(new Node("MainCamera") { Tag = "MainCamera" });
        camera.Rect.Size = scene.Game.ScreenSize;
        Vector2[] seatPositions = [new(0, 250), new(-500, 0), new(0, -250), new(500, 0)];
        float[] seatRotations = [0, 90, 180, -90];
        var faces = Pictures.CardFaces;
        for (var s = 0; s < 4; s++)
        {
            var seat = camera.AddChild(Panel($"seat{s}", seatPositions[s], new Vector2(520, 190), Rgba.Hex("#00000055"), 18));
            seat.Rect.Rotation = seatRotations[s];
            for (var c = 0; c < 5; c++)
            {
                var card = seat.AddChild(Panel($"card{(char)('A' + c)}", new Vector2(-200 + c * 100, -10), new Vector2(90, 126), Rgba.White, 8));
                card.Image!.Picture = faces[(s + c) % faces.Length];
            }
            var ring = seat.AddChild(Panel("turnRing", new Vector2(-300, 0), new Vector2(110, 110), Rgba.Hex("#FFD166"), 55));
            ring.Image!.Fill = FillMethod.Radial360;
            ring.Image.FillAmount = 0.25f * (s + 1);
            string[] labels = [$"Player {s + 1}", "لاعب", "12.3K", "Wins 17", "خسارة 4", "Lvl 3", "VIP", "G123456", "مرحبا", "200K"];
            foreach (var (label, i) in labels.Select((l, i) => (l, i)))
                seat.AddChild(Label($"text{i}", label, new Vector2(-230 + (i % 5) * 115, 70 + (i / 5) * 26), new Vector2(110, 26), 18));
        }
        root.AddChild(Label("potLabel", "200K", new Vector2(0, 0), new Vector2(200, 60), 44, Rgba.Hex("#FFD166")));
        root.AddChild(BackButton(scene));
    }
}
