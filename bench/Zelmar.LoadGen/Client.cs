using System.Numerics;
using Zelmar.Platform.Rooms;
using Zelmar.Protocol;

namespace Zelmar.LoadGen;

/// <summary>One device of a benchmark room: its seat, its stream, its part of every pass.</summary>
internal sealed class Client(LoadRun run, string room, int seat) : IAsyncDisposable
{
    private static readonly RoomSettings Table = new(4, 6000, false, true, true, true, true);
    private readonly List<(int Number, long At)> _arrivals = [];
    private readonly int[] _lastFrom = new int[8];
    private readonly object _unflushedLock = new();
    private List<(int Number, long Queued)> _unflushed = [];
    private RoomConnection _connection = null!;
    private int _seen;

    public int Actor { get; private set; }
    public int SeenObjects => Volatile.Read(ref _seen);
    public int Refusals { get; private set; }
    public bool Closed { get; private set; }
    private int View => Actor * ViewIds.PerActor + 1;

    public async Task ConnectAsync(Uri server)
    {
        _connection = new RoomConnection(server, sendRate: 20);
        _connection.Received += Received;
        _connection.Closed += _ => Closed = true;
        _connection.Flushed += (_, at) =>
        {
            // Only what was queued before the packet started to leave went out in it.
            lock (_unflushedLock)
            {
                foreach (var (number, queued) in _unflushed)
                    if (queued <= at)
                        run.Left(number, at);
                _unflushed.RemoveAll(u => u.Queued <= at);
            }
        };
        run.Arrived(_arrivals);
        await _connection.ConnectAsync(TimeSpan.FromSeconds(30));
        _connection.Enqueue(new Hello($"{room}-{seat}", "", "bench"));
    }

    /// <summary>One tenth of a second of play.</summary>
    public void Tick(int tick)
    {
        if (Actor == 0 || Closed)
            return;
        // The seat stream, ten times a second: 29 values, the third carries the timing number.
        var values = new WireValue[22 + 6];
        values[0] = WireValue.Of(Vector3.Zero);
        values[1] = WireValue.Of(seat);
        for (var i = 3; i < 22; i++)
            values[i] = WireValue.Of(i % 4);
        values[22] = WireValue.Of(seat + 1);
        values[23] = WireValue.Of($"{room}-{seat}");
        values[24] = WireValue.Of(7.5f);
        values[25] = WireValue.Of(120000f);
        values[26] = WireValue.Of(40);
        values[27] = WireValue.Of(12);
        Timed(3, number =>
        {
            values[2] = WireValue.Of(number);
            return new StreamState(View, values.Append(WireValue.Of(28)).ToArray());
        });
        if (tick % 10 == seat)
            Send(View, "RpcSendTurnImgFa", CallTarget.AllBuffered, WireValue.Of(0.5f));
        if (tick % (10 * 3) == 0 && (tick / 30) % 4 == seat)
        {
            if ((tick / 120) % 2 == 1)
                Send(View, "CardClick", CallTarget.AllBuffered);
            Send(View, "DoCardClick", CallTarget.AllBuffered, WireValue.Of(2));
            Send(View, "CmdActivation", CallTarget.AllBuffered, WireValue.Of(2), WireValue.Of(1));
            Run(View, "CmdActivation");
        }
        // An emoji bubble of 3 s now and then: one call a frame (six frames a tick), then the hide.
        var bubble = (tick + seat * 47 + room.GetHashCode() % 100 + 200) % 200;
        if (bubble < 30)
            for (var frame = 0; frame < 6; frame++)
                TimedCall(View, "EmojiClick", CallTarget.AllBuffered, 3);
        else if (bubble == 30)
            Send(View, "CmdHideEmojiToServer", CallTarget.AllViaServer, WireValue.Of(true));
    }

    /// <summary>What this device does when a call runs here, its own buffered ones included: the pass's fan-out.</summary>
    private void Run(int view, string name)
    {
        switch (name)
        {
            case "CmdActivation":
                TimedCall(view, "CmdActiveRecievedCard", CallTarget.AllBuffered, 3, ran: true);
                break;
            case "CmdActiveRecievedCard":
                TimedCall(view, "RpcUpdateRecivedCard", CallTarget.AllBuffered, 3, ran: true);
                break;
            case "RpcUpdateRecivedCard":
                TimedCall(view, "CheckIfPlayerWins", CallTarget.AllBuffered, 3);
                break;
        }
    }

    private void TimedCall(int view, string name, CallTarget target, int receivers, bool ran = false)
    {
        Timed(receivers, number => new Call(view, name, target, [WireValue.Of(number)]));
        if (ran)
            Run(view, name);
    }

    private void Send(int view, string name, CallTarget target, params WireValue[] args) =>
        _connection.Enqueue(new Call(view, name, target, args));

    /// <summary>Numbers are drawn and queued under one lock, so a sender's numbers rise in the order its messages go out.</summary>
    private void Timed(int receivers, Func<int, ClientMessage> build)
    {
        lock (_unflushedLock)
        {
            var number = run.Stamp(receivers);
            _connection.Enqueue(build(number));
            _unflushed.Add((number, System.Diagnostics.Stopwatch.GetTimestamp()));
        }
    }

    private void Received(ServerMessage message)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        switch (message)
        {
            case Welcome:
                _connection.Enqueue(new JoinOrCreateRoom(room, Table, null));
                break;
            case JoinedRoom joined:
                Actor = joined.LocalActor;
                _connection.Enqueue(new Instantiate(View, "MainPlayers", WirePose.Origin, 0));
                break;
            case ObjectCreated:
                Interlocked.Increment(ref _seen);
                break;
            case Refused:
                Refusals++;
                break;
            case StreamDelivered stream:
                Note(stream.Sender, stream.Values[2].AsInt, now);
                break;
            case CallDelivered call:
                if (call.Args is [{ Kind: WireKind.Int } number] && call.Name is not ("DoCardClick"))
                    Note(call.Sender, number.AsInt, now);
                if (call.Sender != Actor)
                    Run(call.ViewId, call.Name);
                break;
        }
    }

    private void Note(int sender, int number, long at)
    {
        // One receiving thread per connection: the order seen here is the order of arrival.
        var slot = Math.Clamp(sender, 0, _lastFrom.Length - 1);
        var inOrder = number > _lastFrom[slot];
        _lastFrom[slot] = Math.Max(_lastFrom[slot], number);
        _arrivals.Add((number, at));
        run.Count(inOrder);
    }

    public async ValueTask DisposeAsync()
    {
        await _connection.CloseAsync();
        await _connection.DisposeAsync();
    }
}
