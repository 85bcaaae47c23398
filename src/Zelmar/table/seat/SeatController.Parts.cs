using Zelmar.Content;
using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.Rules;

namespace Zelmar.Table;

/// <summary>
/// What every seat keeps itself, by the names the design gives it: the table's objects it is wired to (the
/// stake selector, the result screen, the link), its id, and what it reads from the table and its round
/// (whose turn, its clock, its cards, the cards it passed and received, the stake, the seats present). What
/// a part of the seat shows or counts, that part owns (<see cref="SeatSlots"/>, <see cref="SeatMagicCards"/>, ...).
/// </summary>
public abstract partial class SeatController : Behaviour
{
    private TableRound? _table;

    // The table.
    /// <summary>The card sound.</summary>
    public string CardSound = Sounds.CardPass;
    /// <summary>Overlay shown while the seats arrive; hidden at round start.</summary>
    public Node? LoadingConnected;
    /// <summary>The templates of the pass carrier and of the round-end marker.</summary>
    public Func<Node> messenger = Messenger.Template, winGo = RoundEndMarker.Template;
    /// <summary>The seat id 0..3.</summary>
    public int playerId;
    /// <summary>The four seats, by position under the camera.</summary>
    public SeatController?[] playersScripts = new SeatController?[TableRules.Seats];
    /// <summary>The stake selector; its <c>currentAmount</c> is the stake.</summary>
    public Veteran? vtrn;
    /// <summary>The table's result screen.</summary>
    public ResultScreen? afterWin;
    /// <summary>The four seats have all arrived once.</summary>
    public bool allPlayersIn;
    /// <summary>Builds the controls of the local player (claim button, pot, magic cards...) onto this seat.</summary>
    public Action<SeatController>? buildLocalControls;
    /// <summary>How the seat's operations reach the other devices' copies; none at a table on one device.</summary>
    public SeatLink? Link;

    // What the seat reads from the round and the table.
    /// <summary>The table's round; a seat outside a table scene gets none and fails clearly.</summary>
    public Round Round => (Table ?? throw new InvalidOperationException("the table has no round (a TableRound) for its seats")).Round;

    internal TableRound? Table => _table ??= TableRound.Of(Node);

    /// <summary>The id of the seat on turn (after a win, the winner): the round's one turn, starting at 0.</summary>
    public int playerTurn => Round.Turn;

    /// <summary>The round is over (won, or a challenge ran out): passes, arrivals and claims are refused.</summary>
    public bool playerWin => Round.IsOver;

    /// <summary>The card id this seat passed last, and the one it received last.</summary>
    public int fakeSendNum => Round.Seat(playerId).PassedLast;
    public int recievedNum => Round.Seat(playerId).ReceivedLast;

    /// <summary>The length of the seat's turn in seconds: 10, or 20 while the extra-time card is in force.</summary>
    public float timeToPlay => Round.Seat(playerId).TimeToPlay;

    /// <summary>Seconds left in the turn.</summary>
    public float turnTimer => Round.Seat(playerId).TimeLeft;

    /// <summary>Whether the local player's result of this round is booked (claim, round end, time-out, leave).</summary>
    public bool RoundBooked { get; internal set; }

    /// <summary>Whether slot 0..4 holds a card, and the card id in a slot (-1 for an empty slot), in the round.</summary>
    public bool HoldsCardIn(int slot) => Round.Seat(playerId).Holds(slot);
    public int CardIdIn(int slot) => Round.Seat(playerId)[slot];

    /// <summary>The seat has taken its hand, as the round holds it.</summary>
    public bool known => Round.Seat(playerId).HasHand;

    /// <summary>
    /// This copy has asked for its hand at a deck contact and is waiting for it or has it: set at the online
    /// table's first contact, and after every try to take the hand to whether the round gave it.
    /// </summary>
    public bool AskedForHand { get; internal set; }

    /// <summary>Whether the seat holds four like cards now.</summary>
    public bool HoldsFourAlike() => Round.Seat(playerId).HoldsFourAlike;

    /// <summary>How many like cards make the seat's four alike (0 without them), as the round holds them.</summary>
    public int sameCardCount => Round.Seat(playerId).FourAlike() is var alike and >= 0 ? Round.Seat(playerId).CountOf(alike) : 0;

    /// <summary>The stake of the table.</summary>
    public int Stake => vtrn?.currentAmount ?? 0;

    /// <summary>The table's camera object, once the seat sits under it; its children are the seats present.</summary>
    public Node? Camera { get; private protected set; }

    public int SeatCount => Camera?.ChildCount ?? 0;
}
