using System.Diagnostics;
using System.Numerics;
using Zelmar.Platform.Rooms;
using Zelmar.Protocol;

namespace Zelmar.LoadGen;

/// <summary>
/// One device of a benchmark room, on the game's own batching connection: its seat, its stream, its
/// part of every pass. Every call and stream it sends gets the next number of this sender; where the
/// message has an int or float of its own, the number travels in it, so receivers can time it and see
/// its order. The two calls that carry no such value (auto-play's "CardClick", the bubble's hide) are
/// counted only.
/// </summary>
internal sealed class Client(LoadRun run, BenchRoom room, int seat)
{
    private static readonly RoomSettings Table = new(4, 6000, false, true, true, true, true);
    private readonly object _sendLock = new();
    private readonly Queue<int> _outgoing = new();
    private readonly int[] _lastFrom = new int[BenchRoom.MaxActors];
    private readonly WireValue[] _stream = new WireValue[SeatStream.Fields.Count];
    private WebSocketConnection _connection = null!;
    private int _nextSeq;
    private int _measureFrom = int.MaxValue;
    private int _measureTo = int.MaxValue;
    private int _seen;

    public SendLog Sent { get; } = new();
    public int Actor { get; private set; }
    public int SeenObjects => Volatile.Read(ref _seen);
    public int Refusals { get; private set; }
    public string? ClosedBecause { get; private set; }
    private int View => Actor * ViewIds.PerActor + 1;

    public async Task ConnectAsync(Uri server)
    {
        _connection = new WebSocketConnection(server, sendRate: 20);
        _connection.Received += Received;
        _connection.Closed += cause => ClosedBecause ??= cause;
        _connection.Flushed += (count, at) =>
        {
            // The packet held exactly the first `count` messages still waiting, in the order they were queued.
            lock (_sendLock)
                for (var i = 0; i < count && _outgoing.Count > 0; i++)
                    if (_outgoing.Dequeue() is var seq and > 0)
                        Sent.Left(seq, at);
        };
        FillStream();
        await _connection.ConnectAsync(TimeSpan.FromSeconds(60));
        Send(new Hello($"{room.Name}-{seat}", "", "bench"));
    }

    /// <summary>From this point on (or up to it), what this client sends counts in the figures.</summary>
    public void StartMeasuring()
    {
        lock (_sendLock)
            Volatile.Write(ref _measureFrom, _nextSeq + 1);
    }

    public void StopMeasuring()
    {
        lock (_sendLock)
            Volatile.Write(ref _measureTo, _nextSeq);
    }

    public bool IsMeasured(int seq) => seq >= Volatile.Read(ref _measureFrom) && seq <= Volatile.Read(ref _measureTo);

    /// <summary>One tenth of a second of play; <paramref name="tick"/> counts tenths since the start.</summary>
    public void Tick(int tick)
    {
        if (Actor == 0 || ClosedBecause is not null)
            return;
        var t = tick + room.Phase;
        // The seat stream, ten times a second: 29 values, the third (cardsSymA) carries the number.
        Numbered(3, seq =>
        {
            _stream[2] = WireValue.Of(seq);
            return new StreamState(View, _stream);
        });
        // The turn ring once a second; the fill carries the number (exact in a float for this many).
        if (t % 10 == seat)
            Numbered(3, seq => new Call(View, "RpcSendTurnImgFa", CallTarget.AllBuffered, [WireValue.Of((float)seq)]));
        // A pass every 3 s, the seats in turn; every other stretch of four passes is auto-play.
        if (t % 30 == 0 && t / 30 % 4 == seat)
        {
            if (t / 120 % 2 == 1)
                Counted(3, new Call(View, "CardClick", CallTarget.AllBuffered, []));
            Numbered(3, seq => new Call(View, "DoCardClick", CallTarget.AllBuffered, [WireValue.Of(seq)]));
            Numbered(3, seq => new Call(View, "CmdActivation", CallTarget.AllBuffered, [WireValue.Of(2), WireValue.Of(seq)]));
            Run(View, "CmdActivation");
        }
        // An emoji bubble of 3 s every 20 s per seat: one call a frame (60 frames a second, six a tick), then the hide.
        var bubble = (t + seat * 47 + room.Phase * 13) % 200;
        if (bubble < 30)
            for (var frame = 0; frame < 6; frame++)
                Numbered(3, seq => new Call(View, "EmojiClick", CallTarget.AllBuffered, [WireValue.Of(seq)]));
        else if (bubble == 30)
            Counted(4, new Call(View, "CmdHideEmojiToServer", CallTarget.AllViaServer, [WireValue.Of(true)]));
    }

