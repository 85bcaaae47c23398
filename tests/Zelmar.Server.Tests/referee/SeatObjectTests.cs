using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Referee;

/// <summary>
/// Every object made from the seat template is judged: a member gets one, and one that sits at no seat
/// cannot pass or claim on it, in the middle of an honest round.
/// </summary>
[Collection(RefereeRounds.Name)]
public class SeatObjectTests
{
    private static Call Buffered(int view, string name, params WireValue[] args) => new(view, name, CallTarget.AllBuffered, args);

    private static async Task<string> MetricsAsync(Zelmar.Server.Hosting.EmbeddedRoomServer server)
    {
        using var http = new HttpClient();
        return await http.GetStringAsync(server.LocalHttpAddress + "/metrics");
    }

    /// <summary>Off turn, and without four alike: what a second seat would be used for.</summary>
    private static ClientMessage[] PassAndClaimOn(int view) =>
    [
        Buffered(view, "DoCardClick", WireValue.Of(0)),
        Buffered(view, "CmdActivation", WireValue.Of(0), WireValue.Of(1)),
        Buffered(view, "RpcShareHand", WireValue.Of(true)),
    ];

    private static async Task RoundGoesOnAsync(ProtocolTable table)
    {
        var passes = table.Passes;
        Assert.Null(await table.PlayAsync(4));
        Assert.Equal(passes + 4, table.Passes);
        Assert.All(table.Connected, d => Assert.Equal(table.ExpectedChecks, d.ChecksRun));
    }

    [Fact]
    public async Task A_members_second_seat_object_is_refused_and_nothing_made_on_it_reaches_anyone()
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "500", seed: 7);
        Assert.Null(await table.PlayAsync(2));
        var cheater = table.Devices[1];
        var second = cheater.View + 1;
        var seenBefore = table.Devices.ToDictionary(d => d, d => d.Client.ReceivedCount);

        cheater.Send([new Instantiate(second, NetworkTemplates.Seat, WirePose.Origin, 0), .. PassAndClaimOn(second)]);
        var refused = await cheater.Client.WaitForAsync<Refused>();
        await Eventually.True(() => cheater.Client.All<Refused>().Count() == 4, "every message of the cheat refused");
        await table.SettleAsync();

        Assert.Equal(RefusalCode.NotAllowed, refused.Code);
        Assert.Contains("has its seat object already", refused.Detail);
        foreach (var other in table.Devices.Where(d => d != cheater))
        {
            var since = other.Client.Received.Skip(seenBefore[other]).ToList();
            Assert.DoesNotContain(since.OfType<ObjectCreated>(), o => o.ViewId == second);
            Assert.DoesNotContain(since.OfType<CallDelivered>(), c => c.ViewId == second);
        }
        Assert.Contains("zelmar_refused_total{reason=\"NotAllowed\"} 1\n", await MetricsAsync(server));
        await RoundGoesOnAsync(table);
        Assert.Equal(4, table.Devices.SelectMany(d => d.AllRefusals).Count());
    }

    [Fact]
    public async Task A_seat_object_that_sits_at_no_seat_cannot_pass_or_claim()
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "500", seed: 7, new(LoadScene: true));
        Assert.Null(await table.PlayAsync(2));
        // Seat 3's player leaves for good; a newcomer in the open room makes a seat object, which is its first.
        var leaver = table.Devices[3];
        leaver.Leave();
        await leaver.Client.WaitForAsync<LeftRoom>();
        // A bare client: it answers none of the stored calls it is sent.
        await using var newcomer = await RawClient.ConnectAsync(server.LocalAddress, "newcomer");
        await newcomer.SendAsync(new JoinOrCreateRoom("500", new RoomSettings(4, 60_000, false, true, true, true, true), null));
        var view = ViewIds.First((await newcomer.WaitForAsync<JoinedRoom>()).LocalActor);
        await newcomer.SendAsync(new Instantiate(view, NetworkTemplates.Seat, WirePose.Origin, 0));
        await table.Devices[0].Client.WaitForAsync<ObjectCreated>(o => o.ViewId == view);
        var seenBefore = table.Devices.ToDictionary(d => d, d => d.Client.ReceivedCount);

        await newcomer.SendAsync(PassAndClaimOn(view));
        await Eventually.True(() => newcomer.All<Refused>().Count() == 3, "the pass and the claim refused");

        Assert.All(newcomer.All<Refused>(), r =>
        {
            Assert.Equal(RefusalCode.NotAllowed, r.Code);
            Assert.Contains("is no seat of the table", r.Detail);
        });
        foreach (var other in table.Devices.Take(3))
            Assert.DoesNotContain(other.Client.Received.Skip(seenBefore[other]).OfType<CallDelivered>(), c => c.ViewId == view);
        Assert.Contains("zelmar_referee_refused_total{rule=\"not_seated\"} 3\n", await MetricsAsync(server));
        table.Devices.Remove(leaver);
        await leaver.DisposeAsync();
        await RoundGoesOnAsync(table);
    }
}
