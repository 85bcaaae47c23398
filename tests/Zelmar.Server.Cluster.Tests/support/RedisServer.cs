namespace Zelmar.Server.Cluster.Tests.Support;

/// <summary>Debian's redis-server on a loopback port of its own, keeping nothing on disk.</summary>
public sealed class RedisServer : IAsyncDisposable
{
    private readonly ChildProcess _process;

    private RedisServer(ChildProcess process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The redis-server program on this machine, or null.</summary>
    public static string? Program { get; } = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }
        .Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "redis-server")))
        .FirstOrDefault(File.Exists);

    public static async Task<RedisServer> StartAsync()
    {
        var port = FreePorts.Next();
        var process = new ChildProcess("redis", Program!, ["--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes"]);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Zelmar.Server.Hosting.EmbeddedRoomServer.IsAnswering("127.0.0.1", port, TimeSpan.FromMilliseconds(200)))
        {
            if (process.HasExited || DateTime.UtcNow > until)
                throw new InvalidOperationException($"redis-server did not start on port {port}:\n{process.Tail()}");
            await Task.Delay(50);
        }
        return new RedisServer(process, port);
    }

    public ValueTask DisposeAsync()
    {
        _process.Dispose();
        return ValueTask.CompletedTask;
    }
}
