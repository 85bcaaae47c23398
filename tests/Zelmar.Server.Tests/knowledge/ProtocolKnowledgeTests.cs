using Xunit.Abstractions;
using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// The knowledge rounds with four protocol-level devices (<see cref="ProtocolTable"/>) instead of games:
/// the room's hiding on its own, each device's connections recorded (a rejoin's too) and checked. Seat 2's
/// device does what the case is about, after two passes (a cut device comes back two passes later); the
/// master plays a seat whose player is away.
/// </summary>
public class ProtocolKnowledgeTests(ITestOutputHelper output)
{
    private const int Acting = 2;

    public static TheoryData<RoundCase, bool> Cases()
    {
        var cases = new TheoryData<RoundCase, bool>();
        foreach (var round in Enum.GetValues<RoundCase>().Where(r => r != RoundCase.FiveCardsOnTurn))
            foreach (var hidden in new[] { false, true })
                cases.Add(round, hidden);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_round_tells_each_device_only_what_its_player_may_see_where_the_room_hides_the_hands_and_everything_where_it_does_not(RoundCase round, bool hideHands)
    {
        await using var server = await TestServer.StartAsync(hideHands: hideHands, dealSeed: hideHands ? 11 : null);
        await using var table = await ProtocolTable.SeatAsync(server, "knowledge", seed: 3 + (int)round, new ProtocolTable.Start(LoadScene: true));
        var devices = table.Devices;
        var earlier = devices.Select(_ => new List<ServerMessage>()).ToList();
        var away = round switch { RoundCase.LeaverDrivenByMaster => Acting, RoundCase.MasterLeaves => 0, _ => -1 };
        var winner = await table.PlayAsync(300, auto: _ => table.Turn == away, between: async passes =>
        {
            var user = devices[Acting];
            if (round == RoundCase.CutAndRejoin && passes == 4)
            {
                // Away for two passes, its own among them (the master passes it): back with the replay.
                earlier[Acting].AddRange(user.Client.Received);
                await user.RejoinAsync();
                await Eventually.True(() => !devices[0].Drives(Acting), "the seat back with its player");
            }
            if (passes != 2)
                return;
            switch (round)
            {
                case RoundCase.DetectionOnce or RoundCase.DetectionSentTenTimes:
                    var times = round == RoundCase.DetectionOnce ? 1 : 10;
                    for (var i = 0; i < times; i++)
                        user.Send(new Call(user.View, "ATMagicCard2", CallTarget.AllViaServer, []));
                    await Eventually.True(() => user.Client.All<CallDelivered>().Count(c => c.Name == "ATMagicCard2") == times, "the detection card's calls back");
                    break;
                case RoundCase.LeaverDrivenByMaster or RoundCase.MasterLeaves:
                    var leaver = devices[away];
                    leaver.Leave();
                    await leaver.Client.WaitForAsync<LeftRoom>();
                    await leaver.DisposeAsync();
                    var master = devices[away == 0 ? 1 : 0];
                    await Eventually.True(() => master.MayPassFor(away), $"the master to drive seat {away}");
                    break;
                case RoundCase.CutAndRejoin:
                    await user.DropAsync();
                    await Eventually.True(() => devices[0].MayPassFor(Acting), "the master to drive the seat");
                    break;
            }
        });
        Assert.NotNull(winner);
        Assert.All(devices, d => Assert.Empty(d.AllRefusals));

        var reports = devices.Select((d, i) => KnowledgeChecker.Check(new DeviceRecording($"actor {d.Actor}", i, [.. earlier[i], .. d.Client.Received]))).ToList();
        foreach (var report in reports)
            output.WriteLine(report.ToString());
        Assert.All(reports, r => Assert.Empty(r.Notes));
        Assert.All(reports.Where((_, i) => i != away), r => Assert.Equal(table.Passes, r.Passes));
        if (hideHands)
        {
            Assert.All(reports, r => Assert.Empty(r.Breaches));
            if (round is RoundCase.DetectionOnce or RoundCase.DetectionSentTenTimes)
                Assert.Single(devices[Acting].Detections);
        }
        else
            Assert.All(reports, r => Assert.Equal(3, r.Breaches.Where(b => b.Learned.StartsWith("knows the hand: ", StringComparison.Ordinal)).Select(b => b.Seat).Distinct().Count()));
    }
}
