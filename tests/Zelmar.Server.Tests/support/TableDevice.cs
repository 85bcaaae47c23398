using System.Numerics;
using System.Threading.Channels;
using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Support;

/// <summary>
/// One device of the online table that speaks the wire format directly. It keeps its own copies of the
/// four seats and its own deck, and sends what an honest device sends: its seat, the stream of the seats
/// it drives (the deal among it: the master's split deck, zeros elsewhere until a stream brings the
/// deal), "GettingFourCardsId" for every copy, the pass of a seat it drives, its share of every received
/// card (one "CmdActiveRecievedCard" per pass, one "RpcUpdateRecivedCard" for each of those it runs and
/// one "CheckIfPlayerWins" for each of those), the claim and the end of the round. All-buffered calls run
/// on it at once, as on the real client; a test can also send anything at all through <see cref="Send"/>.
///
/// In a room that hides the hands it plays as a device does there: it takes the deal's pictures and its own
/// seat's four cards from any seat's stream, holds <see cref="Unknown"/> for a card it may not know, sends
/// -1 for such a card, takes a masked slot away from the first held slot, and turns every seat's cards up
/// with the room's <see cref="HandsShown"/> at the round's end.
/// </summary>
public sealed class TableDevice : IAsyncDisposable
{
    private static readonly RoomSettings Table = new(4, 60_000, false, true, true, true, true);

    /// <summary>A card that is there but that this device may not know (an empty slot is -1).</summary>
    public const int Unknown = -2;

    private readonly object _gate = new();
    private readonly string _address;
    private readonly string _room;
    private readonly string _nickname;
    private readonly List<int> _seats = [];
    private readonly int[,] _slots = new int[4, 5];
    private readonly int[] _fakeSendNum = new int[4];
    private readonly int[] _deck = new int[20];
    private readonly HashSet<int> _inactive = [];
    private readonly Dictionary<int, DateTime> _drivingSince = [];
    private Channel<ClientMessage[]> _out = null!;
    private readonly List<ClientMessage> _frame = [];
    private int _batching;
    private int _unsent;
    private bool _catchingUp;
    private readonly HashSet<int> _handsWaiting = [];
    private Task _sending = Task.CompletedTask;
    private RawClient _client = null!;
    private string _token = "";
    private long _lastSeq = -1;
    private int _master;
    private int _turn;
    private bool _won;
    private bool _hidden;

    private TableDevice(string address, string room, string nickname, int[]? deal)
    {
        _address = address;
        _room = room;
        _nickname = nickname;
        if (deal is not null)
            deal.CopyTo(_deck, 0);
        for (var seat = 0; seat < 4; seat++)
            for (var slot = 0; slot < 5; slot++)
                _slots[seat, slot] = -1;
    }

    public int Actor { get; private set; }
    public int View => ViewIds.First(Actor);
    public RawClient Client => _client;

    /// <summary>Receives this device has run so far (its own and the others').</summary>
    public int ChecksRun { get; private set; }

    /// <summary>Everything this connection has been refused (a rejoin starts a new connection, whose refusals are added).</summary>
    public List<Refused> Refusals { get; } = [];

    public bool Won { get { lock (_gate) return _won; } }
    public int Turn { get { lock (_gate) return _turn; } }
    public int SeatCount { get { lock (_gate) return _seats.Count; } }
    public int SeatId { get { lock (_gate) return _seats.IndexOf(View); } }
    public bool IsMaster { get { lock (_gate) return _master == Actor; } }
    public bool Idle { get { lock (_gate) return Volatile.Read(ref _unsent) == 0 && _frame.Count == 0; } }
    public bool Connected => !_client.Closed;

    /// <summary>The room deals and hides the hands.</summary>
    public bool HandsHidden { get { lock (_gate) return _hidden; } }

    /// <summary>This device's own seat's slots as it followed them itself, when the room showed the hands at the end.</summary>
    public int[]? OwnHandWhenShown { get; private set; }

