using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using MessagePack;
using Zelmar.Protocol;

namespace Zelmar.LoadGen.Light;

/// <summary>
/// One device of the light load: a WebSocket written only by its sender thread, which gathers the
/// device's messages (copied from their wire forms, numbers patched in) into one pooled buffer and
/// sends them as one frame 20 times a second; and a receive loop that reads each frame at the known
/// places (message kind, sender, number, name and first argument) without decoding objects, checks
/// order and loss per sender, times the delivery and notes what the device owes in reply. The device
/// learns its deal from the seat streams it receives (<see cref="LoadRound"/>): the receive loop hands
/// the streamed deal values over, and the sender thread, which owns the device's round, takes them.
/// </summary>
internal sealed class LightClient
{
    private const int SendBytes = 8 * 1024;
    private const int ReceiveBytes = 8 * 1024;
    private const int RingSize = 1024;
    private const int EchoSize = 256;
    private const int OwedSize = 4096;
    private const int FrameHeader = 5;

    private static readonly uint ActivationName = WireTemplates.NameHash("CmdActivation"u8);
    private static readonly uint ReceivedName = WireTemplates.NameHash("CmdActiveRecievedCard"u8);
    private static readonly uint UpdateName = WireTemplates.NameHash("RpcUpdateRecivedCard"u8);
    private const int TableCards = Zelmar.Rules.TableShape.CardIds;

    private readonly LightRun _run;
    private readonly ClientWebSocket _socket = new();
    private readonly long[] _ring = new long[RingSize];
    private readonly int[] _echo = new int[EchoSize];
    private readonly SenderWindow[] _windows = new SenderWindow[WireTemplates.Actors + 1];
    private readonly CallTemplate[] _pictureAndName = new CallTemplate[WireTemplates.Actors];
    private readonly StreamTemplate[] _streams = new StreamTemplate[WireTemplates.Actors];
    private readonly CreationTemplate[] _creations = new CreationTemplate[WireTemplates.Actors];
    private byte[] _send = [];
    private int _length;
    private int _inFrame;
    private int _firstNumber;
    private Task? _sending;
    private int _counter;
    private int _digest;
    private int _echoTail;
    private int _echoHead;
    private Task _receiving = Task.CompletedTask;

    // Set by the receive loop, read by the sender thread.
    private volatile int _actor;
    private volatile int _objectsSeen;
    private volatile bool _welcomed;
    private volatile bool _left;
    private volatile bool _handsHidden;
    // The deal values of a seat stream that brought this device its deal: written by the receive loop
    // once per room, then marked as there; read by the sender thread after the mark.
    private readonly int[] _incoming = new int[LoadRound.StreamedValues];
    private readonly int[] _streamed = new int[LoadRound.StreamedValues];
    private volatile bool _dealStreamed;
    // The device's own five slots as the room showed every hand at the round's end (where it hides them).
    private readonly int[] _shown = new int[LoadRound.Slots];
    private volatile bool _handShown;
    // The replies owed for what arrived, in arrival order: written by the receive loop, taken by the sender thread.
    private readonly int[] _owed = new int[OwedSize];
    private int _owedTail;
    private int _owedHead;

    public LightClient(LightRun run, LightRoom room, int seat, string name)
    {
        _run = run;
        Room = room;
        Seat = seat;
        Name = name;
        Round = new LoadRound(seat);
        for (var actor = 1; actor <= WireTemplates.Actors; actor++)
        {
            _pictureAndName[actor - 1] = WireTemplates.Encode(WireTemplates.View(actor), "CmdActivePicIdAndName", CallTarget.AllBuffered,
                [WireValue.Of(seat + 1), WireValue.Of(name)]);
            _streams[actor - 1] = new StreamTemplate(actor, seat, name);
            _creations[actor - 1] = new CreationTemplate(actor);
        }
    }

    public LightRoom Room { get; }
    public int Seat { get; }
    public string Name { get; }
    public int Actor => _actor;
    public int ObjectsSeen => _objectsSeen;
    public bool Welcomed => _welcomed;
    public bool Left => _left;