    /// <summary>What this device does when a call runs here, its own buffered ones included: the pass's fan-out.</summary>
    private void Run(int view, string name)
    {
        var next = name switch
        {
            "CmdActivation" => "CmdActiveRecievedCard",
            "CmdActiveRecievedCard" => "RpcUpdateRecivedCard",
            "RpcUpdateRecivedCard" => "CheckIfPlayerWins",
            _ => null,
        };
        if (next is null)
            return;
        Numbered(3, seq => new Call(view, next, CallTarget.AllBuffered, [WireValue.Of(seq)]));
        // All-buffered: the sender runs its own call at once.
        Run(view, next);
    }

    private void Numbered(int receivers, Func<int, ClientMessage> build)
    {
        lock (_sendLock)
        {
            var seq = ++_nextSeq;
            Send(build(seq), seq);
            run.Expect(receivers, IsMeasured(seq));
        }
    }

    private void Counted(int receivers, ClientMessage message)
    {
        lock (_sendLock)
        {
            ++_nextSeq;
            Send(message);
            run.Expect(receivers, measured: false);
        }
    }

    private void Send(ClientMessage message, int seq = 0)
    {
        lock (_sendLock)
        {
            _connection.Enqueue(message);
            _outgoing.Enqueue(seq);
        }
    }

    private void Received(ServerMessage message)
    {
        var now = Stopwatch.GetTimestamp();
        switch (message)
        {
            case Welcome:
                Send(new JoinOrCreateRoom(room.Name, Table, null));
                break;
            case JoinedRoom joined:
                Actor = joined.LocalActor;
                room.Seat(Actor, this);
                Send(new Instantiate(View, NetworkTemplates.Seat, WirePose.Origin, 0));
                break;
            case ObjectCreated:
                Interlocked.Increment(ref _seen);
                break;
            case Refused:
                Refusals++;
                break;
            case StreamDelivered stream:
                Arrived(stream.Sender, stream.Values[2].AsInt, now);
                break;
            case CallDelivered call:
                Arrived(call.Sender, NumberIn(call), now);
                if (call.Sender != Actor)
                    Run(call.ViewId, call.Name);
                break;
        }
    }

    private static int NumberIn(CallDelivered call) => call.Name switch
    {
        "CardClick" or "CmdHideEmojiToServer" => 0,
        "RpcSendTurnImgFa" => (int)call.Args[0].AsFloat,
        "CmdActivation" => call.Args[1].AsInt,
        _ => call.Args[0].AsInt,
    };

    private void Arrived(int sender, int seq, long at)
    {
        if (seq == 0)
        {
            run.Received(measured: false);
            return;
        }
        // One receiving thread per connection: the order seen here is the order of arrival.
        var inOrder = sender is > 0 and < BenchRoom.MaxActors && seq > _lastFrom[sender];
        if (sender is > 0 and < BenchRoom.MaxActors)
            _lastFrom[sender] = Math.Max(_lastFrom[sender], seq);
        var from = room.ByActor(sender);
        var measured = from is not null && from.IsMeasured(seq);
        run.Received(measured, inOrder);
        if (measured)
            run.Latency(from!, seq, at);
    }

    private void FillStream()
    {
        _stream[0] = WireValue.Of(Vector3.Zero);
        _stream[1] = WireValue.Of(seat);
        for (var i = 2; i < 22; i++)
            _stream[i] = WireValue.Of(i % 4);
        _stream[22] = WireValue.Of(seat + 1);
        _stream[23] = WireValue.Of($"{room.Name}-{seat}");
        _stream[24] = WireValue.Of(7.5f);
        _stream[25] = WireValue.Of(120000f);
        _stream[26] = WireValue.Of(40);
        _stream[27] = WireValue.Of(12);
        _stream[28] = WireValue.Of(28);
    }

    public async ValueTask DisposeAsync()
    {
        await _connection.CloseAsync();
        await _connection.DisposeAsync();
    }
}
