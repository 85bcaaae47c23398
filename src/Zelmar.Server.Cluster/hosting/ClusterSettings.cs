namespace Zelmar.Server.Cluster.Hosting;

/// <summary>
/// The settings of one process of the cluster: the "Cluster" section of appsettings.json, the environment
/// (Cluster__Redis=...) or the command line (--Cluster:Redis=...). The room server's own settings stay in "RoomServer".
/// </summary>
public sealed class ClusterSettings
{
    public const string Section = "Cluster";

    /// <summary>The Redis that holds the membership, the grain directory and the stored scores ("HOST:PORT", or a StackExchange.Redis configuration string).</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";

    /// <summary>The name that makes processes one cluster: every process of one service has the same.</summary>
    public string ClusterId { get; set; } = "zelmar";

    /// <summary>The address players use to reach this process's room service ("ws://HOST:PORT"); empty: the first address Kestrel binds.</summary>
    public string PublicAddress { get; set; } = "";

    /// <summary>The IP address the other processes reach this one's silo at; empty: 127.0.0.1.</summary>
    public string SiloAddress { get; set; } = "";

    /// <summary>The port the silo listens on for the other processes.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>How long a stopping process lets its running rounds finish before it closes the sockets left.</summary>
    public int DrainSeconds { get; set; } = 120;

    /// <summary>
    /// Each room is followed by a standby on a second process, which takes the room over when the room's
    /// process dies (failover/). Off, a room ends with its process.
    /// </summary>
    public bool Failover { get; set; }

    private int? _probeTimeoutSeconds;
    private int? _missedProbes;

    /// <summary>How long one membership probe may take before it counts as missed: 5 s, or 1 s with failover unless set.</summary>
    public int ProbeTimeoutSeconds
    {
        get => _probeTimeoutSeconds ?? (Failover ? 1 : 5);
        set => _probeTimeoutSeconds = value;
    }

    /// <summary>Missed probes after which a process is suspected (and, with a second vote, declared dead): 3, or 2 with failover unless set.</summary>
    public int MissedProbes
    {
        get => _missedProbes ?? (Failover ? 2 : 3);
        set => _missedProbes = value;
    }

    /// <summary>How often each process sends its listing changes to the cluster's lobby and takes the others'.</summary>
    public int LobbyExchangeMs { get; set; } = 100;

    /// <summary>A process whose lobby exchanges stop for this long is taken off the lobby (its rooms unlisted).</summary>
    public int LobbySiloTimeoutMs { get; set; } = 3000;

    /// <summary>How long a room name's record lives in Redis unless its process writes it again (it does, every third of this).</summary>
    public int RoomRecordSeconds { get; set; } = 3600;
}
