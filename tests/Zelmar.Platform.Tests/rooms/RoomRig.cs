using Zelmar.Engine;
using Zelmar.Platform.Rooms;
using Zelmar.Protocol;
using Zelmar.TestSupport;
using Zelmar.Services;

namespace Zelmar.Platform.Tests.Rooms;

/// <summary>
/// The real room service in a bare game, its sockets scripted and its clock moved by hand. Scene 5
/// stands for the table; the "MainPlayers" template makes a plain node. Every report and every move of
/// the connection's state machine is recorded.
/// </summary>
internal sealed class RoomRig : RoomCallbacks, IDisposable
{
    public const int TableScene = 5;
    public const string Server = "ws://rooms.test:7000";
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private readonly List<ScriptedConnection> _sockets = [];

    public RoomRig()
    {
        var scenes = new SceneList();
        for (var i = 0; i < 6; i++)
        {
            var index = i;
            scenes.Add($"Scene{i}", scene =>
            {
                if (index == TableScene)
                    SeatsAtTheTable = Rooms!.CurrentRoom?.SeatActors.ToArray();
                scene.Add(new Node($"root{index}"));
            });
        }
        Rooms = new WebSocketRoomService(Server, new MemoryLog())
        {
            Clock = Clock,
            ConnectTimeout = ConnectTimeout,
            OpenConnection = (address, _) =>
            {
                var socket = new ScriptedConnection(address);
                lock (_sockets)
                    _sockets.Add(socket);
                return socket;
            },
            AutomaticallySyncScene = true,
            NickName = "Me",
        };
        Game = new Game(scenes, TestServices.For(new InMemorySettingsStore(), new SeededRandom(1), new ManualDateTimeSource(new DateTime(2025, 1, 1), TimeSpan.Zero)));
        Rooms.Attach(Game);
        Rooms.AddCallbackTarget(this);
        Rooms.RegisterTemplate("MainPlayers", _ => new Node("seat"));
        Rooms.Link.Moved += Walked.Add;
        Game.Scenes.Load(0);
        Frame();
    }

    public ManualClock Clock { get; } = new();

    /// <summary>The seats the room had when the table's scene was built.</summary>
    public int[]? SeatsAtTheTable { get; private set; }
    public WebSocketRoomService Rooms { get; }
    public Game Game { get; }
    public List<string> Reports { get; } = [];
    public List<LinkTransition> Walked { get; } = [];
    public LinkState State => Rooms.Link.State;

    public IReadOnlyList<ScriptedConnection> Sockets
    {
        get
        {
            lock (_sockets)
                return [.. _sockets];
        }
    }

    /// <summary>The socket opened last.</summary>
    public ScriptedConnection Socket => Sockets[^1];

    public void Frame()
    {
        Game.RunFrame(1 / 60f);
        Assert.Empty(Game.Errors);
    }

    /// <summary>The server says this on the socket of the moment; the next frame handles it.</summary>
    public void Say(ServerMessage message)
    {
        Socket.Say(message);
        Frame();
    }

    /// <summary>Runs frames until the condition holds, within a generous bound (the service's own ticker hands it the clock's news).</summary>
    public void Until(Func<bool> condition, string what)
    {
        for (var i = 0; i < 400 && !condition(); i++)
        {
            Frame();
            if (!condition())
                Thread.Sleep(5);
        }
        Assert.True(condition(), $"never: {what} (state {State}, reports [{string.Join(", ", Reports)}])");
    }

    /// <summary>The clock moves on, and the service hears of it.</summary>
    public void Later(TimeSpan time, Func<bool> until, string what)
    {
        Clock.Advance(time);
        Until(until, what);
    }

    public static readonly Welcome Greeting = new("user-1", "test");

    public static MemberInfo Member(int actor, bool active = true) => new(actor, $"P{actor}", $"u{actor}", active);

    public static JoinedRoom Joined(
        string room = "500", int local = 1, int[]? members = null, int master = 1, int scene = -1,
        bool rejoined = false, int[]? seats = null, int ttl = 6000) =>
        new(room, new RoomSettings(4, ttl, false, true, true, true, true), local, "token-" + local,
            [.. (members ?? [local]).Select(a => Member(a))], master, scene, rejoined, seats);

    /// <summary>Drives a fresh service to the state along its ordinary road.</summary>
    public void Reach(LinkState state)
    {
        switch (state)
        {
            case LinkState.Disconnected:
                break;
            case LinkState.Connecting:
                Assert.True(Rooms.Connect());
                break;
            case LinkState.Hello:
                Reach(LinkState.Connecting);
                Say(Greeting);
                break;
            case LinkState.JoiningLobby:
                Reach(LinkState.Hello);
                Assert.True(Rooms.JoinLobby());
                break;
            case LinkState.InLobby:
                Reach(LinkState.JoiningLobby);
                Say(new JoinedLobby());
                break;
            case LinkState.Joining:
                Reach(LinkState.InLobby);
                Assert.True(Rooms.JoinOrCreateRoom("500", new RoomOptions()));
                break;
            case LinkState.Redirected:
                Reach(LinkState.Joining);
                Say(new Redirect("ws://elsewhere.test:7001"));
                break;
            case LinkState.InRoom:
                Reach(LinkState.Joining);
                Say(Joined(members: [1, 2]));
                break;
            case LinkState.Leaving:
                Reach(LinkState.InRoom);
                Assert.True(Rooms.LeaveRoom());
                break;
            case LinkState.Reconnecting:
                ReachTable();
                Socket.Drop();
                Frame();
                break;
        }
        Assert.Equal(state, State);
    }

    /// <summary>In a room of four at its table, this device its master with a seat object of its own.</summary>
    public void ReachTable()
    {
        Reach(LinkState.Joining);
        Say(Joined(members: [1, 2, 3, 4]));
        Rooms.LoadLevel(TableScene);
        Frame();
        Assert.NotNull(Rooms.Instantiate("MainPlayers", default, System.Numerics.Quaternion.Identity));
    }

    public IEnumerable<Node> Seats => Game.AllNodes().Where(n => n.Name == "seat" && !n.IsDestroyed);

    void RoomCallbacks.OnConnectedToMaster() => Reports.Add("OnConnectedToMaster");
    void RoomCallbacks.OnJoinedLobby() => Reports.Add("OnJoinedLobby");
    void RoomCallbacks.OnLeftLobby() => Reports.Add("OnLeftLobby");
    void RoomCallbacks.OnJoinedRoom() => Reports.Add("OnJoinedRoom");
    void RoomCallbacks.OnLeftRoom() => Reports.Add("OnLeftRoom");
    void RoomCallbacks.OnCreateRoomFailed(RoomFailureCode returnCode, string message) => Reports.Add($"OnCreateRoomFailed {returnCode}");
    void RoomCallbacks.OnJoinRoomFailed(RoomFailureCode returnCode, string message) => Reports.Add($"OnJoinRoomFailed {returnCode}");
    void RoomCallbacks.OnDisconnected(string cause) => Reports.Add("OnDisconnected");
    void RoomCallbacks.OnHandsShown(IReadOnlyList<int> slots, bool forDetection) => Reports.Add($"OnHandsShown {forDetection} {string.Join(",", slots)}");

    public void Dispose() => Rooms.Dispose();
}
