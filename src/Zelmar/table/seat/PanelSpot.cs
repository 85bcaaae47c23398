using System.Numerics;

namespace Zelmar.Table;

/// <summary>Where a panel sits on the table: its centre in screen pixels, its turn (degrees, clockwise on screen) and its size.</summary>
public readonly record struct PanelSpot(Vector2 Position, float Rotation = 0f, float Scale = 1f);

/// <summary>
/// The places of the four seats' panels around the table, by place 0..3 (0 at the bottom, then right, top
/// and left, so the cards travel anticlockwise).
///
/// The card panels sit at the design's anchored positions (29, −11), (−43, −25), (−29, −104) and (44, −92),
/// turned by 0°, 90°, 180° and 270° anticlockwise, measured from anchors of this layout; the layout's y
/// grows downward, so the design's y is turned over and its anticlockwise angles become negative.
/// </summary>
public static class TablePlaces
{
    /// <summary>Bot seats' cards are drawn smaller than the player's own.</summary>
    public const float OtherSeatScale = 0.62f;

    private static readonly (Vector2 Anchor, Vector2 Design, float DesignDegrees, float Scale)[] CardPanelData =
    [
        (new(631, 604), new(29, -11), 0, 1f),
        (new(1228, 265), new(-43, -25), 90, OtherSeatScale),
        (new(589, -26), new(-29, -104), 180, OtherSeatScale),
        (new(51, 198), new(44, -92), 270, OtherSeatScale),
    ];

    /// <summary>The card panel of each place.</summary>
    public static readonly IReadOnlyList<PanelSpot> CardPanels =
        [.. CardPanelData.Select(d => new PanelSpot(d.Anchor + new Vector2(d.Design.X, -d.Design.Y), Clockwise(d.DesignDegrees), d.Scale))];

    /// <summary>The name-and-picture panels (the design's placeholders).</summary>
    public static readonly IReadOnlyList<PanelSpot> NamePanels =
    [
        new(new(270, 610)),
        new(new(1185, 530)),
        new(new(860, 86)),
        new(new(95, 530)),
    ];

    /// <summary>Where the seat's bubbles (messages, emoji, chat) sit, from the centre of its name panel.</summary>
    public static readonly IReadOnlyList<Vector2> BubbleOffsets =
    [
        new(40, -160),
        new(-185, -40),
        new(190, 40),
        new(40, -170),
    ];

    private static float Clockwise(float anticlockwiseDegrees) => anticlockwiseDegrees == 0 ? 0 : -anticlockwiseDegrees;
}
