using Zelmar.Server.Connections;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Hosting;

/// <summary>The server's settings: the "RoomServer" section of appsettings.json (or what the embedding program passes).</summary>
public sealed class RoomServerOptions
{
    public const string Section = "RoomServer";

    /// <summary>Where to listen: one or more "http://HOST:PORT" separated by ';'. Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:7710";

    /// <summary>
    /// The names players reach this server at beyond the addresses it listens on, separated by ';': a DNS
    /// name ("play.example.net" for wss://play.example.net, "play.example.net:7710" for ws://…:7710) or
    /// the proxy's address in front of it. The game services move a device's earlier entries only with a
    /// proof made for one of these names.
    /// </summary>
    public string Names { get; set; } = "";

    /// <summary>The region name clients are told they are connected to.</summary>
    public string Region { get; set; } = "local";

    /// <summary>How often the lobby announces changes to its room list, in milliseconds.</summary>
    public int LobbyAnnounceMs { get; set; } = 250;

    /// <summary>The most rooms the server holds; a creation beyond it is refused.</summary>
    public int MaxRooms { get; set; } = 20_000;

    /// <summary>The most connections the server holds at once (a few more may ask for /health only).</summary>
    public int MaxConnections { get; set; } = 30_000;

    /// <summary>The most connections from one remote address at once.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>
    /// The reverse proxies in front of the server, addresses or networks separated by ';'
    /// ("10.0.0.2;192.168.10.0/24"). A connection from one of them is taken to carry the player's address
    /// in X-Forwarded-For, and the per-address limit counts that address; empty: no proxy is believed.
    /// </summary>
    public string KnownProxies { get; set; } = "";

    /// <summary>Whether loopback connections count against <see cref="MaxConnectionsPerAddress"/>; every game on this machine, the tests and the load generator share loopback.</summary>
    public bool LimitLoopback { get; set; }

    /// <summary>Seconds a connection has to send its request (the WebSocket handshake, a page) before it is closed; also the wait between requests.</summary>
    public double HandshakeSeconds { get; set; } = 5;

    /// <summary>
    /// More public tables per stake: a join-or-create of a stake's room that is full or has started opens
    /// the stake's next table instead of refusing the player. Off: one public room per stake.
    /// </summary>
    public bool PublicTablesScale { get; set; }

    /// <summary>
    /// Whether a socket's reads and writes continue on the thread that saw them ready, instead of a hop to
    /// the pool for each: under load the hops were a good part of a message's way through the server. Every
    /// handler on that way only hands work on and never waits; off for an embedding program that prefers
    /// the plain scheduling.
    /// </summary>
    public bool InlineSockets { get; set; } = true;

    /// <summary>
    /// How long a connection's outgoing messages gather before they leave in one write, in milliseconds:
    /// a member hears from three others at their own moments, and a few milliseconds let their frames
    /// share one write and one wake-up of the reader. 0 (the default): each batch a room hands a connection
    /// leaves at once. Off by default: at 10 ms it saved few writes on the load generator's rounds, and the
    /// table's rounds with a player leaving did not yet play the same with it on.
    /// </summary>
    public double SendWindowMs { get; set; }

    /// <summary>What has gathered to one connection leaves at once, without waiting for the window, from this many bytes on.</summary>
    public int SendBatchBytes { get; set; } = 16 * 1024;

    public RemoteTexts Texts { get; set; } = new();

    /// <summary>
    /// The leaderboard's SQLite file; ":memory:" keeps it for the run only; empty: leaderboard.db in the
    /// state folder (<see cref="StateFolder"/>).
    /// </summary>
    public string LeaderboardPath { get; set; } = "";

    /// <summary>How long a stopping server lets the rounds in progress finish before it closes their connections with "going away".</summary>
    public double DrainSeconds { get; set; } = 120;

    /// <summary>
    /// Where /metrics, /health and /ready are served instead of on <see cref="Urls"/> (one or more
    /// "http://HOST:PORT" separated by ';'); empty: beside the room service.
    /// </summary>
    public string ManagementUrls { get; set; } = "";

    /// <summary>The certificate (a PKCS#12 .pfx file, or a PEM certificate with its key in <see cref="CertificateKeyPath"/>) for https:// addresses.</summary>
    public string CertificatePath { get; set; } = "";

    /// <summary>The PEM private key of <see cref="CertificatePath"/>; empty for a .pfx file.</summary>
    public string CertificateKeyPath { get; set; } = "";

    /// <summary>The password of the .pfx file or of the key, if it has one.</summary>
    public string CertificatePassword { get; set; } = "";

    /// <summary>What the game services take from each device, and how many entries they keep.</summary>
    public Leaderboard.LeaderboardLimits Leaderboard { get; set; } = new();

    public ConnectionLimits Connection { get; set; } = new();

    public RoomLimits Room { get; set; } = new();
}
