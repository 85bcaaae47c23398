using Zelmar.Engine;
using Zelmar.Matchmaking.Online;
using Zelmar.Platform.Rooms;
using Zelmar.Platform.Web;
using Zelmar.Platform;
using Zelmar.Services;
using Zelmar.Profile;
using Zelmar.Server.Hosting;
using Zelmar.Server.Tests.Support;
using Zelmar.Shell;
using Zelmar.TestSupport;
using Zelmar.Flow;

namespace Zelmar.Server.Tests.Lobby;

/// <summary>
/// A headless game whose lobby is the online panels, with the real room-service client and web client
/// against a test server; the scene at index 5 is the online table.
/// </summary>
public sealed class LobbyGame : IAsyncDisposable
{
    private readonly HttpWebClient? _web;

    public LobbyGame(EmbeddedRoomServer server, string name, float coins, int stakeLevel = 0, int seed = 1, bool online = true, string? roomAddress = null, Action<GameSettings>? settings = null, bool stakeSelector = false,
        TimeSpan? connectTimeout = null)
        : this(roomAddress ?? server.LocalAddress, server.LocalHttpAddress, name, coins, stakeLevel, seed, online, settings, stakeSelector, connectTimeout)
    {
    }

    /// <summary>A game whose room service is <paramref name="roomServer"/> (ws://) and whose probe and texts come from <paramref name="httpServer"/>.</summary>
    /// <param name="trusted">Authorities trusted for a wss:// and https:// server (a test's own), beside the system's.</param>
    /// <param name="recording">Where every message the room client receives is written (over ws:// only), or null.</param>
    public LobbyGame(string roomServer, string httpServer, string name, float coins, int stakeLevel = 0, int seed = 1, bool online = true,
        Action<GameSettings>? settings = null, bool stakeSelector = false, TimeSpan? connectTimeout = null,
        Zelmar.Platform.Tls.TrustedCertificates? trusted = null, Knowledge.DeviceRecording? recording = null)
    {
        var scenes = new SceneList();
        foreach (var scene in SceneNames.InListOrder)
            scenes.Add(scene, scene switch
            {
                // The lobby's stake selector (kept for the table), when a test goes on to the table.
                SceneNames.Lobby => stakeSelector ? s => { s.Add(Economy.Stake.Veteran.CreateNode()); OnlineScenes.BuildOnlineLobby(s); } : OnlineScenes.BuildOnlineLobby,
                SceneNames.OnlineTable => Zelmar.Online.Table.OnlineTableScene.Build,
                _ => s => s.Add(new Node(scene + "Root")),
            });
        var store = new InMemorySettingsStore();
        Keys.PlayerName.Set(store, name);
        Keys.Lang.Set(store, 1);
        Log = new MemoryLog();
        // The game's own web time-out where a test is about it; otherwise room for a machine under load.
        Rooms = new WebSocketRoomService(roomServer, Log)
        {
            ConnectTimeout = connectTimeout ?? TimeSpan.FromSeconds(15),
            Trusted = trusted ?? Zelmar.Platform.Tls.TrustedCertificates.FromEnvironment(),
            OpenConnection = recording is null ? null : Knowledge.RecordingConnection.Into(recording),
        };
        _web = online ? new HttpWebClient(TimeSpan.FromSeconds(5), trusted) : null;
        Game = new Game(scenes, TestServices.For(store, new SeededRandom(seed), new SystemDateTimeSource()) with
        {
            Log = Log,
            Web = (WebClient?)_web ?? new FixedWebClient { Offline = true },
            Settings = new GameSettings
            {
                ProbeAddress = httpServer + GameSettings.ProbePath,
                FriendsSwitchAddress = httpServer + GameSettings.FriendsSwitchPath,
                RoomServerAddress = roomServer,
            }.With(settings),
            Rooms = Rooms,
        });
        Rooms.Attach(Game);
        var shared = Game.Shared<ProcessValues>();
        shared.Veteran.ownedCoins = coins;
        shared.HomePage.amountLvlHome = stakeLevel;
        Game.Scenes.Load(SceneNames.Lobby);
        Game.RunFrame(1 / 60f);
    }

    public Game Game { get; }
    public WebSocketRoomService Rooms { get; }
    public MemoryLog Log { get; }

    public int SeatId => Game.Shared<OnlineValues>().PlayerIds;

    /// <summary>A node of the online panels by its path under them ("CreateOrJoinRoomCanvas/MessagePlayer").</summary>
    public Node At(string path) =>
        Game.AllNodes().First(n => n.Name == OnlinePanels.RootName).Find(path) ?? throw new InvalidOperationException($"no node {path}");

    public bool Shown(string path) => At(path).ActiveInHierarchy;

    public HostGame Host => At("CreateOrJoinRoomCanvas").Get<HostGame>()!;

    /// <summary>Taps a button as a player would: it must be on screen and interactable.</summary>
    public void Tap(string path)
    {
        var node = At(path);
        Assert.True(node.ActiveInHierarchy, $"{path} is not on screen");
        Assert.True(node.Button is { Interactable: true }, $"{path} is not a usable button");
        node.Button!.OnClick!();
    }

    public void Type(string path, string text) => At(path).Input!.Text = text;

    public static Task<LobbyGame> InLobbyAsync(EmbeddedRoomServer server, string name, float coins, int stakeLevel = 0, int seed = 1,
        Action<GameSettings>? settings = null, bool stakeSelector = false) =>
        InLobbyAsync(new LobbyGame(server, name, coins, stakeLevel, seed, settings: settings, stakeSelector: stakeSelector));

    public static async Task<LobbyGame> InLobbyAsync(LobbyGame game)
    {
        await game.Until(() => game.Rooms.InLobby && !game.Shown("LoadingConnected"), "in the lobby");
        return game;
    }

    public Task Until(Func<bool> condition, string what) => Until([this], condition, what);

    public static Task Until(IEnumerable<LobbyGame> games, Func<bool> condition, string what)
    {
        var all = games.ToList();
        return Eventually.True(condition, what, step: () => all.ForEach(g => g.Game.RunFrame(1 / 60f)));
    }

    /// <summary>Runs frames of game time (the stepped clock), as fast as they go.</summary>
    public void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1 / 60f)
            Game.RunFrame(1 / 60f);
    }

    public ValueTask DisposeAsync()
    {
        Rooms.Dispose();
        _web?.Dispose();
        return ValueTask.CompletedTask;
    }
}

internal static class GameSettingsChanges
{
    public static GameSettings With(this GameSettings settings, Action<GameSettings>? change)
    {
        change?.Invoke(settings);
        return settings;
    }
}
