using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Referee;

/// <summary>
/// Cheats sent by a device that speaks the wire format directly, in the middle of an honest round: each
/// is refused to its sender (and counted), no other device receives anything of it, and the round goes on.
/// </summary>
[Collection(RefereeRounds.Name)]
public class CheatTests
{
    private const int Seed = 7;

    private static Call Buffered(int view, string name, params WireValue[] args) => new(view, name, CallTarget.AllBuffered, args);
    private static Call ViaServer(int view, string name, params WireValue[] args) => new(view, name, CallTarget.AllViaServer, args);

    /// <summary>
    /// A cheat made after a number of honest passes (or after the claim): the cheater, and how to know
    /// the cheat among the calls the others receive. <see cref="Rule"/> is the referee's rule, or null
    /// where the room's sender rule refuses it first.
    /// </summary>
    public sealed record Cheat(int Passes, bool AfterClaim, string? Rule, string Detail,
        Func<ProtocolTable, (TableDevice Cheater, Func<CallDelivered, bool> IsCheat)> Make);

    private static Func<CallDelivered, bool> Is(Call call) =>
        c => c.ViewId == call.ViewId && c.Name == call.Name && c.Args.SequenceEqual(call.Args);

    private static (TableDevice, Func<CallDelivered, bool>) Sends(TableDevice cheater, Call call)
    {
        cheater.Send(call);
        return (cheater, Is(call));
    }

    // After two passes seat 2 is on turn.
    private static readonly Dictionary<string, Cheat> Cheats = new()
    {
        ["a pass from a seat that is not on turn"] = new(2, false, "not_on_turn", "seat 3 is not on turn (seat 2 is)",
            t => Sends(t.Devices[3], Buffered(t.Devices[3].View, "DoCardClick", WireValue.Of(0)))),
        ["the card of a seat that is not on turn"] = new(2, false, "not_on_turn", "seat 1 is not on turn",
            t => Sends(t.Devices[1], Buffered(t.Devices[1].View, "CmdActivation", WireValue.Of(0), WireValue.Of(t.Devices[1].Hand(1)[0])))),
        ["slot E of seat 0, which never holds a card"] = new(0, false, "empty_slot", "slot 4 of seat 0 holds no card",
            t => Sends(t.Devices[0], Buffered(t.Devices[0].View, "DoCardClick", WireValue.Of(4)))),
        ["a slot that does not exist"] = new(2, false, "empty_slot", "slot 7 of seat 2 holds no card",
            t => Sends(t.Devices[2], Buffered(t.Devices[2].View, "CmdActivation", WireValue.Of(7), WireValue.Of(0)))),
        ["a card the slot does not hold"] = new(2, false, "card_not_held", "slot 0 of seat 2 holds card",
            t => Sends(t.Devices[2], Buffered(t.Devices[2].View, "CmdActivation", WireValue.Of(0), WireValue.Of((t.Devices[2].Hand(2)[0] + 1) % 4)))),
        ["a card id that does not exist"] = new(2, false, "card_not_held", "not card 9",
            t => Sends(t.Devices[2], Buffered(t.Devices[2].View, "CmdActivation", WireValue.Of(1), WireValue.Of(9)))),
        ["a first receive of another card than the one passed"] = new(2, false, "wrong_receive", "the card passed to seat 3 is",
            t => SlipsInWrongReceive(t)),
        ["a received card for a seat nothing was passed to"] = new(0, false, "wrong_receive", "card 1 was never passed to seat 2",
            t => Sends(t.Devices[1], Buffered(t.Devices[2].View, "RpcUpdateRecivedCard", WireValue.Of(1)))),
        ["a claim without four alike"] = new(2, false, "no_four_alike", "seat 1 does not hold four alike",
            t => Sends(t.Devices[1], Buffered(t.Devices[1].View, "RpcShareHand", WireValue.Of(true)))),
        ["a hand hidden, which would stop the round without a winner"] = new(2, false, "hand_hidden", "only ever shown",
            t => Sends(t.Devices[2], Buffered(t.Devices[2].View, "RpcShareHand", WireValue.Of(false)))),
        ["the cards turned face up before the claim"] = new(2, false, null, "only the claimer sends it",
            t => Sends(t.Devices[2], ViaServer(t.Devices[0].View, "CmdDisHiders", WireValue.Of(false)))),
        ["a second claim"] = new(0, true, "second_claim", "the round was claimed already",
            t => Sends(Loser(t), Buffered(Loser(t).View, "RpcShareHand", WireValue.Of(true)))),
        ["the cards turned face up by a member that did not claim"] = new(0, true, null, "only the claimer sends it",
            t => Sends(Loser(t), ViaServer(Loser(t).View, "CmdDisHiders", WireValue.Of(false)))),
        ["one seat's cards turned face up twice"] = new(0, true, "reveal_twice", "are face up already",
            t => Sends(Claimer(t), ViaServer(t.Devices[1].View, "CmdDisHiders", WireValue.Of(false)))),
    };

