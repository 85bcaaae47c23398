using System.Text.Json;
using System.Text.RegularExpressions;
using Zelmar.Platform;
using Zelmar.Services;
using Zelmar.Server.Cluster.Tests.Support;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Cluster.Tests;

/// <summary>What an operator reads of a process of the cluster run with the settings it ships with.</summary>
public sealed partial class ClusterLogTests
{
    [ClusterFact]
    public async Task With_json_logs_every_line_is_one_object_with_its_utc_time_the_room_servers_events_and_no_chatter_below_warning()
    {
        await using var redis = await RedisServer.StartAsync();
        // No logging settings of the tests': the levels of the appsettings.json the program ships with.
        using var node = ClusterFixture.Start("Json", redis.Port, "logs-" + Guid.NewGuid().ToString("N")[..8], drainSeconds: 1,
            logging: ["--Logging:Console:FormatterName=json"]);
        await node.WaitUntilReadyAsync(expectedActive: 1);
        await using (var host = await GameClient.ConnectAsync(node.Address, "Host"))
        {
            Assert.True(host.Rooms.CreateRoom("5K8080", new RoomOptions()));
            await host.Until(() => host.Rooms.InRoom, "the room made");
        }
        node.Process.Terminate();
        await node.Process.WaitForExitAsync(TimeSpan.FromSeconds(60));

        var events = node.Process.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => (Line: line, Json: JsonDocument.Parse(line).RootElement)).ToList();
        Assert.All(events, e => Assert.Matches(UtcTime(), e.Json.GetProperty("Timestamp").GetString()));
        var messages = events.Select(e => e.Json.GetProperty("Message").GetString()!).ToList();
        Assert.Contains(messages, m => m.Contains("zelmar cluster process: listening on http://127.0.0.1:"));
        Assert.Contains(messages, m => m == "room '5K8080' opened");
        Assert.Contains(messages, m => m.StartsWith("drained in", StringComparison.Ordinal));
        // The silo's and the retry library's own reports stay at warning and above unless asked for.
        Assert.DoesNotContain(events, e => e.Json.GetProperty("Category").GetString() is { } category
            && (category.StartsWith("Orleans", StringComparison.Ordinal) || category.StartsWith("Polly", StringComparison.Ordinal))
            && e.Json.GetProperty("LogLevel").GetString() is "Trace" or "Debug" or "Information");
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$")]
    private static partial Regex UtcTime();
}
