using Xunit.Abstractions;
using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// Rounds of four protocol-level devices (<see cref="ProtocolTable"/>), each device's connection recorded
/// and checked: the room's hiding on its own, without the game around it.
/// </summary>
public class ProtocolKnowledgeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 10)]
    public async Task A_round_at_a_room_that_hides_the_hands_tells_no_device_more_than_its_player_may_see(bool hideHands, int detections)
    {
        await using var server = await TestServer.StartAsync(hideHands: hideHands, dealSeed: hideHands ? 7 : null);
        await using var table = await ProtocolTable.SeatAsync(server, "knowledge", seed: 3, new ProtocolTable.Start(LoadScene: true));
        var user = table.Devices[2];
        var winner = await table.PlayAsync(200, between: async passes =>
        {
            if (passes != 2)
                return;
            for (var i = 0; i < detections; i++)
                user.Send(new Call(user.View, "ATMagicCard2", CallTarget.AllViaServer, []));
            await Eventually.True(() => user.Client.All<CallDelivered>().Count(c => c.Name == "ATMagicCard2") == detections, "the detection card's calls back");
        });
        Assert.NotNull(winner);
        var reports = table.Devices.Select(d => KnowledgeChecker.Check(new DeviceRecording($"actor {d.Actor}", d.SeatId, d.Client.Received))).ToList();
        foreach (var report in reports)
            output.WriteLine(report.ToString());
        Assert.All(reports, r => Assert.Empty(r.Notes));
        Assert.All(reports, r => Assert.Equal(table.Passes, r.Passes));
        if (hideHands)
            Assert.Equal(detections > 0 ? 1 : 0, user.Detections.Count);
        if (hideHands)
            Assert.All(reports, r => Assert.Empty(r.Breaches));
        else
            Assert.All(reports, r => Assert.Equal(3, r.Breaches.Select(b => b.Seat).Distinct().Count()));
        Assert.All(table.Devices, d => Assert.Empty(d.AllRefusals));
    }
}
