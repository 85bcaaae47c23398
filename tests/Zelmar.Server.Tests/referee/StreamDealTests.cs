using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Referee;

/// <summary>The deal in the seat stream: taken from the master, and the only deal any seat's stream carries afterwards.</summary>
[Collection(RefereeRounds.Name)]
public class StreamDealTests
{
    private static int[] DealIn(StreamDelivered stream) => stream.Values.Skip(2).Take(20).Select(v => v.AsInt).ToArray();

    private static async Task<double> StrippedAsync(Zelmar.Server.Hosting.EmbeddedRoomServer server)
    {
        using var http = new HttpClient();
        var metrics = await http.GetStringAsync(server.LocalHttpAddress + "/metrics");
        const string name = "zelmar_referee_deal_values_stripped_total ";
        var line = metrics.Split('\n').Single(l => l.StartsWith(name, StringComparison.Ordinal));
        return double.Parse(line[name.Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task Deal_values_that_differ_from_the_masters_deal_are_replaced_and_counted_and_the_rest_of_each_frame_is_relayed()
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "500", seed: 11);
        var (master, second, third) = (table.Devices[0], table.Devices[1], table.Devices[2]);
        int[] zeros = new int[20], invented = ProtocolTable.DealOf(99), redealt = ProtocolTable.DealOf(98);
        // A seat made before its device had the master's stream streamed zeros while the table was seated.
        var strippedBefore = await StrippedAsync(server);

        // A device that has not received the deal yet streams zeros; another invents a deal; the master deals again.
        third.Send(new StreamState(third.View, TableDevice.Frame(2, zeros, "third", picId: 42)));
        second.Send(new StreamState(second.View, TableDevice.Frame(1, invented, "second", picId: 43)));
        master.Send(new StreamState(master.View, TableDevice.Frame(0, redealt, "master", picId: 44)));
        var reader = table.Devices[3];
        var frames = new List<StreamDelivered>();
        foreach (var picId in new[] { 42, 43, 44 })
            frames.Add(await reader.Client.WaitForAsync<StreamDelivered>(s => s.Values[22].AsInt == picId));
        await table.SettleAsync();

        Assert.All(frames, f => Assert.Equal(table.Deal, DealIn(f)));
        Assert.Equal(["third", "second", "master"], frames.Select(f => f.Values[23].AsString));
        Assert.All(table.Devices, d => Assert.Equal(table.Deal, d.Deck));
        Assert.All(table.Devices, d => Assert.Empty(d.AllRefusals));
        var differing = new[] { zeros, invented, redealt }.Sum(deal => deal.Zip(table.Deal).Count(p => p.First != p.Second));
        Assert.Equal(differing, await StrippedAsync(server) - strippedBefore);
        // The round is played with the master's deal.
        Assert.NotNull(await table.PlayAsync(300));
        Assert.All(table.Devices, d => Assert.Empty(d.AllRefusals));
    }

    [Fact]
    public async Task Deal_values_streamed_by_another_device_before_the_masters_deal_go_out_as_zeros_from_the_first_frame()
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        var deal = ProtocolTable.DealOf(12);
        var forged = ProtocolTable.DealOf(13);
        await using var master = await TableDevice.JoinAsync(server.LocalAddress, "500", "master");
        await using var other = await TableDevice.JoinAsync(server.LocalAddress, "500", "other");
        other.CreateSeat();
        other.Send(new StreamState(other.View, TableDevice.Frame(1, forged, "other", picId: 1)));
        var first = await master.Client.WaitForAsync<StreamDelivered>(s => s.Values[22].AsInt == 1);
        master.CreateSeat();
        master.Send(new StreamState(master.View, TableDevice.Frame(0, deal, "master", picId: 2)));
        await other.Client.WaitForAsync<StreamDelivered>(s => s.Values[22].AsInt == 2);
        other.Send(new StreamState(other.View, TableDevice.Frame(1, forged, "other", picId: 3)));

        var after = await master.Client.WaitForAsync<StreamDelivered>(s => s.Values[22].AsInt == 3);
        // Before the master's deal another seat's deal values are no deal; once it is known, they are the deal.
        Assert.Equal(new int[20], DealIn(first));
        Assert.Equal("other", first.Values[23].AsString);
        Assert.Equal(deal, DealIn(after));
        Assert.Empty(other.AllRefusals);
    }

