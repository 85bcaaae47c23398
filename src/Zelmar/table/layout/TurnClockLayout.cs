using System.Numerics;
using Zelmar.Engine;
using Zelmar.UI;

namespace Zelmar.Table;

/// <summary>
/// The look of the player's clock above the pages: a ring on a dark disc with the seconds inside, the size
/// of the seat's own ring, over which it is placed.
/// </summary>
public static class TurnClockLayout
{
    public static readonly Vector2 Position = new(-370, 230);

    public static TurnClockOverlay Build(Node layer, Func<SeatController?> localSeat, Node[] covers)
    {
        var clock = layer.AddChild(Widgets.Panel("TurnClock", Position, new Vector2(124, 124), TableLook.RingBack.WithAlpha(200), 62));
        var ring = clock.AddChild(new Node("ring"));
        ring.Rect.Size = new Vector2(124, 124);
        var image = ring.Add(new Image { Color = TableLook.Ring, CornerRadius = 62, Fill = FillMethod.Radial360 });
        clock.AddChild(Widgets.Panel("face", Vector2.Zero, new Vector2(100, 100), Panels.Box, 50));
        var seconds = clock.AddChild(Widgets.Label("seconds", "", Vector2.Zero, new Vector2(90, 60), 44, Rgba.White, bold: true));
        clock.SetActive(false);
        return layer.Add(new TurnClockOverlay { LocalSeat = localSeat, Covers = covers, Clock = clock, Ring = image, Seconds = seconds.Text! });
    }
}