    /// <summary>The round as this device knows it; touched by the sender thread only.</summary>
    public LoadRound Round { get; }

    /// <summary>The room said it hides the hands (its JoinedRoom): it deals, and each device learns only its own.</summary>
    public bool HandsHidden => _handsHidden;

    /// <summary>The deal values of the seat stream that brought this device its deal in this room, once one has.</summary>
    public ReadOnlySpan<int> StreamedDeal => _dealStreamed ? _streamed : default;

    /// <summary>This device's seat's five slots as the room showed the hands at the round's end, until <see cref="ShownHandChecked"/>.</summary>
    public ReadOnlySpan<int> ShownHand => _handShown ? _shown : default;

    public void ShownHandChecked() => _handShown = false;

    /// <summary>This device's number of messages sent in rooms so far (the next one gets this plus one).</summary>
    public int Counter => Volatile.Read(ref _counter);

    // Figures, written by the receive loop only.
    public long Received;
    public long ReceivedMeasured;
    public long Lost;
    public long Reordered;
    public long Unchecked;
    public int Refusals;
    public string? FirstRefusal;
    public string? ClosedBecause;
    public long BusyFlushes;

    // Written by the sender thread only.
    /// <summary>Passes this device was told of that its own round could not follow (its knowledge went wrong).</summary>
    public long Unfollowed;

    /// <summary>Hands the room showed at a round's end that this device compared with its own, and those that differed.</summary>
    public long HandsCompared;
    public long HandsDiffering;

    public async Task ConnectAsync(Uri server, CancellationToken token)
    {
        _socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await _socket.ConnectAsync(server, token).ConfigureAwait(false);
        _send = ArrayPool<byte>.Shared.Rent(SendBytes);
        _receiving = Task.Run(ReceiveLoopAsync, CancellationToken.None);
        await _socket.SendAsync(FrameCodec.Build([Wire.Encode(new Hello(Name, "", "bench"))]), WebSocketMessageType.Binary, true, token)
            .ConfigureAwait(false);
    }

    // ---- the sender thread's side ----

    /// <summary>Starts gathering a frame; false while the previous one is still being taken by the socket.</summary>
    public bool BeginFrame()
    {
        if (ClosedBecause is not null)
            return false;
        if (_sending is { } previous)
        {
            if (!previous.IsCompleted)
            {
                BusyFlushes++;
                return false;
            }
            _sending = null;
            if (previous.IsFaulted)
            {
                ClosedBecause ??= "send failed: " + previous.Exception!.GetBaseException().Message;
                return false;
            }
        }
        _length = FrameHeader;
        _inFrame = 0;
        _firstNumber = _counter + 1;
        return true;
    }

    /// <summary>Room left in the frame for a message of this many bytes.</summary>
    public bool Fits(int bytes) => _length + bytes <= _send.Length && _inFrame < 4000;

    public void AddCall(CallTemplate call)
    {
        Copy(call.Bytes);
        Counted(_handsHidden ? call.MaskedIdentity : call.Identity, call.ViaServer);
    }

    public void AddTurnRing(float fill)
    {
        var call = WireTemplates.TurnRing(_actor);
        WireTemplates.PatchFill(Copy(call.Bytes), fill);
        Counted(WireTemplates.FillIdentity(fill), viaServer: false);
    }

    public void AddPictureAndName() => AddCall(_pictureAndName[_actor - 1]);

    public void AddCreation()
    {
        var creation = _creations[_actor - 1];
        var number = ++_counter;
        creation.PatchNumber(Copy(creation.Bytes), number);
        _digest = 0;
    }

    /// <summary>The device's seat stream, with the deal as its round knows it.</summary>
    public void AddStream(float turnTimer)
    {
        var stream = _streams[_actor - 1];
        stream.SetDeal(Round, _handsHidden);
        stream.SetTurnTimer(turnTimer);
        var number = ++_counter;
        stream.PatchNumber(Copy(stream.Bytes), number, _digest);
        _digest = 0;
    }

    /// <summary>A message that no other device receives (joining, leaving): not numbered.</summary>
    public void AddUncounted(byte[] message) => Copy(message);