    public static TheoryData<string, int[]> NotDeals => new()
    {
        { "five of one card", [5, 6, 7, 8, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3] },
        { "a picture twice", [5, 5, 7, 8, 0, 1, 2, 3, 1, 1, 1, 2, 0, 0, 0, 3, 2, 2, 3, 3] },
        { "a picture beyond the picture list", [5, 6, 7, CardPictures.Count, 0, 1, 2, 3, 1, 1, 1, 2, 0, 0, 0, 3, 2, 2, 3, 3] },
        { "a card id that does not exist", [5, 6, 7, 8, 4, 1, 2, 3, 1, 1, 1, 2, 0, 0, 0, 3, 2, 2, 3, 0] },
    };

    [Theory]
    [MemberData(nameof(NotDeals))]
    public async Task A_masters_stream_that_carries_no_deal_goes_out_as_no_deal_the_master_is_refused_once_and_its_later_deal_starts_the_round(
        string what, int[] notADeal)
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.JoinAsync(server, "500", seed: 8);
        var master = table.Devices[0];
        master.CreateSeat();
        await Eventually.True(() => table.Devices.All(d => d.SeatCount == 1), "the master's seat everywhere");

        var frames = new[] { 31, 32 }.Select(picId => TableDevice.Frame(0, notADeal, "master", picId)).ToArray();
        foreach (var frame in frames)
            master.Send(new StreamState(master.View, frame));
        foreach (var reader in table.Devices.Skip(1))
            foreach (var frame in frames)
            {
                var relayed = await reader.Client.WaitForAsync<StreamDelivered>(s => s.Values[22] == frame[22]);
                Assert.True(new int[20].SequenceEqual(DealIn(relayed)), $"{what}: relayed as no deal");
                // The position, the seat id, the picture, the name, the clock and the profile values go out as written.
                Assert.Equal(frame.Take(2).Concat(frame.Skip(22)), relayed.Values.Take(2).Concat(relayed.Values.Skip(22)));
            }
        var refused = await master.Client.WaitForAsync<Refused>();
        Assert.Equal(RefusalCode.NotAllowed, refused.Code);
        Assert.Contains("no deal", refused.Detail);
        using (var http = new HttpClient())
        {
            var metrics = await http.GetStringAsync(server.LocalHttpAddress + "/metrics");
            Assert.Contains("zelmar_refused_total{reason=\"NotAllowed\"} 1\n", metrics);
            Assert.Contains("zelmar_referee_refused_total{rule=\"not_a_deal\"} 1\n", metrics);
        }

        // The master's deck deals after all: the table is seated with it and plays its round.
        await table.SeatAllAsync();
        Assert.NotNull(await table.PlayAsync(300));
        Assert.Equal([refused], table.Devices.SelectMany(d => d.AllRefusals));
    }

    [Fact]
    public async Task With_the_referee_switched_off_the_room_relays_what_the_rules_would_refuse()
    {
        await using var server = await TestServer.StartAsync(referee: false);
        await using var table = await ProtocolTable.SeatAsync(server, "500", seed: 7);
        var cheater = table.Devices[1];
        Assert.False(cheater.HoldsFourAlike(1));

        cheater.Send(new Call(cheater.View, "RpcShareHand", CallTarget.AllBuffered, [WireValue.Of(true)]),
            new StreamState(cheater.View, TableDevice.Frame(1, new int[20], "zeros")));
        await table.Devices[0].Client.WaitForAsync<CallDelivered>(c => c.Name == "RpcShareHand");
        var zeros = await table.Devices[0].Client.WaitForAsync<StreamDelivered>(s => s.Values[23].AsString == "zeros");

        Assert.Equal(new int[20], DealIn(zeros));
        Assert.Empty(cheater.AllRefusals);
    }
}
