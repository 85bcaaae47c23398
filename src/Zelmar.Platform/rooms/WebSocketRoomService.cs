using System.Collections.Concurrent;
using System.Numerics;
using Zelmar.Engine;
using Zelmar.Protocol;
using Zelmar.Services;

namespace Zelmar.Platform.Rooms;

/// <summary>
/// The room service of the desktop game: a client of our room server over one WebSocket. It is a thin
/// front over three parts: the connection's life (<see cref="RoomLink"/>, one state machine), the copy of
/// the room and the lobby (<see cref="RoomMirror"/>), and the networked objects with their stream clock
/// (<see cref="NetworkedObjects"/>, <see cref="StreamClock"/>).
///
/// Everything the game sees changes on the game's thread: messages are decoded on the socket's thread,
/// queued, and handled at the start of a frame (through <see cref="Game.Post"/>), in the order they came.
/// While a scene load is pending, handling waits for it, so that objects and calls that follow a scene
/// change land in the new scene. Outgoing messages wait for the next packet (the send rate); the objects
/// this device drives write their stream at the streaming rate. Time-outs are read off <see cref="Clock"/>.
///
/// A connection that drops while the room plays a synced scene (the table), without a leave, is taken
/// up again by itself: the service reconnects and takes the member's place back, retrying until the
/// room's time-to-live has passed; the game meanwhile sees no room (nothing it drives here, nothing sent)
/// and <see cref="IsReconnecting"/>. The first attempt goes back to the room's process; once that cannot
/// be reached, the attempts alternate with the server's own address, which redirects to wherever the
/// room is now. After the time-to-live it reports the room left and the connection ended, as for a leaver.
/// </summary>
public sealed partial class WebSocketRoomService : RoomService, IDisposable
{
    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(250);

    /// <summary>How many times in a row one join follows a redirect before it counts as failed.</summary>
    private const int MaxRedirects = 3;

    private readonly ConcurrentQueue<Incoming> _inbox = new();
    private readonly List<RoomCallbacks> _targets = [];
    private readonly Timer _ticker;
    private readonly DebugLog _log;
    private readonly RoomLink _link = new();
    private readonly RoomMirror _mirror = new();
    private readonly NetworkedObjects _objects;
    private StreamClock? _streams;
    private Game? _game;
    private Socket? _socket;
    private int _socketNumber;
    private int _pumpPosted;
    private int _sendRate = 20;
    private int _serializationRate = 10;
    private string _nickName = "";
    private bool _disposed;
    private string _address;

    /// <summary>The socket of the moment and its number; what an older socket says is not heard.</summary>
    private sealed record Socket(RoomConnection Connection, int Number);

    public WebSocketRoomService(string serverAddress, DebugLog log)
    {
        ServerAddress = serverAddress;
        _address = serverAddress;
        _log = log;
        _objects = new NetworkedObjects(this, log);
        Trusted = Tls.TrustedCertificates.FromEnvironment(log.Write);
        _ticker = new Timer(_ => SchedulePump(), null, 50, 50);
    }

    /// <summary>Authorities trusted beside the system's for a wss:// server: from the environment unless set.</summary>
    public Tls.TrustedCertificates? Trusted { get; init; }

    /// <summary>The room server, "ws://HOST:PORT".</summary>
    public string ServerAddress { get; }

    /// <summary>How long a connection may take to be greeted by the server, in real time, before it counts as failed.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The clock of the time-outs, the come-back's time-to-live and the stream writes.</summary>
    internal TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Opens the socket to one process of the room service (the real WebSocket unless a test scripts one).</summary>
    internal Func<Uri, int, RoomConnection>? OpenConnection { get; init; }

    /// <summary>The process of the room service this device talks to now: the server's address, or where a redirect sent it (the room's process).</summary>
    public string CurrentAddress => _address;

    /// <summary>The socket of the moment, for tests and the load generator (to cut it as a lost network would).</summary>
    internal RoomConnection? Connection => _socket?.Connection;

    /// <summary>The connection's state machine, for tests.</summary>
    internal RoomLink Link => _link;

    /// <summary>Each refusal the server sent (code and detail), on the game's thread; for logs and tests.</summary>
    public event Action<string, string>? Refused;

    /// <summary>Hands every report and incoming call to this game, on its thread. Call once, before connecting.</summary>
    public void Attach(Game game) => _game = game;

    // ---- state ----