    public static TheoryData<string> Names => [.. Cheats.Keys];

    private static TableDevice Claimer(ProtocolTable t) => t.Devices.Single(d => d.SeatId == t.Turn);
    private static TableDevice Loser(ProtocolTable t) => t.Devices.First(d => d.SeatId != t.Turn);

    /// <summary>Seat 2's device passes honestly but sends a wrong received card for seat 3 just before its own right one.</summary>
    private static (TableDevice, Func<CallDelivered, bool>) SlipsInWrongReceive(ProtocolTable t)
    {
        var cheater = t.Devices[2];
        var wrong = -1;
        cheater.SlipIn = call =>
        {
            if (call.Name != "CmdActiveRecievedCard" || wrong >= 0)
                return [];
            wrong = (call.Args[0].AsInt + 1) % 4;
            return [Buffered(call.ViewId, "CmdActiveRecievedCard", WireValue.Of(wrong))];
        };
        t.PassAsync().GetAwaiter().GetResult();
        cheater.SlipIn = null;
        var seat3 = t.Devices[3].View;
        return (cheater, c => c.ViewId == seat3 && c.Name is "CmdActiveRecievedCard" or "RpcUpdateRecivedCard" && c.Args[0].AsInt == wrong);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_cheat_is_refused_to_its_sender_reaches_nobody_and_the_round_goes_on(string what)
    {
        var cheat = Cheats[what];
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "500", Seed);
        var winner = await table.PlayAsync(cheat.AfterClaim ? 300 : cheat.Passes);
        Assert.True(cheat.AfterClaim == (winner is not null), $"{what}: the round is {(winner is null ? "running" : "claimed")} when the cheat comes");
        await table.SettleAsync();
        var seenBefore = table.Devices.ToDictionary(d => d, d => d.Client.Received.Count);

        var (cheater, isCheat) = cheat.Make(table);
        var refused = await cheater.Client.WaitForAsync<Refused>();
        await table.SettleAsync();

        Assert.Equal(RefusalCode.NotAllowed, refused.Code);
        Assert.Contains(cheat.Detail, refused.Detail);
        foreach (var other in table.Devices.Where(d => d != cheater))
            Assert.DoesNotContain(other.Client.Received.Skip(seenBefore[other]).OfType<CallDelivered>(), c => isCheat(c));
        using var http = new HttpClient();
        var metrics = await http.GetStringAsync(server.LocalHttpAddress + "/metrics");
        Assert.Contains("zelmar_refused_total{reason=\"NotAllowed\"} 1\n", metrics);
        if (cheat.Rule is not null)
            Assert.Contains($"zelmar_referee_refused_total{{rule=\"{cheat.Rule}\"}} 1\n", metrics);

        // The round goes on: a whole circle of passes (or, claimed already, it stays as it ended), with nothing else refused.
        if (winner is null)
        {
            var passes = table.Passes;
            Assert.Null(await table.PlayAsync(4));
            Assert.Equal(passes + 4, table.Passes);
            Assert.All(table.Devices, d => Assert.Equal(table.ExpectedChecks, d.ChecksRun));
        }
        else
        {
            var claimer = table.Devices.Single(d => d.SeatId == winner);
            foreach (var device in table.Devices)
                Assert.Equal(Enumerable.Range(0, 4).Select(claimer.ViewOf),
                    device.Client.All<CallDelivered>().Where(c => c.Name == "CmdDisHiders").Select(c => c.ViewId));
        }
        Assert.Equal([refused], table.Devices.SelectMany(d => d.AllRefusals));
    }
}
