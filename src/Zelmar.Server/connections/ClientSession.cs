using System.Buffers;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Connections;

/// <summary>
/// One client's WebSocket: reads its frames one at a time, checks them (size, form, version, rate) and
/// passes each message on to the lobby, the rooms or the current room, in the order sent. A client that
/// keeps sending bad frames, breaks the room's rules too often, floods or stops reading is closed;
/// nothing it sends reaches further than its own connection.
/// </summary>
public sealed class ClientSession : RoomPeer
{
    private readonly WebSocket _socket;
    private readonly ServerContext _server;
    private readonly Outbox _outbox;
    /// <summary>A client's frame is usually a few hundred bytes; a pass's burst a few kilobytes.</summary>
    private const int UsualFrameBytes = 4096;

    private readonly CancellationTokenSource _closing = new();
    private readonly TokenBucket _frames;
    private readonly TokenBucket _messages;
    private readonly TokenBucket _bytes;
    private int _badFrames;
    private int _refusals;
    private bool _greeted;
    private bool _inLobby;
    private RoomActor? _room;
    private string? _closeReason;
    private Timer? _helloTimer;
    private Task _sending = Task.CompletedTask;
    private (WebSocketCloseStatus Status, string Detail)? _closeWith;
    // 1 while a frame read is on its way to its room: a closing server lets it arrive first.
    private int _handlingFrame;

    public ClientSession(WebSocket socket, ServerContext server)
    {
        _socket = socket;
        _server = server;
        var limits = server.Limits;
        _frames = new TokenBucket(limits.FramesPerSecond, limits.FrameBurst);
        _messages = new TokenBucket(limits.MessagesPerSecond, limits.MessageBurst);
        _bytes = new TokenBucket(limits.BytesPerSecond, limits.ByteBurst);
        _outbox = new Outbox(socket, limits.MaxPendingOutBytes, (messages, bytes) =>
        {
            server.Metrics.FramesOut.Inc();
            server.Metrics.BytesOut.Inc(bytes);
        }, server.SendWindow);
        _outbox.OnOverflow += () => Close("too slow", "the connection does not read what it is sent");
    }

    public string UserId { get; private set; } = "";
    public string Nickname { get; private set; } = "";

    public void Send(byte[] message) => _outbox.Send(message);

    public void Queue(ReadOnlySpan<byte> message) => _outbox.Queue(message);

    public void Flush() => _outbox.Flush();

    public void Refuse(RefusalCode code, string detail)
    {
        _server.Metrics.Refusal(code);
        Send(Wire.Encode(new Refused(code, detail)));
        if (Interlocked.Increment(ref _refusals) > _server.Limits.MaxRefusedMessages)
            Close("too many refusals", "too many refused messages", RefusalCode.TooManyErrors);
    }

    /// <summary>A frame read is still on its way to its room.</summary>
    internal bool HandlingFrame => Volatile.Read(ref _handlingFrame) != 0;

    public void Replaced() => Close("replaced", "another connection took this member's place with its rejoin ticket");