    public RoomClientState State => _link.Public;
    public bool IsConnected => State is not (RoomClientState.Disconnected or RoomClientState.Connecting);
    public bool IsConnectedAndReady => _link.State is LinkState.Hello or LinkState.InLobby or LinkState.InRoom;
    public bool InLobby => _link.State == LinkState.InLobby;
    public bool InRoom => _link.State == LinkState.InRoom && _mirror.Room is not null;
    public bool IsReconnecting => _link.State == LinkState.Reconnecting;
    public string RegionName { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public CurrentRoom? CurrentRoom => InRoom ? _mirror.Room : null;
    public RoomPlayer? LocalPlayer => InRoom ? _mirror.LocalPlayer : null;
    public bool IsMasterClient => InRoom && _mirror.IsMaster;
    public IReadOnlyList<RoomPlayer> PlayerList => CurrentRoom?.Players.Values.ToList() ?? [];
    public IReadOnlyList<RoomInfo> Rooms => _mirror.Listings;
    public bool AutomaticallySyncScene { get; set; }

    public int SendRate
    {
        get => _sendRate;
        set
        {
            _sendRate = Math.Clamp(value, 1, 100);
            if (_socket is { } socket)
                socket.Connection.SendRate = _sendRate;
        }
    }

    public int SerializationRate
    {
        get => _serializationRate;
        set => _serializationRate = Math.Clamp(value, 1, 100);
    }

    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = WireConversions.FitNickname(value);
            if (LocalPlayer is { } me)
                me.NickName = _nickName;
            if (IsConnected)
                Send(new SetNickname(_nickName));
        }
    }

    // ---- connection ----

    public bool Connect() => Connect(join: null);

    /// <summary>Connects from no connection at all; a join given goes out once the server has greeted the socket.</summary>
    private bool Connect(JoinAttempt? join)
    {
        _ = _game ?? throw new InvalidOperationException("attach the room service to the game before connecting");
        if (_disposed || _link.State != LinkState.Disconnected)
            return false;
        if (!TryAddress(_address, out var address))
        {
            _log.Write($"room service: '{_address}' is not a ws:// address");
            Enqueue(new Incoming.Report(t => t.OnDisconnected("the room server address is not a ws:// address")));
            return false;
        }
        _link.Move(LinkEvent.Connect, LinkState.Connecting, join, answerBy: GreetingDeadline());
        Open(address);
        return true;
    }

    /// <summary>Ends the connection from whatever state it is in; a room it was in (or was taking back) is reported left.</summary>
    public void Disconnect()
    {
        const string cause = "disconnected by the client";
        if (_link.State == LinkState.Disconnected)
        {
            // A place kept after a drop is given up quietly: the game has already been told of the drop.
            if (_mirror.Room is not null || _mirror.Place is not null)
                LeaveRoomForGood();
            return;
        }
        var wasInRoom = _link.State is LinkState.InRoom or LinkState.Leaving or LinkState.Reconnecting;
        CloseSocket();
        LeaveRoomForGood();
        _link.Move(LinkEvent.Disconnect, LinkState.Disconnected);
        if (wasInRoom)
            Enqueue(new Incoming.Report(t => t.OnLeftRoom()));
        Enqueue(new Incoming.Report(t => t.OnDisconnected(cause)));
    }

    public bool ReconnectAndRejoin()
    {
        if (_link.State != LinkState.Disconnected || _mirror.Place is not { } place)
            return false;
        return Connect(new JoinAttempt(new JoinRoom(place.Room, _mirror.TicketFor(place.Room, _objects.LastSeq)), LinkState.Hello));
    }

    // ---- lobby and rooms ----

    public bool JoinLobby()
    {
        if (_link.State != LinkState.Hello)
            return false;
        _link.Move(LinkEvent.JoinLobby, LinkState.JoiningLobby);
        Send(new JoinLobby());
        return true;
    }

    public bool LeaveLobby()
    {
        if (_link.State is not (LinkState.InLobby or LinkState.JoiningLobby))
            return false;
        Send(new LeaveLobby());
        return true;
    }

    public bool JoinOrCreateRoom(string name, RoomOptions options) =>
        StartJoin(new JoinOrCreateRoom(name, WireConversions.ToWire(options), _mirror.TicketFor(name)));

    public bool CreateRoom(string name, RoomOptions options) =>
        StartJoin(new CreateRoom(name, WireConversions.ToWire(options)));

    public bool JoinRoom(string name) => StartJoin(new JoinRoom(name, _mirror.TicketFor(name)));

    /// <summary>A place kept in this room comes back with the join; the objects were destroyed at the leave, so everything stored comes again.</summary>
    public bool RejoinRoom(string name) => _mirror.TicketFor(name) is { } ticket && StartJoin(new JoinRoom(name, ticket));

    private bool StartJoin(ClientMessage request)
    {
        if (_link.State is not (LinkState.Hello or LinkState.InLobby))
            return false;
        if (request.Problem() is { } problem)
        {
            _log.Write($"room service: {problem}");
            var code = RoomFailureCode.InvalidRequest;
            Enqueue(new Incoming.Report(request is CreateRoom
                ? t => t.OnCreateRoomFailed(code, problem)
                : t => t.OnJoinRoomFailed(code, problem)));
            return false;
        }
        _link.Move(LinkEvent.Join, LinkState.Joining, new JoinAttempt(request, _link.State));
        Send(request);
        return true;
    }

    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!InRoom)
            return false;
        if (!becomeInactive)
            _mirror.ForgetPlace();
        _link.Move(LinkEvent.Leave, LinkState.Leaving);
        Send(new LeaveRoom(becomeInactive));
        return true;
    }

    public bool SetRoomOpen(bool open)
    {
        if (!IsMasterClient)
            return false;
        Send(new SetRoomState(open, null));
        return true;
    }

    public bool SetRoomVisible(bool visible)
    {
        if (!IsMasterClient)
            return false;
        Send(new SetRoomState(null, visible));
        return true;
    }

    public void LoadLevel(int sceneIndex)
    {
        // The master fixes the seats before its table's scene is built, as the server does when it relays the load.
        if (IsMasterClient)
            _mirror.TableStartsHere();
        _game?.Scenes.Load(sceneIndex);
        if (IsMasterClient)
            Send(new LoadScene(sceneIndex));
    }

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties) => _mirror.SetLocalProperties(properties);

    // ---- networked objects ----

    public void RegisterTemplate(string name, NetworkTemplateBuilder build) => _objects.Register(name, build);

    public NetworkView? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (!InRoom || _game?.Scenes.Active is not { } scene)
        {
            _log.Write($"room service: '{template}' cannot be created outside a room");
            return null;
        }
        if (!_objects.TryGetTemplate(template, out var build))
        {
            _log.Write($"room service: no template '{template}' is registered");
            return null;
        }
        if (_objects.NextViewId(_mirror.LocalActor) is not { } viewId)
        {
            _log.Write("room service: no view id is left for a new object");
            return null;
        }
        Send(new Instantiate(viewId, template, Pose(position, rotation), group));
        return _objects.Create(scene, build, viewId, _mirror.LocalActor, template, position, rotation);
    }

    public void Call(NetworkView view, string methodName, RoomTarget target, params object?[] args)
    {
        var wire = WireConversions.ToWire(args, $"remote call '{methodName}'");
        if (!InRoom)
        {
            _log.Write($"room service: remote call '{methodName}' outside a room is dropped");
            return;
        }
        // Sent first, then run here: calls the handler makes in turn go out after this one.
        Send(new Call(view.ViewId, methodName, WireConversions.ToWire(target), wire));
        if (target == RoomTarget.AllBuffered)
            _objects.Deliver(view, methodName, args!);
    }

    public bool IsMine(NetworkView view) => InRoom && _mirror.LocalActor != 0 && _mirror.ControllerOf(view.OwnerActorNumber) == _mirror.LocalActor;

    public bool IsOwnerActive(NetworkView view) => CurrentRoom?.Get(view.OwnerActorNumber) is { IsInactive: false };

    public void AddCallbackTarget(RoomCallbacks target)
    {
        if (!_targets.Contains(target))
            _targets.Add(target);
    }

    public void RemoveCallbackTarget(RoomCallbacks target) => _targets.Remove(target);

    private static WirePose Pose(Vector3 p, Quaternion q) => new(p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _ticker.Dispose();
        if (_socket is { } socket)
        {
            _socket = null;
            var connection = socket.Connection;
            connection.CloseAsync().ContinueWith(_ => connection.DisposeAsync().AsTask(), TaskScheduler.Default).Unwrap().Wait(TimeSpan.FromSeconds(3));
        }
    }
}
