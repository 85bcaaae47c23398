using System.Globalization;
using System.Text.RegularExpressions;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Server;

/// <summary>What /metrics tells an operator beyond the counts: the relay time of members' frames and the runtime's and the process's own figures.</summary>
public class MetricsTests
{
    [Fact]
    public async Task The_relay_time_counts_each_handled_member_frame_and_the_runtime_and_process_figures_are_served()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await GameClient.ConnectAsync(server.LocalAddress, "A");
        await using var b = await GameClient.ConnectAsync(server.LocalAddress, "B");
        await a.JoinOrCreateAsync("500");
        await b.JoinOrCreateAsync("500");
        using var http = new HttpClient();
        var before = RelayCount(await http.GetStringAsync(server.LocalHttpAddress + "/metrics"));

        b.Rooms.NickName = "Renamed";
        await GameClient.Until([a, b], () => a.Rooms.PlayerList.Any(p => p.NickName == "Renamed"), "the nickname relayed");
        var metrics = await http.GetStringAsync(server.LocalHttpAddress + "/metrics");

        Assert.True(RelayCount(metrics) > before, "the relayed frame was not timed");
        Assert.Contains("zelmar_relay_seconds_bucket{le=\"+Inf\"}", metrics);
        Assert.Contains("process_cpu_seconds_total", metrics);
        Assert.Contains("process_open_handles", metrics);
        Assert.Contains("dotnet_collection_count_total", metrics);
    }

    private static double RelayCount(string metrics) =>
        double.Parse(Regex.Match(metrics, @"^zelmar_relay_seconds_count (\S+)$", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
}
