using System.Net.Http.Json;
using System.Text.Json;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Cluster.Tests.Support;

[CollectionDefinition(Name)]
public sealed class ClusterCollection : ICollectionFixture<ClusterFixture>
{
    public const string Name = "cluster";
}

/// <summary>Runs only where Debian's redis-server is installed (test.sh installs it when it can).</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (RedisServer.Program is null)
            Skip = "redis-server is not installed; the cluster tests are skipped";
    }
}

/// <summary>
/// A Redis on a loopback port of its own and three processes of the cluster (A, B, C), each with its own
/// web and silo ports, started once for the cluster tests and stopped after them. Tests that kill or
/// drain a process start a further one of their own, so that A, B and C serve every test. The processes
/// open more public tables per stake (the operator's option; four players per stake see no difference). Membership
/// probes are short here, so that a killed process is declared dead within seconds.
/// </summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    private readonly List<ServerNode> _nodes = [];
    private readonly List<ServerNode> _newRun = [];
    private RedisServer? _redis;

    public string ClusterId { get; } = "test-" + Guid.NewGuid().ToString("N")[..8];

    public ServerNode A => _nodes[0];
    public ServerNode B => _nodes[1];
    public ServerNode C => _nodes[2];

    public async Task InitializeAsync()
    {
        if (RedisServer.Program is null)
            return;
        _redis = await RedisServer.StartAsync();
        var three = new[] { "A", "B", "C" }.Select(n => StartNode(n, drainSeconds: 30)).ToList();
        _nodes.AddRange(three);
        await Task.WhenAll(three.Select(n => n.WaitUntilReadyAsync(expectedActive: 3)));
    }

    /// <summary>Starts another process of the cluster and waits until it is ready and every process knows it.</summary>
    public async Task<ServerNode> StartExtraAsync(string name, int drainSeconds)
    {
        var node = StartNode(name, drainSeconds);
        _nodes.Add(node);
        var active = _nodes.Count(n => !n.Process.HasExited);
        await node.WaitUntilReadyAsync(expectedActive: active);
        foreach (var other in new[] { A, B, C })
            await other.WaitUntilAsync(c => c.Ready.Contains(node.Address), $"{other.Name} to know {name} takes rooms");
        return node;
    }

    /// <summary>
    /// Starts a process of another cluster on the same Redis, as the first process of a new run of the
    /// service after all the old ones stopped: what the old run stored is there, its processes are not.
    /// </summary>
    public async Task<ServerNode> StartNewRunAsync(string name)
    {
        var node = StartNode(name, drainSeconds: 5, clusterId: ClusterId + "-next");
        _newRun.Add(node);
        await node.WaitUntilReadyAsync(expectedActive: 1);
        return node;
    }

    private ServerNode StartNode(string name, int drainSeconds, string? clusterId = null) =>
        Start(name, _redis!.Port, clusterId ?? ClusterId, drainSeconds);

    /// <summary>
    /// Starts one process of a cluster on the Redis at <paramref name="redisPort"/>, at free ports (or the
    /// ones given, to start a process again in the place of one that ended).
    /// </summary>
    /// <param name="logging">The logging settings given (by default warnings, and the room server's own information).</param>
    /// <param name="settings">More settings for the process (for example the failover's).</param>
    /// <param name="hideHands">Off for the light load generator, whose master deals in its stream as at a room that does not hide the hands.</param>
    public static ServerNode Start(string name, int redisPort, string clusterId, int drainSeconds, int? http = null, int? silo = null,
        string[]? logging = null, IEnumerable<string>? settings = null, bool hideHands = true)
    {
        var httpPort = http ?? FreePorts.Next();
        var siloPort = silo ?? FreePorts.Next();
        var process = new ChildProcess(name, "dotnet", [
            ClusterProgram,
            $"--RoomServer:Urls=http://127.0.0.1:{httpPort}",
            "--RoomServer:LobbyAnnounceMs=50",
            "--RoomServer:PublicTablesScale=true",
            $"--Cluster:Redis=127.0.0.1:{redisPort}",
            $"--Cluster:ClusterId={clusterId}",
            $"--Cluster:SiloPort={siloPort}",
            $"--Cluster:DrainSeconds={drainSeconds}",
            "--Cluster:ProbeTimeoutSeconds=1",
            "--Cluster:MissedProbes=2",
            "--Cluster:LobbySiloTimeoutMs=2000",
            .. logging ?? ["--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Zelmar=Information"],
            $"--RoomServer:Room:HideHands={(hideHands ? "true" : "false")}",
            .. settings ?? [],
        ], new Dictionary<string, string>
        {
            // A handful of small processes beside the other test assemblies: one collector heap each is plenty.
            ["DOTNET_gcServer"] = "0",
        });
        return new ServerNode(name, httpPort, process) { SiloPort = siloPort };
    }

    /// <summary>The cluster's program, from its build beside this test's (same configuration).</summary>
    private static string ClusterProgram
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = here.Name;
            var configuration = here.Parent!.Name;
            var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
            var program = Path.Combine(root, "src", "Zelmar.Server.Cluster", "bin", configuration, framework, "Zelmar.Server.Cluster.dll");
            return File.Exists(program) ? program : throw new FileNotFoundException($"the cluster's program is not built at {program}");
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var node in _nodes.Concat(_newRun))
            node.Dispose();
        if (_redis is not null)
            await _redis.DisposeAsync();
    }
}

