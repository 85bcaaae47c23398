namespace Zelmar.Server.Cluster.Tests.Support;

/// <summary>
/// A cluster of its own for one test that does something to its Redis (kills it, restarts it, counts its
/// keys): a Redis and a few processes, all stopped at the end.
/// </summary>
public sealed class SmallCluster : IAsyncDisposable
{
    private readonly List<ServerNode> _nodes = [];
    private IEnumerable<string>? _settings;
    private bool _hideHands = true;

    private SmallCluster(RedisServer redis, string clusterId)
    {
        Redis = redis;
        ClusterId = clusterId;
    }

    public RedisServer Redis { get; }
    public string ClusterId { get; }

    /// <summary>The processes that have not ended, in the order they started.</summary>
    public IReadOnlyList<ServerNode> Living => _nodes.Where(n => !n.Process.HasExited).ToList();

    /// <param name="settings">Further settings of every process ("--Cluster:Failover=true").</param>
    /// <param name="hideHands">Off where the light load generator plays: its master deals in its stream.</param>
    public static async Task<SmallCluster> StartAsync(int processes, bool keep = false, int drainSeconds = 30, IEnumerable<string>? settings = null,
        bool hideHands = true)
    {
        var cluster = new SmallCluster(await RedisServer.StartAsync(keep), "heal-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var name in Enumerable.Range(0, processes).Select(i => ((char)('A' + i)).ToString()))
            cluster._nodes.Add(ClusterFixture.Start(name, cluster.Redis.Port, cluster.ClusterId, drainSeconds, settings: settings, hideHands: hideHands));
        cluster._settings = settings;
        cluster._hideHands = hideHands;
        await cluster.WaitWholeAsync();
        return cluster;
    }

    /// <summary>Starts another process (at the ports given: in the place of one that ended) and waits until the cluster is whole with it.</summary>
    public async Task<ServerNode> StartAsync(string name, int drainSeconds = 30, int? http = null, int? silo = null)
    {
        var node = ClusterFixture.Start(name, Redis.Port, ClusterId, drainSeconds, http, silo, settings: _settings, hideHands: _hideHands);
        _nodes.Add(node);
        await WaitWholeAsync();
        return node;
    }

    /// <summary>Every living process sees exactly the living ones active and ready, and is ready itself.</summary>
    public async Task WaitWholeAsync()
    {
        var living = Living;
        var silos = new List<string>();
        foreach (var node in living)
        {
            await node.WaitUntilAsync(v => v.Silo.Length > 0, $"{node.Name}'s silo");
            silos.Add((await node.ViewAsync())!.Silo);
        }
        foreach (var node in living)
        {
            await node.WaitUntilAsync(v => v.Members is { } members && members.Order().SequenceEqual(silos.Order())
                && living.All(o => v.Ready.Contains(o.Address)),
                $"{node.Name} to see the {living.Count} processes {string.Join(", ", living.Select(l => l.Name))}");
            await node.WaitUntilReadyIsAsync(200, $"{node.Name} ready");
        }
    }

    /// <summary>Polls until the condition holds; the deadline only stops a broken test.</summary>
    public static async Task Until(Func<Task<bool>> condition, string what, TimeSpan deadline)
    {
        var until = DateTime.UtcNow + deadline;
        while (!await condition())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"still waiting for {what}");
            await Task.Delay(200);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var node in _nodes)
            node.Dispose();
        await Redis.DisposeAsync();
    }
}
