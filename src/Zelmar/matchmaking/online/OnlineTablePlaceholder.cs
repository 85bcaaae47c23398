using System.Numerics;
using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Platform;
using Zelmar.Shell;
using Zelmar.UI;
using Zelmar.Flow;

namespace Zelmar.Matchmaking.Online;

/// <summary>
/// Holds the online table's place (scene index 5) until it is built: the four members of the room by
/// seat (actor number minus one), the local seat marked, and a way home that leaves the room for good.
/// </summary>
public static class OnlineTablePlaceholder
{
    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var texts = new Localizer(game.Store);
        var root = scene.Add(Widgets.Background("background", game.ScreenSize, Rgba.Hex("#0B6E4F")));
        root.AddChild(Widgets.Label("title", texts[Strings.OnlineTableTitle], new Vector2(0, -260), new Vector2(900, 64), 44, Rgba.White, bold: true));
        root.AddChild(Widgets.Label("note", texts[Strings.OnlineTableNote], new Vector2(0, -200), new Vector2(1000, 40), 24, Panels.Soft));
        var seats = new Text[4];
        for (var i = 0; i < 4; i++)
            seats[i] = root.AddChild(Widgets.Label($"seat{i}", "", new Vector2(0, -110 + i * 70), new Vector2(800, 56), 32)).Text!;
        root.AddChild(Widgets.TextButton("homeButton", texts[Strings.OnlineLeave], new Vector2(0, 230), new Vector2(260, 70), () =>
        {
            game.Services.Rooms?.LeaveRoom(becomeInactive: false);
            game.Services.Rooms?.Disconnect();
            game.Scenes.Load(SceneNames.Home);
        }));
        root.Add(new SeatNames { Seats = seats, SeatWord = texts[Strings.OnlineSeat] });
    }

    private sealed class SeatNames : Behaviour
    {
        public Text[] Seats = [];
        public string SeatWord = "";

        protected internal override void Tick(float deltaTime)
        {
            var rooms = Game.Services.Rooms;
            var local = Game.Shared<OnlineValues>().PlayerIds;
            for (var i = 0; i < Seats.Length; i++)
            {
                var member = rooms?.CurrentRoom?.Get(i + 1);
                Seats[i].Content = $"{SeatWord} {i}: {member?.NickName ?? "-"}{(i == local ? " ★" : "")}";
            }
        }
    }
}