    private Span<byte> Copy(byte[] bytes)
    {
        var target = _send.AsSpan(_length, bytes.Length);
        bytes.CopyTo(target);
        _length += bytes.Length;
        _inFrame++;
        return target;
    }

    private void Counted(int identity, bool viaServer)
    {
        ++_counter;
        _digest = WireTemplates.Fold(_digest, identity);
        if (viaServer)
        {
            // The call comes back to this device too, in the order sent.
            _echo[_echoTail & (EchoSize - 1)] = identity;
            Volatile.Write(ref _echoTail, _echoTail + 1);
        }
    }

    /// <summary>Sends the gathered frame; the moment it starts to leave is each numbered message's sending time.</summary>
    public void SendFrame()
    {
        if (_inFrame == 0)
            return;
        var start = FrameHeader - (_inFrame < 16 ? 3 : 5);
        _send[start] = 0x92;
        _send[start + 1] = WireVersion.Current;
        if (_inFrame < 16)
            _send[start + 2] = (byte)(0x90 | _inFrame);
        else
        {
            _send[start + 2] = MessagePackCode.Array16;
            _send[start + 3] = (byte)(_inFrame >> 8);
            _send[start + 4] = (byte)_inFrame;
        }
        var micros = _run.Micros(Stopwatch.GetTimestamp());
        for (var number = _firstNumber; number <= _counter; number++)
            Volatile.Write(ref _ring[number & (RingSize - 1)], ((long)number << 32) | (uint)micros);
        try
        {
            var sending = _socket.SendAsync(_send.AsMemory(start, _length - start), WebSocketMessageType.Binary, true, CancellationToken.None);
            if (sending.IsCompletedSuccessfully)
                sending.GetAwaiter().GetResult();
            else
                _sending = sending.AsTask();
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            ClosedBecause ??= "send failed: " + e.Message;
        }
        _inFrame = 0;
    }

    /// <summary>When the message with this number started to leave (microseconds of the run), or -1 if it is no longer known.</summary>
    public int SentAt(int number)
    {
        var entry = Volatile.Read(ref _ring[number & (RingSize - 1)]);
        return (int)(entry >> 32) == number ? (int)(uint)entry : -1;
    }

    /// <summary>
    /// The oldest reply owed for what arrived: its kind (<see cref="OwedReply"/>), the actor whose seat it goes
    /// to, the card it carries and, for a pass, the slot it was passed from (each -1 where the room masked
    /// it). A device answers each call on the seat and with the card that call named, never on the seat of
    /// a later pass: under lag, answers to one pass still leave after the next one.
    /// </summary>
    public bool TryPeekOwed(out OwedReply kind, out int actor, out int slot, out int card)
    {
        if (_owedHead == Volatile.Read(ref _owedTail))
        {
            (kind, actor, slot, card) = (default, 0, 0, 0);
            return false;
        }
        var entry = _owed[_owedHead & (OwedSize - 1)];
        (kind, actor, slot, card) = ((OwedReply)(entry >> 16), (entry >> 8) & 0xFF, ((entry >> 4) & 0xF) - 1, (entry & 0xF) - 1);
        return true;
    }

    /// <summary>Whether a reply is still owed.</summary>
    public bool Owes => _owedHead != Volatile.Read(ref _owedTail);

    /// <summary>The reply <see cref="TryPeekOwed"/> showed has been sent.</summary>
    public void DropOwed() => Volatile.Write(ref _owedHead, _owedHead + 1);

    private void Owe(OwedReply kind, int actor, int slot, int card)
    {
        // A burst beyond the ring (seconds of lag) loses its replies; such a run is reported as late anyway.
        if (_owedTail - Volatile.Read(ref _owedHead) >= OwedSize || actor is < 1 or > WireTemplates.Actors
            || card is < WireTemplates.Masked or >= TableCards || slot is < WireTemplates.Masked or >= LoadRound.Slots)
            return;
        _owed[_owedTail & (OwedSize - 1)] = ((int)kind << 16) | (actor << 8) | ((slot + 1) << 4) | (card + 1);
        Volatile.Write(ref _owedTail, _owedTail + 1);
    }

