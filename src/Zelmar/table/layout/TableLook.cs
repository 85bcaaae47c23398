using System.Numerics;
using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>The colours and sizes of the table's look, shared by its layout and its effects.</summary>
public static class TableLook
{
    public static readonly Rgba Felt = Rgba.Hex("#0B6E4F");
    public static readonly Rgba FeltEdge = Rgba.Hex("#08553D");
    public static readonly Rgba NamePlate = Rgba.Hex("#0B132BCC");
    public static readonly Rgba Ring = Rgba.Hex("#FFD166");
    public static readonly Rgba RingBack = Rgba.Hex("#00000066");
    public static readonly Rgba KeyHint = Rgba.Hex("#FFFFFFB0");
    public static readonly Rgba WinnerBorder = Rgba.Hex("#FFD166");
    public static readonly Rgba Row = Rgba.Hex("#2E4374");
    public static readonly Rgba WonBanner = Rgba.Hex("#2E8B57E6");
    public static readonly Rgba LostBanner = Rgba.Hex("#C0392BE6");

    /// <summary>A card at its full size (the local player's; the bots' are drawn smaller).</summary>
    public static readonly Vector2 CardSize = new(96, 134);

    /// <summary>From one card slot's centre to the next.</summary>
    public const float SlotSpacing = 104f;

    public static readonly Vector2 CardPanelSize = new(SlotSpacing * TableRules.Slots + 20, 150);

    /// <summary>Seconds a passed card takes to travel from the passer to the receiver.</summary>
    public const float TravelSeconds = 0.35f;

    /// <summary>The glow behind the picture of the seat on turn.</summary>
    public static readonly Rgba TurnGlow = Rgba.Hex("#FFD166AA");
}