    /// <summary>The room's answers to this device's detection card, as they came.</summary>
    public List<HandsShown> Detections { get; } = [];

    /// <summary>The view of seat <paramref name="seat"/> on this device.</summary>
    public int ViewOf(int seat) { lock (_gate) return _seats[seat]; }

    /// <summary>The cards this device shows in a seat's five slots (-1: empty).</summary>
    public int[] Hand(int seat)
    {
        lock (_gate)
            return Enumerable.Range(0, 5).Select(slot => _slots[seat, slot]).ToArray();
    }

    public int[] Deck { get { lock (_gate) return [.. _deck]; } }

    /// <summary>Connects, joins the room and waits for the join. The master passes the deal its deck split.</summary>
    public static async Task<TableDevice> JoinAsync(string address, string room, string nickname, int[]? deal = null)
    {
        var device = new TableDevice(address, room, nickname, deal);
        await device.ConnectAsync(null);
        return device;
    }

    private async Task ConnectAsync(RejoinTicket? ticket)
    {
        var client = await RawClient.ConnectAsync(_address, _nickname);
        _unsent = 0;
        _out = Channel.CreateUnbounded<ClientMessage[]>(new UnboundedChannelOptions { SingleReader = true });
        _client = client;
        client.Arrived += Arrived;
        _sending = Task.Run(async () =>
        {
            await foreach (var frame in _out.Reader.ReadAllAsync())
            {
                await client.SendAsync(frame);
                Interlocked.Decrement(ref _unsent);
            }
        });
        Send(ticket is null ? new JoinOrCreateRoom(_room, Table, null) : new JoinRoom(_room, ticket));
        await client.WaitForAsync<JoinedRoom>();
    }

    /// <summary>
    /// Queues messages to the server, in order. What one step of the device sends (a pass with its
    /// answers, a claim, what one arrival makes it send) leaves in one frame, as the batching client sends it.
    /// </summary>
    public void Send(params ClientMessage[] messages)
    {
        lock (_gate)
        {
            _frame.AddRange(messages);
            if (_batching == 0)
                FlushFrame();
        }
    }

    /// <summary>
    /// Called with each call this device is about to send for itself; whatever it returns is sent just
    /// before it, in the same frame, and not run here: the way a test slips a cheat into honest play.
    /// </summary>
    public Func<Call, IEnumerable<ClientMessage>>? SlipIn { get; set; }

    private void Step(Action step)
    {
        lock (_gate)
        {
            _batching++;
            try
            {
                step();
            }
            finally
            {
                if (--_batching == 0)
                    FlushFrame();
            }
        }
    }

    private void FlushFrame()
    {
        if (_frame.Count == 0)
            return;
        Interlocked.Increment(ref _unsent);
        if (!_out.Writer.TryWrite([.. _frame]))
            Interlocked.Decrement(ref _unsent);
        _frame.Clear();
    }

    /// <summary>Makes this device's seat, as the table does two seconds apart per seat id.</summary>
    public void CreateSeat() => Step(() =>
    {
        Send(new Instantiate(View, NetworkTemplates.Seat, WirePose.Origin, 0));
        CopyStarted(View, own: true);
    });

    /// <summary>Whether this device drives the seat: its own while active, a seat whose owner is gone when it is the master.</summary>
    public bool Drives(int seat)
    {
        lock (_gate)
            return DrivesLocked(seat);
    }

    private bool DrivesLocked(int seat)
    {
        if (seat >= _seats.Count)
            return false;
        var owner = ViewIds.ActorOf(_seats[seat]);
        return owner == Actor || (_inactive.Contains(owner) && _master == Actor);
    }

    /// <summary>A device that took a seat over waits out the one-second grace of the change before its first pass for it.</summary>
    public bool MayPassFor(int seat)
    {
        lock (_gate)
            return DrivesLocked(seat) && (!_drivingSince.TryGetValue(seat, out var since) || DateTime.UtcNow - since >= TimeSpan.FromSeconds(1.05));
    }