/// <summary>What a process says at /cluster.</summary>
public sealed record ClusterView(string Address, string Silo, bool Draining, int Active, string[] Ready, bool Redis = true, string[]? Members = null);

/// <summary>One process of the cluster under test: its room service address, its HTTP side and the program itself.</summary>
public sealed class ServerNode(string name, int port, ChildProcess process) : IDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public string Name { get; } = name;
    public string Address { get; } = $"ws://127.0.0.1:{port}";
    public string HttpAddress { get; } = $"http://127.0.0.1:{port}";
    public ChildProcess Process { get; } = process;
    public int Port { get; } = port;
    public int SiloPort { get; init; }

    public async Task<ClusterView?> ViewAsync()
    {
        try
        {
            return await Http.GetFromJsonAsync<ClusterView>(HttpAddress + "/cluster", new JsonSerializerOptions(JsonSerializerDefaults.Web));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            return null;
        }
    }

    /// <summary>One figure of its /metrics (the sum over its labels), or null when it does not answer.</summary>
    public async Task<double?> MetricAsync(string name)
    {
        try
        {
            var text = await Http.GetStringAsync(HttpAddress + "/metrics");
            return text.Split('\n').Where(l => l.StartsWith(name + " ", StringComparison.Ordinal) || l.StartsWith(name + "{", StringComparison.Ordinal))
                .Sum(l => double.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return null;
        }
    }

    public async Task<int> ReadyStatusAsync()
    {
        try
        {
            using var answer = await Http.GetAsync(HttpAddress + "/ready");
            return (int)answer.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return 0;
        }
    }

    public async Task WaitUntilReadyAsync(int expectedActive)
    {
        await WaitUntilAsync(v => v.Active >= expectedActive && v.Ready.Length >= expectedActive, $"{Name} to see {expectedActive} active processes");
        await WaitUntilAsyncPlain(async () => await ReadyStatusAsync() == 200, $"{Name} to be ready");
    }

    public Task WaitUntilAsync(Func<ClusterView, bool> condition, string what) =>
        WaitUntilAsyncPlain(async () => await ViewAsync() is { } view && condition(view), what);

    public async Task WaitUntilReadyIsAsync(int status, string what) =>
        await WaitUntilAsyncPlain(async () => await ReadyStatusAsync() == status, what);

    public async Task WaitUntilAsyncPlain(Func<Task<bool>> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (!await condition())
        {
            if (Process.HasExited)
                throw new InvalidOperationException($"process {Name} ended while waiting for {what}:\n{Process.Tail()}");
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"still waiting for {what}; {Name} printed:\n{Process.Tail()}");
            await Task.Delay(100);
        }
    }

    public void Dispose() => Process.Dispose();
}
