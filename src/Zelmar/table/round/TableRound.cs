using Zelmar.Engine;
using Zelmar.Rules;

namespace Zelmar.Table;

/// <summary>
/// The one round of a table scene, and its link to the screen: it holds the <see cref="Rules.Round"/>,
/// hands each of its events to the seat it concerns and then to the table's listeners (the effects),
/// and lets time pass for the round once a frame, after
/// the seats have ticked (the clock of the seat on turn; the automatic pass). A seat that this device does
/// not run (online) is on turn: the round's clock is left alone.
/// </summary>
public sealed class TableRound : Behaviour
{
    public const string NodeName = "round";

    private Round? _round;
    private readonly SeatController?[] _seats = new SeatController?[TableShape.Seats];

    /// <summary>The table kind's settings; set when the scene is built.</summary>
    public TableSettings Settings { get; init; } = TableSettings.BotTable;

    /// <summary>The round, made with the game's random source the first time it is asked for.</summary>
    public Round Round => _round ??= Make();

    /// <summary>Every event of the round, once the seat it concerns has shown it.</summary>
    public event Action<RoundEvent>? Shown;

    /// <summary>
    /// The round-end marker reached this device's local seat, whose player won or lost: the end of the
    /// round on screen, which the round itself does not report (it ended with the claim).
    /// </summary>
    public event Action<SeatController, bool>? RoundEndReached;

    internal void ReachRoundEnd(SeatController localSeat, bool won) => RoundEndReached?.Invoke(localSeat, won);

    /// <summary>The seat view of a seat id, once it has sat down.</summary>
    public SeatController? SeatView(int seat) => TableShape.IsSeat(seat) ? _seats[seat] : null;

    /// <summary>A seat view sat down: it hears the round's events about it from now on.</summary>
    public void Seat(SeatController seat)
    {
        _seats[seat.playerId] = seat;
        Round.Join(seat.playerId);
    }

    /// <summary>The round's node in a table scene; it comes after the seats' camera, so it ticks after them.</summary>
    public static Node Add(Scene scene, TableSettings settings)
    {
        var node = scene.Add(new Node(NodeName));
        node.Add(new TableRound { Settings = settings });
        return node;
    }

    /// <summary>The table's round in the scene of <paramref name="node"/>.</summary>
    public static TableRound? Of(Node node) => node.Scene is { } scene ? SceneSearch.First<TableRound>(scene) : null;

    protected internal override void Tick(float deltaTime)
    {
        var round = Round;
        if (_seats[round.Turn] is { RunsClockHere: true })
            round.Tick(deltaTime);
    }

    private Round Make()
    {
        var round = new Round(Settings, Game.Random);
        round.Happened += e =>
        {
            if (SeatView(e.Seat) is { } seat)
                seat.OnRoundEvent(e);
            Shown?.Invoke(e);
        };
        return round;
    }
}