    /// <summary>Writes the stream of every seat this device drives: the deal as its deck holds it.</summary>
    public void Stream() => Step(() =>
    {
        for (var seat = 0; seat < _seats.Count; seat++)
            if (DrivesLocked(seat))
                Send(new StreamState(_seats[seat], StreamValues(seat)));
    });

    private WireValue[] StreamValues(int seat) => Frame(seat, _deck, $"{_nickname}-{seat}");

    /// <summary>The 29 values of a seat's stream with these twenty deal values (cardsSymA..D, a_a..d_d).</summary>
    public static WireValue[] Frame(int seat, int[] deal, string name, int picId = 3)
    {
        var values = new WireValue[SeatStream.Fields.Count];
        values[0] = WireValue.Of(Vector3.Zero);
        values[1] = WireValue.Of(seat);
        for (var i = 0; i < 20; i++)
            values[2 + i] = WireValue.Of(deal[i]);
        values[22] = WireValue.Of(picId);
        values[23] = WireValue.Of(name);
        values[24] = WireValue.Of(10f);
        values[25] = WireValue.Of(50_000f);
        values[26] = WireValue.Of(4);
        values[27] = WireValue.Of(2);
        values[28] = WireValue.Of(2);
        return values;
    }

    /// <summary>
    /// Passes the card in <paramref name="slot"/> of the seat on turn, which this device drives. Auto-play
    /// sends "CardClick" first, as the clock does when it runs out.
    /// </summary>
    public void Pass(int slot, bool auto = false) => Step(() =>
    {
        var view = _seats[_turn];
        if (auto)
            Buffered(view, "CardClick");
        Buffered(view, "DoCardClick", WireValue.Of(slot));
        Buffered(view, "CmdActivation", WireValue.Of(slot), OnWire(_fakeSendNum[_turn]));
    });

    /// <summary>The claim of this device's own seat: the result rows, the hand shown, then the round-end marker's contact with each copy.</summary>
    public void Claim() => Step(() =>
    {
        Own(new Call(View, "GetPlayersMiniData", CallTarget.AllViaServer, []));
        Buffered(View, "RpcShareHand", WireValue.Of(true));
        foreach (var view in _seats)
        {
            Own(new Call(view, "CmdDisHiders", CallTarget.AllViaServer, [WireValue.Of(false)]));
            Own(new Call(view, "GetPlayersMiniData", CallTarget.AllViaServer, []));
        }
    });

    /// <summary>An all-buffered call of a seat this device drives (chat, emoji, turn ring): sent and run here at once.</summary>
    public void Buffered(int view, string name, params WireValue[] args) => Step(() =>
    {
        if (_catchingUp)
            return;
        Own(new Call(view, name, CallTarget.AllBuffered, args));
        Run(view, name, args);
    });

    /// <summary>A call of this device's own, after whatever the test slips in before it.</summary>
    private void Own(Call call)
    {
        if (_catchingUp)
            return;
        if (SlipIn?.Invoke(call) is { } extra)
            Send([.. extra]);
        Send(call);
    }

    /// <summary>The connection is lost without a word; the place stays kept for the room's time-to-live.</summary>
    public async Task DropAsync()
    {
        _client.Abort();
        _out.Writer.TryComplete();
        await _sending;
    }

    /// <summary>Comes back with the rejoin ticket and runs the stored calls it missed, answering them as a device does.</summary>
    public async Task RejoinAsync()
    {
        Refusals.AddRange(_client.All<Refused>());
        await _client.DisposeAsync();
        await ConnectAsync(new RejoinTicket(Actor, _token, _lastSeq));
    }

    /// <summary>Leaves for good; the seat stays at the table and the master drives it.</summary>
    public void Leave() => Send(new LeaveRoom(false));

    public IEnumerable<Refused> AllRefusals => Refusals.Concat(_client.All<Refused>());