    /// <summary>The sender thread is about to join a new room: what the last one showed is forgotten.</summary>
    public void ForgetRoom()
    {
        _left = false;
        _actor = 0;
        _objectsSeen = 0;
        // Replies still owed to the room left (a late burst) are not owed to the next one.
        Volatile.Write(ref _owedHead, Volatile.Read(ref _owedTail));
        _dealStreamed = false;
        _handShown = false;
    }

    // ---- the receive loop's side ----

    private async Task ReceiveLoopAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(ReceiveBytes);
        try
        {
            while (true)
            {
                var filled = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (filled == buffer.Length)
                    {
                        // A frame larger than usual (a burst): a larger pooled buffer for it.
                        var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                        buffer.AsSpan(0, filled).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    result = await _socket.ReceiveAsync(buffer.AsMemory(filled), CancellationToken.None).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        ClosedBecause ??= "closed by the server: " + _socket.CloseStatusDescription;
                        return;
                    }
                    filled += result.Count;
                }
                while (!result.EndOfMessage);
                Read(buffer.AsMemory(0, filled), Stopwatch.GetTimestamp());
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            if (!_run.Closing)
                ClosedBecause ??= "connection lost: " + e.Message;
        }
        catch (Exception e)
        {
            ClosedBecause ??= "unreadable frame: " + e.Message;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    internal void Read(ReadOnlyMemory<byte> frame, long now)
    {
        var reader = new MessagePackReader(frame);
        reader.ReadArrayHeader();
        reader.ReadInt32();
        var count = reader.ReadArrayHeader();
        for (var i = 0; i < count; i++)
        {
            reader.ReadArrayHeader();
            switch (reader.ReadInt32())
            {
                case 16:
                    ReadCall(ref reader, now);
                    break;
                case 17:
                    ReadStream(ref reader, now);
                    break;
                case 15:
                    ReadCreation(ref reader);
                    break;
                case 5:
                    ReadJoined(ref reader);
                    break;
                case HandsShownKind:
                    ReadHandsShown(ref reader);
                    break;
                case 8:
                    reader.Skip();
                    RoomLeft();
                    break;
                case 0:
                    reader.Skip();
                    _welcomed = true;
                    break;
                case 1:
                    reader.ReadArrayHeader();
                    reader.ReadInt32();
                    FirstRefusal ??= reader.ReadString();
                    Refusals++;
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
    }

    private void ReadCall(ref MessagePackReader reader, long now)
    {
        reader.ReadArrayHeader();
        reader.Skip();
        var sender = reader.ReadInt32();
        var view = reader.ReadInt32();
        var name = reader.TryReadStringSpan(out var span) ? WireTemplates.NameHash(span) : WireTemplates.NameHash(reader.ReadStringSequence()!.Value.ToArray());
        reader.Skip();
        var args = reader.ReadArrayHeader();
        var first = args == 0 ? 0 : ReadArgBits(ref reader);
        var second = args < 2 ? 0 : ReadArgBits(ref reader);
        for (var a = 2; a < args; a++)
            reader.Skip();
        var identity = _handsHidden && WireTemplates.MayBeMasked(name) ? WireTemplates.MaskedIdentity(name) : WireTemplates.Identity(name, first);
        Received++;
        if (sender == _actor)
        {
            CheckEcho(identity);
            return;
        }
        if (sender is < 1 or > WireTemplates.Actors || !_windows[sender].Open)
        {
            Unchecked++;
            return;
        }
        var number = _windows[sender].Add(identity);
        Timed(sender, number, now, pass: name == ActivationName);
        var seatActor = ViewIds.ActorOf(view);
        if (name == ActivationName)
            Owe(OwedReply.Received, seatActor % WireTemplates.Actors + 1, first, second);
        else if (name == ReceivedName)
            Owe(OwedReply.Update, seatActor, WireTemplates.Masked, first);
        else if (name == UpdateName)
            Owe(OwedReply.Check, seatActor, WireTemplates.Masked, first);
    }

    private static int ReadArgBits(ref MessagePackReader reader) => reader.NextMessagePackType switch
    {
        MessagePackType.Integer => reader.ReadInt32(),
        MessagePackType.Boolean => reader.ReadBoolean() ? 1 : 0,
        MessagePackType.Float => BitConverter.SingleToInt32Bits(reader.ReadSingle()),
        _ => Skipped(ref reader),
    };

    private static int Skipped(ref MessagePackReader reader)
    {
        reader.Skip();
        return 0;
    }

    private static int NotACard(ref MessagePackReader reader)
    {
        reader.Skip();
        return int.MinValue;
    }

    private void ReadStream(ref MessagePackReader reader, long now)
    {
        reader.ReadArrayHeader();
        var sender = reader.ReadInt32();
        reader.Skip();
        var values = reader.ReadArrayHeader();
        reader.ReadArrayHeader();
        var number = (int)reader.ReadSingle();
        var digest = (int)reader.ReadSingle();
        reader.Skip();
        // A device takes its deal from the first seat stream that brings it: where the room hides the hands,
        // any seat's that carries its own four; otherwise the master's, which carries the whole deal.
        var wanted = !_dealStreamed && (_handsHidden || sender == MasterActor) && values >= StreamTemplate.FirstDealValue + LoadRound.StreamedValues;
        for (var v = 1; v < values; v++)
        {
            var d = v - StreamTemplate.FirstDealValue;
            if (wanted && d is >= 0 and < LoadRound.StreamedValues)
                _incoming[d] = reader.NextMessagePackType == MessagePackType.Integer ? reader.ReadInt32() : NotACard(ref reader);
            else
                reader.Skip();
        }
        Received++;
        if (wanted && DealIn(_incoming))
        {
            _incoming.CopyTo(_streamed, 0);
            _dealStreamed = true;
        }
        if (sender is < 1 or > WireTemplates.Actors || !_windows[sender].Open)
        {
            Unchecked++;
            return;
        }
        ref var window = ref _windows[sender];
        if (number <= window.Last)
        {
            Reordered++;
            return;
        }
        Reordered += window.Close(number, digest);
        Timed(sender, number, now);
    }

    /// <summary>The light load's rooms are joined in seat order, so the master is actor 1.</summary>
    private const int MasterActor = 1;

    /// <summary>
    /// Whether streamed deal values bring this device its deal: four distinct pictures of the list, and where
    /// the room hides the hands its own four cards (the rest may be masked), otherwise a whole deal, each card
    /// four times (all zeros is a device's "no deal yet").
    /// </summary>
    private bool DealIn(ReadOnlySpan<int> values)
    {
        for (var i = 0; i < TableCards; i++)
            if (values[i] is < 0 or >= LoadRound.PictureCount || values[..i].Contains(values[i]))
                return false;
        Span<int> copies = stackalloc int[TableCards];
        for (var i = 0; i < Zelmar.Rules.TableShape.DeckSize; i++)
        {
            var own = i / Zelmar.Rules.TableShape.HandSize == Seat;
            var card = values[TableCards + i];
            if (card is < WireTemplates.Masked or >= TableCards || (card == WireTemplates.Masked && (own || !_handsHidden)))
                return false;
            if (card >= 0)
                copies[card]++;
        }
        if (!_handsHidden)
            foreach (var n in copies)
                if (n != Zelmar.Rules.TableShape.HandSize)
                    return false;
        return true;
    }

    private void ReadCreation(ref MessagePackReader reader)
    {
        reader.ReadArrayHeader();
        reader.Skip();
        reader.Skip();
        var owner = reader.ReadInt32();
        reader.Skip();
        reader.ReadArrayHeader();
        var number = (int)reader.ReadSingle();
        for (var i = 1; i < 7; i++)
            reader.Skip();
        Received++;
        if (owner is >= 1 and <= WireTemplates.Actors && owner != _actor)
        {
            Lost += _windows[owner].Owed;
            _windows[owner].Start(number);
            _objectsSeen++;
        }
    }

    /// <summary>The room's message with every hand as it stands (where it hides them): at the round's end, or for a detection card.</summary>
    private const int HandsShownKind = 19;

    private void ReadHandsShown(ref MessagePackReader reader)
    {
        reader.ReadArrayHeader();
        var count = reader.ReadArrayHeader();
        for (var i = 0; i < count; i++)
        {
            var value = reader.ReadInt32();
            if (i / LoadRound.Slots == Seat)
                _shown[i % LoadRound.Slots] = value;
        }
        var forDetection = reader.ReadBoolean();
        if (!forDetection && count == LoadRound.Seats * LoadRound.Slots)
            _handShown = true;
    }

    /// <summary>JoinedRoom's field that says the room hides the hands.</summary>
    private const int JoinedHandsHidden = 9;

    private void ReadJoined(ref MessagePackReader reader)
    {
        var fields = reader.ReadArrayHeader();
        reader.Skip();
        reader.Skip();
        var actor = reader.ReadInt32();
        var hidden = false;
        for (var i = 3; i < fields; i++)
        {
            if (i == JoinedHandsHidden && reader.NextMessagePackType == MessagePackType.Boolean)
                hidden = reader.ReadBoolean();
            else
                reader.Skip();
        }
        _handsHidden = hidden;
        CloseWindows();
        _echoHead = Volatile.Read(ref _echoTail);
        Room.Seated(actor, this);
        _actor = actor;
    }

    private void RoomLeft()
    {
        CloseWindows();
        _left = true;
    }

    private void CloseWindows()
    {
        for (var s = 1; s <= WireTemplates.Actors; s++)
        {
            Lost += _windows[s].Owed;
            _windows[s] = default;
        }
        var tail = Volatile.Read(ref _echoTail);
        Lost += tail - _echoHead;
        _echoHead = tail;
    }

    /// <summary>A call of this device's own that the server relays to every member, the sender too: it must come back in order.</summary>
    private void CheckEcho(int identity)
    {
        var tail = Volatile.Read(ref _echoTail);
        for (var skip = 0; _echoHead + skip < tail && skip < 8; skip++)
            if (_echo[(_echoHead + skip) & (EchoSize - 1)] == identity)
            {
                // Any echo passed over is lost (a later one came first).
                Lost += skip;
                _echoHead += skip + 1;
                return;
            }
        Reordered++;
    }

    /// <summary>The delivery's latency, over the measured window; a pass's also among the passes'.</summary>
    private void Timed(int sender, int number, long now, bool pass = false)
    {
        if (Room.ByActor(sender) is not { } from)
            return;
        var sent = from.SentAt(number);
        if (sent < 0)
            return;
        if (_run.IsMeasured(sent))
        {
            ReceivedMeasured++;
            _run.Latency.Record(_run.Ticks(sent), now);
            if (pass)
                _run.PassLatency.Record(_run.Ticks(sent), now);
        }
    }

    /// <summary>At the end of the run, with everything drained: what each sender in the room sent beyond what arrived here is lost.</summary>
    public void Settle()
    {
        if (_actor == 0 || _left)
            return;
        for (var s = 1; s <= WireTemplates.Actors; s++)
        {
            ref var window = ref _windows[s];
            if (!window.Open || Room.ByActor(s) is not { } from || from.Left || from.Actor != s)
                continue;
            Lost += window.Owed + Math.Max(0, from.Counter - window.Last - window.Count);
            window = default;
        }
        var tail = Volatile.Read(ref _echoTail);
        Lost += tail - _echoHead;
        _echoHead = tail;
    }

    public async Task CloseAsync()
    {
        try
        {
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", deadline.Token).ConfigureAwait(false);
            await _receiving.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Gone already.
        }
        _socket.Dispose();
        if (_send.Length > 0)
            ArrayPool<byte>.Shared.Return(_send);
        _send = [];
    }
}

/// <summary>What a device sends in answer to a call that arrived: the received card for a pass, its update for a received card, the four-alike test for an update.</summary>
internal enum OwedReply
{
    Received,
    Update,
    Check,
}
