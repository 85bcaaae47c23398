using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Referee;

/// <summary>
/// The master drives the seat of a player who has left, but it never claims for it: a claim for a seat
/// comes from that seat's own player or not at all, whatever the seat holds.
/// </summary>
[Collection(RefereeRounds.Name)]
public class ClaimSenderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_master_driving_a_departed_players_seat_may_not_claim_for_it(bool hideHands)
    {
        await using var server = await TestServer.StartAsync(hideHands: hideHands, dealSeed: 2027);
        await using var table = await ProtocolTable.SeatAsync(server, "500", seed: 5, new ProtocolTable.Start(LoadScene: true));
        var leaver = table.Devices.Single(d => d.SeatId == 2);
        var master = table.Devices.Single(d => d.SeatId == 0);
        leaver.Leave();
        await leaver.Client.WaitForAsync<LeftRoom>();
        await leaver.DisposeAsync();
        await Eventually.True(() => master.MayPassFor(2), "the master to drive seat 2");

        master.Send(new Call(leaver.View, RemoteCallTable.ClaimCall, CallTarget.AllBuffered, [WireValue.Of(true)]));
        var refused = await master.Client.WaitForAsync<Refused>();

        Assert.Equal(RefusalCode.NotAllowed, refused.Code);
        Assert.Contains("only the seat's own player sends it", refused.Detail);
        // The round goes on without a winner: nobody else heard of the claim.
        await table.SettleAsync();
        foreach (var other in table.Connected.Where(d => d != master))
            Assert.DoesNotContain(other.Client.All<CallDelivered>(), c => c.Name == RemoteCallTable.ClaimCall);
        Assert.Null(await table.PlayAsync(4, auto: _ => table.Turn == 2));
    }
}