    /// <summary>
    /// One frame from the server. Coming back after a drop, the stored calls it missed arrive right
    /// after the join: the device brings its copies up to date with them but does not answer them, since
    /// the others answered them while it was away.
    /// </summary>
    private void Arrived(IReadOnlyList<ServerMessage> frame) => Step(() =>
    {
        foreach (var message in frame)
        {
            if (message is JoinedRoom { Rejoined: true })
                _catchingUp = true;
            Arrived(message);
        }
        _catchingUp = false;
    });

    private void Arrived(ServerMessage message)
    {
        {
            switch (message)
            {
                case JoinedRoom joined:
                    Actor = joined.LocalActor;
                    _token = joined.RejoinToken;
                    _master = joined.MasterActor;
                    _hidden = joined.HandsHidden;
                    // A room that hides the hands deals itself: the master's deck does not split.
                    if (_hidden && !joined.Rejoined)
                        Array.Fill(_deck, HiddenValue.Masked);
                    _inactive.Clear();
                    foreach (var m in joined.Members.Where(m => !m.IsActive))
                        _inactive.Add(m.Actor);
                    // Back after a drop: the master may have passed for this seat a moment ago.
                    if (joined.Rejoined && _seats.IndexOf(View) is var own and >= 0)
                        _drivingSince[own] = DateTime.UtcNow;
                    break;
                case MemberLeft left:
                    ControllersMayChange(() => _inactive.Add(left.Actor));
                    break;
                case MemberJoined joined:
                    ControllersMayChange(() => _inactive.Remove(joined.Member.Actor));
                    break;
                case MasterChanged master:
                    ControllersMayChange(() => _master = master.Actor);
                    break;
                case ObjectCreated created:
                    _lastSeq = Math.Max(_lastSeq, created.Seq);
                    // The table has four seats: a device builds none beyond them.
                    if (!_seats.Contains(created.ViewId) && _seats.Count < 4)
                        CopyStarted(created.ViewId, own: false);
                    break;
                case StreamDelivered stream:
                    for (var i = 0; i < 20; i++)
                        _deck[i] = stream.Values[2 + i].AsInt;
                    if (HasDeal())
                    {
                        foreach (var waiting in _handsWaiting)
                            TakeHand(waiting);
                        _handsWaiting.Clear();
                    }
                    break;
                case HandsShown shown when shown.ForDetection:
                    Detections.Add(shown);
                    break;
                case HandsShown shown:
                    if (_seats.IndexOf(View) is var mine and >= 0)
                        OwnHandWhenShown = Enumerable.Range(0, 5).Select(slot => _slots[mine, slot]).ToArray();
                    for (var seat = 0; seat < 4; seat++)
                        for (var slot = 0; slot < 5; slot++)
                            _slots[seat, slot] = shown.Slots[seat * 5 + slot];
                    break;
                case CallDelivered call:
                    _lastSeq = Math.Max(_lastSeq, call.Seq);
                    Run(call.ViewId, call.Name, call.Args);
                    break;
            }
        }
    }

    private void ControllersMayChange(Action change)
    {
        var before = Enumerable.Range(0, _seats.Count).Where(DrivesLocked).ToList();
        change();
        for (var seat = 0; seat < _seats.Count; seat++)
            if (DrivesLocked(seat) && !before.Contains(seat))
                _drivingSince[seat] = DateTime.UtcNow;
    }

    /// <summary>A copy starts: it hangs under the table, touches the deck and asks for its hand on every device.</summary>
    private void CopyStarted(int view, bool own)
    {
        _seats.Add(view);
        if (own)
            Buffered(view, "CmdActivePicIdAndName", WireValue.Of(3), WireValue.Of(_nickname));
        Own(new Call(view, "UpdateTurnImg", CallTarget.AllViaServer, []));
        Own(new Call(view, "GettingFourCardsId", CallTarget.AllViaServer, []));
    }

