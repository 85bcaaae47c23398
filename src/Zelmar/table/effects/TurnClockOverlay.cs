using System.Globalization;
using Zelmar.Content;
using Zelmar.Engine;

namespace Zelmar.Table;

/// <summary>
/// The player's turn clock above the table's pages: while a page that covers the hand (magic cards, chat,
/// emoji, help) is open on the player's turn, a ring and the seconds left show over it, where the seat's
/// own ring is. In the last
/// <see cref="CueSeconds"/> seconds of the player's turn a short sound marks each second and the ring
/// pulses, so the automatic pass does not come unannounced. It reads the seat's clock and changes nothing
/// the rules read.
/// </summary>
public sealed class TurnClockOverlay : Behaviour
{
    public const float CueSeconds = 3f;

    /// <summary>The seat of the player on this device, or null before it is there.</summary>
    public Func<SeatController?> LocalSeat = () => null;

    /// <summary>The pages that cover the hand.</summary>
    public Node[] Covers = [];

    /// <summary>The overlay's ring (a radial fill) and its seconds.</summary>
    public Node Clock = null!;
    public Image Ring = null!;
    public Text Seconds = null!;

    /// <summary>The whole seconds last cued, so each second sounds once.</summary>
    private int _lastCued = -1;

    /// <summary>How many cues have sounded (for the tests and the log of a run).</summary>
    public int CuesSounded { get; private set; }

    protected internal override void Tick(float deltaTime)
    {
        var seat = LocalSeat();
        var onTurn = seat is { allPlayersIn: true, playerWin: false } && seat.playerId == seat.playerTurn && seat.timeToPlay > 0f;
        var left = onTurn ? Math.Max(0f, seat!.turnTimer) : 0f;
        var covered = Covers.Any(c => c.ActiveInHierarchy);
        Clock.SetActive(onTurn && covered);
        if (!onTurn)
        {
            _lastCued = -1;
            return;
        }
        Ring.FillAmount = left / seat!.timeToPlay;
        // Over the seat's own ring, as if that ring came up through the page.
        if (seat.turnImg?.Node is { } own)
        {
            var corners = Geometry.Corners(own, Game.ScreenSize);
            var centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
            Clock.Rect.Position = centre - Game.ScreenSize / 2f;
        }
        Seconds.Content = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);

        var inCue = left > 0f && left <= CueSeconds;
        var second = (int)MathF.Ceiling(left);
        if (inCue && second != _lastCued)
        {
            _lastCued = second;
            CuesSounded++;
            // The sound switch mutes it with everything else.
            Game.Audio.Play(Sounds.Click);
        }
        // A pulse: the ring swells at each second's start and settles within it.
        var within = left - MathF.Floor(left);
        var pulse = inCue ? 1f + 0.18f * within : 1f;
        Clock.Rect.Scale = pulse;
        if (seat.turnImg?.Node is { } seatRing)
            seatRing.Rect.Scale = pulse;
    }
}
