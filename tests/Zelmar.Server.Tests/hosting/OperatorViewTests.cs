using System.Net;
using System.Text.Json;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Hosting;

/// <summary>What an operator's tools read: /health, the metrics, a management address, and logs a collector can parse.</summary>
public class OperatorViewTests
{
    [Fact]
    public async Task Health_answers_503_while_a_rooms_thread_is_stuck_and_ok_again_once_it_goes_on()
    {
        await using var server = await PlacedServer.StartAsync(new ScriptedPlacement());
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        Assert.Equal("ok\n", await http.GetStringAsync(server.HttpAddress + "/health"));

        using var stuck = new StuckPeer();
        _ = Task.Run(() => server.Rooms.CreateAsync(stuck, "stuck", new RoomSettings(4, 6000, false, true, true, true, true)));
        Assert.True(stuck.Entered.Wait(TimeSpan.FromSeconds(10)), "the room's thread reached the stuck connection");
        var health = await http.GetAsync(server.HttpAddress + "/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.Equal("the rooms do not answer\n", await health.Content.ReadAsStringAsync());

        stuck.Release.Set();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.HttpAddress + "/health")).StatusCode);
    }

    [Fact]
    public async Task Metrics_carry_the_runtimes_and_kestrels_meters_beside_the_servers_own()
    {
        using var server = Standalone.Start(["--RoomServer:LeaderboardPath=:memory:"]);
        var address = await server.Process.ListeningAsync();
        using var http = new HttpClient();
        await http.GetStringAsync(address + "/health");
        // The meters are read at each collection; the first may come before Kestrel's first connection is counted.
        var metrics = await http.GetStringAsync(address + "/metrics");
        for (var i = 0; i < 50 && !metrics.Contains("kestrel_active_connections"); i++)
        {
            await Task.Delay(100);
            metrics = await http.GetStringAsync(address + "/metrics");
        }
        foreach (var name in new[] { "zelmar_connections", "system_runtime_dotnet_gc_collections", "system_runtime_dotnet_gc_pause_time",
                     "system_runtime_dotnet_thread_pool_thread_count", "microsoft_aspnetcore_server_kestrel_kestrel_active_connections" })
            Assert.Contains(name, metrics);
    }

    [Fact]
    public async Task With_a_management_address_metrics_health_and_ready_are_served_there_and_only_there()
    {
        using var server = Standalone.Start(["--RoomServer:LeaderboardPath=:memory:", "--RoomServer:ManagementUrls=http://127.0.0.1:0"]);
        var address = await server.Process.ListeningAsync();
        Assert.True(await server.Process.SaidAsync(@"management \(/metrics, /health, /ready\) on http://127\.0\.0\.1:\d+/", TimeSpan.FromSeconds(5)));
        var management = System.Text.RegularExpressions.Regex.Match(server.Process.Output, @"management \(/metrics, /health, /ready\) on (http://127\.0\.0\.1:\d+)/").Groups[1].Value;
        Assert.NotEqual(address, management);
        using var http = new HttpClient();
        foreach (var path in new[] { "/metrics", "/health", "/ready" })
        {
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(management + path)).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(address + path)).StatusCode);
        }
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(address + "/texts/server")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(management + "/texts/server")).StatusCode);
        // The room service stays on the players' address.
        await using var player = await RawClient.ConnectAsync(server.Process.WsAddress, "player");
    }

    [Fact]
    public async Task With_json_logs_every_line_is_a_json_object_the_listening_line_and_the_drain_too()
    {
        using var server = Standalone.Start(["--RoomServer:LeaderboardPath=:memory:", "--Logging:Console:FormatterName=json", "--RoomServer:DrainSeconds=0"]);
        await server.Process.ListeningAsync();
        server.Process.Terminate();
        Assert.Equal(0, await server.Process.ExitAsync(TimeSpan.FromSeconds(30)));
        var lines = server.Process.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var messages = lines.Select(line =>
        {
            using var json = JsonDocument.Parse(line);
            return json.RootElement.GetProperty("Message").GetString()!;
        }).ToList();
        Assert.Contains(messages, m => m.Contains("listening on http://127.0.0.1:"));
        Assert.Contains(messages, m => m.StartsWith("drained in"));
    }

    [Fact]
    public async Task With_a_certificate_an_https_address_serves_tls()
    {
        var folder = Directory.CreateTempSubdirectory("zelmar-tls-").FullName;
        try
        {
            using var key = System.Security.Cryptography.RSA.Create(2048);
            var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
                System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            var pfx = Path.Combine(folder, "server.pfx");
            File.WriteAllBytes(pfx, certificate.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx, "secret"));
            using var server = Standalone.Start(["--RoomServer:LeaderboardPath=:memory:", "--RoomServer:Urls=https://127.0.0.1:0",
                $"--RoomServer:CertificatePath={pfx}", "--RoomServer:CertificatePassword=secret"]);
            Assert.True(await server.Process.SaidAsync(@"listening on https://127\.0\.0\.1:\d+/", TimeSpan.FromSeconds(30)), server.Process.Output);
            var address = System.Text.RegularExpressions.Regex.Match(server.Process.Output, @"listening on (https://127\.0\.0\.1:\d+)/").Groups[1].Value;
            using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, seen, _, _) => seen?.Thumbprint == certificate.Thumbprint };
            using var http = new HttpClient(handler);
            Assert.Equal("ok\n", await http.GetStringAsync(address + "/health"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A connection whose first message from the room never returns until released: the room's thread is stuck in it.</summary>
    private sealed class StuckPeer : RoomPeer, IDisposable
    {
        public ManualResetEventSlim Entered { get; } = new();
        public ManualResetEventSlim Release { get; } = new();
        public string UserId => "stuck";
        public string Nickname => "stuck";
        public void Send(byte[] message) => Stall();
        public void Queue(ReadOnlySpan<byte> message) => Stall();
        public void Flush() => Stall();
        public void Refuse(RefusalCode code, string detail) => Stall();
        public void Replaced() { }

        private void Stall()
        {
            Entered.Set();
            Release.Wait(TimeSpan.FromSeconds(30));
        }

        public void Dispose()
        {
            Release.Set();
        }
    }
}