    /// <summary>What a call does on this device's copy of the seat, and what this device sends in answer.</summary>
    private void Run(int view, string name, WireValue[] args)
    {
        var seat = _seats.IndexOf(view);
        if (seat < 0)
            return;
        switch (name)
        {
            case "GettingFourCardsId":
                // A hand asked for before the deal has reached this device waits for it.
                if (!HasDeal())
                    _handsWaiting.Add(seat);
                else
                    TakeHand(seat);
                break;
            case "DoCardClick":
                if (args[0].AsInt < 0)
                    _fakeSendNum[seat] = Unknown;
                else if (_slots[seat, args[0].AsInt] is var shown and (>= 0 or Unknown))
                    _fakeSendNum[seat] = shown;
                break;
            case "CmdActivation":
                _fakeSendNum[seat] = FromWire(args[1].AsInt);
                // A slot this device may not know: a card goes from the first slot that holds one.
                var emptied = args[0].AsInt >= 0 ? args[0].AsInt : Enumerable.Range(0, 5).FirstOrDefault(slot => _slots[seat, slot] != -1);
                _slots[seat, emptied] = -1;
                if (_won || _seats.Count < 4)
                    break;
                // The device's own pass carrier touches its four copies: the turn moves on, and the new turn
                // holder's copy asks for the card the seat before it passed.
                _turn = (_turn + 1) % 4;
                Buffered(_seats[_turn], "CmdActiveRecievedCard", OnWire(_fakeSendNum[(_turn + 3) % 4]));
                break;
            case "CmdActiveRecievedCard":
                Buffered(view, "RpcUpdateRecivedCard", args[0]);
                break;
            case "RpcUpdateRecivedCard":
                var landed = false;
                for (var slot = 0; slot < (seat == 0 ? 4 : 5); slot++)
                    if (_slots[seat, slot] == -1)
                    {
                        _slots[seat, slot] = FromWire(args[0].AsInt);
                        landed = true;
                        break;
                    }
                // A card this device received for its own seat while it drove the seat before it (it ran
                // that pass itself, with the card unknown): a later copy of the receive names it.
                if (!landed && args[0].AsInt >= 0 && view == View)
                    for (var slot = 0; slot < 5; slot++)
                        if (_slots[seat, slot] == Unknown)
                        {
                            _slots[seat, slot] = args[0].AsInt;
                            break;
                        }
                Buffered(view, "CheckIfPlayerWins", WireValue.Of(5));
                break;
            case "CheckIfPlayerWins":
                ChecksRun++;
                break;
            case "RpcShareHand":
                _won = true;
                break;
        }
    }

    private void TakeHand(int seat)
    {
        for (var slot = 0; slot < 4; slot++)
            _slots[seat, slot] = FromWire(_deck[4 + seat * 4 + slot]);
        _slots[seat, 4] = -1;
    }

    /// <summary>Whether the deck holds a deal: the master's (zeros before it), or where the room hides the hands the room's pictures.</summary>
    private bool HasDeal() => _hidden ? _deck[0] >= 0 : !Array.TrueForAll(_deck, v => v == 0);

    /// <summary>A card as this device holds it: a masked one is <see cref="Unknown"/>.</summary>
    private static int FromWire(int card) => card == HiddenValue.Masked ? Unknown : card;

    /// <summary>A card as this device sends it: one it does not know as -1.</summary>
    private static WireValue OnWire(int card) => WireValue.Of(card < 0 ? HiddenValue.Masked : card);

    /// <summary>Four alike among the seat's slots, as this device shows them.</summary>
    public bool HoldsFourAlike(int seat)
    {
        lock (_gate)
        {
            var counts = new int[4];
            for (var slot = 0; slot < 5; slot++)
                if (_slots[seat, slot] is var card and >= 0 and <= 3)
                    counts[card]++;
            return counts.Max() >= 4;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _out.Writer.TryComplete();
        await _client.DisposeAsync();
        try
        {
            await _sending.WaitAsync(TimeSpan.FromSeconds(2));
        }
        catch (Exception)
        {
        }
    }
}