    public async Task RunAsync(CancellationToken serverStopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(serverStopping, _closing.Token);
        // A process that stops serving closes each connection with "going away", and the client answers the close.
        using var goingAway = _server.GoingAway.Register(() => Close("going away", "the server is going away", status: WebSocketCloseStatus.EndpointUnavailable));
        var token = linked.Token;
        // Reads and writes take no token each (a registration per frame cost more than the frame's own
        // work): once the session or the server closes, the socket is aborted and a pending read or write ends.
        using var aborting = token.Register(() => _socket.Abort());
        _server.Metrics.Connections.Inc();
        _server.Opened(this);
        var sending = _sending = _outbox.RunAsync(token);
        // Only the start needs it: it goes once hello has been said.
        _helloTimer = new Timer(_ =>
        {
            if (!_greeted)
                Close("no hello", "a connection says hello first");
        }, null, _server.Limits.HelloTimeout, Timeout.InfiniteTimeSpan);
        try
        {
            await ReceiveLoopAsync(token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, or the session or server is closing.
        }
        catch (Exception e)
        {
            _server.Log.LogError(e, "a connection failed; it is closed");
            _closeReason ??= "fault";
        }
        finally
        {
            _helloTimer?.Dispose();
            if (_room is not null && !_server.ReadingStopped)
                _server.Metrics.Log?.MemberDropped(_room.Name, UserId, _closeReason ?? "the connection ended");
            _room?.Dropped(this);
            _room = null;
            if (_inLobby)
                _server.Lobby.Leave(this, tell: false);
            _outbox.Complete();
            await FinishAsync(sending).ConfigureAwait(false);
            _server.Metrics.Connections.Dec();
            _server.Closed(this);
            if (_closeReason is not null)
                _server.Metrics.Disconnected.WithLabels(_closeReason).Inc();
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken token)
    {
        while (_socket.State == WebSocketState.Open && !token.IsCancellationRequested && _closeReason is null)
        {
            var (buffer, length, type, tooLarge) = await ReadFrameAsync(token).ConfigureAwait(false);
            // A full fence, paired with the server's when it stops reading: either this frame is seen to
            // its room or the server is seen to have stopped.
            Interlocked.Exchange(ref _handlingFrame, 1);
            try
            {
                if (type == WebSocketMessageType.Close)
                    return;
                // A closing server takes nothing more: what it took before still reaches the members.
                if (_server.ReadingStopped)
                    continue;
                var now = Environment.TickCount64;
                _server.Metrics.FramesIn.Inc();
                _server.Metrics.BytesIn.Inc(length);
                if (!_frames.TryTake(1, now) || !_bytes.TryTake(length, now))
                {
                    Close("flood", "more frames or bytes than a client may send", RefusalCode.RateLimited);
                    return;
                }
                if (tooLarge)
                {
                    BadFrame(RefusalCode.FrameTooLarge, $"a frame of {length} bytes is over the limit of {WireLimits.MaxFrameBytes}");
                    continue;
                }
                if (type != WebSocketMessageType.Binary)
                {
                    BadFrame(RefusalCode.Undecodable, "frames are binary MessagePack, not text");
                    continue;
                }
                var frame = FrameCodec.DecodeClient(buffer.AsMemory(0, length), RoomActor.MessageArrays);
                if (!frame.Ok)
                {
                    BadFrame(frame.Error == FrameError.UnknownVersion ? RefusalCode.UnknownVersion : RefusalCode.Undecodable, frame.Detail);
                    continue;
                }
                var messages = frame.Items.AsMemory(0, frame.Count);
                if (!_messages.TryTake(frame.Count, now))
                {
                    ReturnMessages(frame.Items);
                    Close("flood", "more messages than a client may send", RefusalCode.RateLimited);
                    return;
                }
                _server.Metrics.MessagesIn.Inc(frame.Count);
                // A run of in-room messages goes to the room as one command: one trip through its queue,
                // and what the run makes the room send leaves in one frame to each member. A frame of room
                // traffic only (as a member's frames are) goes as it was read, and the room gives its array back.
                if (_room is not null && frame.Count > 0 && AllSoundRoomTraffic(messages.Span))
                {
                    await _room.PostPooledAsync(this, frame.Items, frame.Count, token).ConfigureAwait(false);
                    continue;
                }
                try
                {
                    await HandleOneByOneAsync(messages, token).ConfigureAwait(false);
                }
                finally
                {
                    ReturnMessages(frame.Items);
                }
            }
            finally
            {
                Volatile.Write(ref _handlingFrame, 0);
                if (buffer.Length > 0)
                    ArrayPool<byte>.Shared.Return(buffer);
                // Awake anyway: the send windows that have come due are closed here, their writes made on this thread.
                _server.SendWindow.CloseDue();
            }
        }
    }

    /// <summary>Messages one after another: runs of room traffic go to the room together, anything else is dispatched in its place.</summary>
    private async Task HandleOneByOneAsync(ReadOnlyMemory<ClientMessage> messages, CancellationToken token)
    {
        var run = new List<ClientMessage>();
        for (var i = 0; i < messages.Length; i++)
        {
            var message = messages.Span[i];
            if (token.IsCancellationRequested || _closeReason is not null)
                return;
            var problem = message.Problem();
            if (problem is null && _room is not null && IsRoomTraffic(message))
            {
                run.Add(message);
                continue;
            }
            await PostRunAsync(run, token).ConfigureAwait(false);
            if (problem is not null)
                Refuse(RefusalCode.BadMessage, problem);
            else
                await DispatchAsync(message, token).ConfigureAwait(false);
        }
        await PostRunAsync(run, token).ConfigureAwait(false);
    }

    private static void ReturnMessages(ClientMessage[] messages)
    {
        if (messages.Length > 0)
            RoomActor.MessageArrays.Return(messages, clearArray: true);
    }

    private static bool AllSoundRoomTraffic(ReadOnlySpan<ClientMessage> messages)
    {
        foreach (var message in messages)
            if (!IsRoomTraffic(message) || message.Problem() is not null)
                return false;
        return true;
    }

    /// <summary>Messages the current room handles as they are (anything but greeting, lobby, nickname, joining and leaving).</summary>
    private static bool IsRoomTraffic(ClientMessage message) =>
        message is not (Hello or JoinLobby or LeaveLobby or SetNickname or CreateRoom or JoinRoom or JoinOrCreateRoom or LeaveRoom);

    private async Task PostRunAsync(List<ClientMessage> run, CancellationToken token)
    {
        if (run.Count == 0)
            return;
        var messages = run.ToArray();
        run.Clear();
        await _room!.PostAsync(this, messages, token).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads one WebSocket message into a pooled buffer that the caller returns. The wait for the next
    /// message holds no buffer (a zero-byte read), so an idle connection keeps none; the buffer starts
    /// at the size of a usual frame and grows only for a larger one. One over the limit is read to its
    /// end and reported, up to a hard cap.
    /// </summary>
    // Pooled: a connection reads ten and more frames a second, and each wait for one would otherwise leave an object behind.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<(byte[] Buffer, int Length, WebSocketMessageType Type, bool TooLarge)> ReadFrameAsync(CancellationToken token)
    {
        var first = await _socket.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None).ConfigureAwait(false);
        if (first.MessageType == WebSocketMessageType.Close)
            return ([], 0, WebSocketMessageType.Close, false);
        if (first.EndOfMessage)
            return ([], 0, first.MessageType, false);
        var buffer = ArrayPool<byte>.Shared.Rent(UsualFrameBytes);
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length && buffer.Length <= WireLimits.MaxFrameBytes)
            {
                var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 4, WireLimits.MaxFrameBytes + 1));
                buffer.AsSpan(0, filled).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = larger;
            }
            var space = buffer.AsMemory(Math.Min(filled, WireLimits.MaxFrameBytes));
            var result = await _socket.ReceiveAsync(space, CancellationToken.None).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                ArrayPool<byte>.Shared.Return(buffer);
                return ([], 0, WebSocketMessageType.Close, false);
            }
            filled += result.Count;
            if (result.EndOfMessage)
                return (buffer, filled, result.MessageType, filled > WireLimits.MaxFrameBytes);
            if (filled > 16 * WireLimits.MaxFrameBytes)
            {
                // Reading on would only feed the sender; the frame is refused and the connection closed.
                ArrayPool<byte>.Shared.Return(buffer);
                Close("oversized frame", $"a frame of more than {filled} bytes", RefusalCode.FrameTooLarge);
                return ([], 0, WebSocketMessageType.Close, false);
            }
        }
    }

    private void BadFrame(RefusalCode code, string detail)
    {
        _server.Metrics.Refusal(code);
        Send(Wire.Encode(new Refused(code, detail)));
        if (++_badFrames >= _server.Limits.MaxBadFrames)
            Close("bad frames", "too many frames refused", RefusalCode.TooManyErrors);
    }

    private async Task DispatchAsync(ClientMessage message, CancellationToken token)
    {
        if (!_greeted)
        {
            if (message is Hello hello)
                Greet(hello);
            else
                Refuse(RefusalCode.WrongState, "a connection says hello first");
            return;
        }
        switch (message)
        {
            case Hello:
                Refuse(RefusalCode.WrongState, "hello was said already");
                break;
            case JoinLobby:
                if (_room is not null)
                    Refuse(RefusalCode.WrongState, "a member of a room is not in the lobby");
                else if (!_inLobby)
                {
                    _inLobby = true;
                    _server.Lobby.Join(this);
                }
                break;
            case LeaveLobby:
                if (_inLobby)
                {
                    _inLobby = false;
                    _server.Lobby.Leave(this, tell: true);
                }
                break;
            case SetNickname nick:
                Nickname = nick.Nickname;
                if (_room is not null)
                    await _room.PostAsync(this, nick, token).ConfigureAwait(false);
                break;
            case CreateRoom create:
                await EnterAsync(message, () => _server.Rooms.CreateAsync(this, create.Name, create.Settings), created: true).ConfigureAwait(false);
                break;
            case JoinRoom join:
                await EnterAsync(message, () => _server.Rooms.JoinAsync(this, join.Name, join.Rejoin), created: false).ConfigureAwait(false);
                break;
            case JoinOrCreateRoom either:
                await EnterAsync(message, () => _server.Rooms.JoinOrCreateAsync(this, either.Name, either.Settings, either.Rejoin), created: false).ConfigureAwait(false);
                break;
            case LeaveRoom leave:
                if (_room is null)
                {
                    Refuse(RefusalCode.WrongState, "not in a room");
                    break;
                }
                var room = _room;
                _room = null;
                await room.LeaveAsync(this, leave.BecomeInactive, token).ConfigureAwait(false);
                break;
            default:
                if (_room is null)
                    Refuse(RefusalCode.NotMember, $"{message.GetType().Name} needs a room");
                else
                    await _room.PostAsync(this, message, token).ConfigureAwait(false);
                break;
        }
    }

    private void Greet(Hello hello)
    {
        _greeted = true;
        _helloTimer?.Dispose();
        _helloTimer = null;
        Nickname = hello.Nickname;
        UserId = hello.UserId.Length > 0 ? hello.UserId : Guid.NewGuid().ToString("N");
        Send(Wire.Encode(new Welcome(UserId, _server.Region)));
    }

    private async Task EnterAsync(ClientMessage request, Func<Task<(RoomActor? Room, JoinOutcome Outcome)>> enter, bool created)
    {
        ServerMessage Failed(RoomFailure code, string text) =>
            created ? new CreateFailed(code, text) : new JoinFailed(code, text);
        if (_room is not null)
        {
            Send(Wire.Encode(Failed(RoomFailure.AlreadyInRoom, "leave the current room first")));
            return;
        }
        var (room, outcome) = await enter().ConfigureAwait(false);
        if (outcome.RedirectTo is { } address)
        {
            // The room lives on another process: the client goes there and asks again.
            _server.Metrics.Redirects.Inc();
            Send(Wire.Encode(new Redirect(address)));
            return;
        }
        if (room is null || !outcome.Joined)
        {
            Send(Wire.Encode(Failed(outcome.Failure ?? RoomFailure.Unavailable, outcome.Message)));
            return;
        }
        _room = room;
        if (_inLobby)
        {
            // A member of a room is out of the lobby until it leaves the room and joins the lobby again.
            _inLobby = false;
            _server.Lobby.Leave(this, tell: false);
        }
    }

    /// <summary>Closes the connection from the server's side, telling the client why first.</summary>
    private void Close(string reason, string detail, RefusalCode? code = null, WebSocketCloseStatus status = WebSocketCloseStatus.PolicyViolation)
    {
        if (Interlocked.CompareExchange(ref _closeReason, reason, null) is not null)
            return;
        if (code is { } c)
        {
            _server.Metrics.Refusal(c);
            _outbox.Send(Wire.Encode(new Refused(c, detail)));
        }
        _closeWith = (status, Truncate(detail));
        _outbox.Complete();
        // The outbox sends the last word; the receive side stops once the close handshake is under way.
        _ = CloseSoonAsync(detail, status);
    }

    private async Task CloseSoonAsync(string detail, WebSocketCloseStatus status)
    {
        // Going away: the close follows everything queued (the server took nothing after it); otherwise the last word has a moment.
        if (status == WebSocketCloseStatus.EndpointUnavailable)
            await Task.WhenAny(_sending, Task.Delay(5000)).ConfigureAwait(false);
        else
            await Task.Delay(200).ConfigureAwait(false);
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(status, Truncate(detail), CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Already closed.
        }
        await Task.Delay(2000).ConfigureAwait(false);
        _closing.Cancel();
    }

    private async Task FinishAsync(Task sending)
    {
        await Task.WhenAny(sending, Task.Delay(2000)).ConfigureAwait(false);
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseAsync(_closeWith?.Status ?? WebSocketCloseStatus.NormalClosure, _closeWith?.Detail, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The peer is gone or does not answer the close; the socket is dropped either way.
        }
    }

    private static string Truncate(string text) => text.Length <= 100 ? text : text[..100];
}
