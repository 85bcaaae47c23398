namespace Zelmar.Server.Cluster.Hosting;

/// <summary>This process as the cluster sees it: its silo, its public address, whether it takes new rooms, and where the others are.</summary>
public sealed class ClusterProcess
{
    private volatile string[] _ready = [];
    private volatile bool _draining;

    /// <summary>The silo's address in parsable form (set once the silo has started).</summary>
    public string Silo { get; set; } = "";

    /// <summary>The room service's address players use for this process ("ws://HOST:PORT").</summary>
    public string PublicAddress { get; set; } = "";

    /// <summary>Stopping: no new rooms here; /ready answers 503.</summary>
    public bool Draining => _draining;

    public void StartDraining() => _draining = true;

    /// <summary>The processes that take new rooms, as the lobby last said (this one among them unless it drains).</summary>
    public IReadOnlyList<string> ReadyAddresses
    {
        get => _ready;
        set => _ready = value.ToArray();
    }

    /// <summary>Another process that takes new rooms, or null.</summary>
    public string? AnotherReady()
    {
        var others = _ready.Where(a => a != PublicAddress).ToArray();
        return others.Length == 0 ? null : others[Random.Shared.Next(others.Length)];
    }
}
