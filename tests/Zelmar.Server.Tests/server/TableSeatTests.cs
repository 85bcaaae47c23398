using Zelmar.Protocol;
using Zelmar.Server.Tests.Referee;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Server;

/// <summary>
/// The table's seats are the room's members in join order, whatever their actor numbers: fixed when the
/// master loads the table, told to every device, kept for the rest of the room, and the seats the referee
/// judges and the seat ids the streams carry.
/// </summary>
[Collection(RefereeRounds.Name)]
public class TableSeatTests
{
    private static readonly ProtocolTable.Start AfterALeaver = new(LoadScene: true, OneLeftTheWaitingRoom: true);

    [Fact]
    public async Task The_seats_are_fixed_in_join_order_when_the_master_loads_the_table_and_kept_whoever_leaves_or_comes_back()
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.JoinAsync(server, "500", seed: 3, new(OneLeftTheWaitingRoom: true));
        var devices = table.Devices;
        Assert.Equal([1, 2, 4, 5], devices.Select(d => d.Actor));
        // Before the table starts no device is told any seats.
        Assert.All(devices, d => Assert.Empty(d.Client.All<JoinedRoom>().Single().SeatActors ?? []));

        devices[0].Send(new LoadScene(5));
        foreach (var device in devices.Skip(1))
        {
            var load = await device.Client.WaitForAsync<SceneLoad>();
            Assert.Equal(5, load.SceneIndex);
            Assert.Equal([1, 2, 4, 5], load.SeatActors ?? []);
        }

        // A player who drops comes back to the same seats; one who leaves for good takes its seat along with
        // nobody, and a newcomer in its place is told the same four.
        var dropper = devices[2];
        await dropper.DropAsync();
        await dropper.RejoinAsync();
        Assert.Equal([1, 2, 4, 5], dropper.Client.All<JoinedRoom>().Single().SeatActors ?? []);
        devices[1].Leave();
        await devices[1].Client.WaitForAsync<LeftRoom>();
        await using var newcomer = await TableDevice.JoinAsync(server.LocalAddress, "500", "newcomer");
        Assert.Equal(6, newcomer.Actor);
        Assert.Equal([1, 2, 4, 5], newcomer.Client.All<JoinedRoom>().Single().SeatActors ?? []);
        // The master loading a scene again changes nothing.
        devices[0].Send(new LoadScene(5));
        var again = await newcomer.Client.WaitForAsync<SceneLoad>();
        Assert.Equal([1, 2, 4, 5], again.SeatActors ?? []);
    }

    [Fact]
    public async Task After_a_player_left_the_waiting_room_the_four_seats_play_their_round_to_the_claim_and_are_refused_nothing()
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "500", seed: 4, AfterALeaver);
        Assert.Equal([1, 2, 4, 5], table.Devices.Select(d => d.Actor));

        var winner = await table.PlayAsync(300, auto: pass => pass % 4 == 3);

        Assert.True(winner is not null, "the round ended in a claim");
        Assert.All(table.Devices, d => Assert.Empty(d.AllRefusals));
        Assert.All(table.Devices, d => Assert.Equal(64 * table.Passes, d.ChecksRun));
        // Every seat's stream carried its seat id, seat 3 (actor 5) too.
        var reader = table.Devices[0];
        for (var seat = 1; seat < 4; seat++)
        {
            var view = table.Devices[seat].View;
            Assert.All(reader.Client.All<StreamDelivered>().Where(s => s.ViewId == view), s => Assert.Equal(seat, s.Values[1].AsInt));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    public async Task A_seat_s_streamed_seat_id_is_the_room_s_whatever_its_device_writes(int written)
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "500", seed: 5, AfterALeaver);
        var liar = table.Devices[2];

        var frame = TableDevice.Frame(written, table.Deal, "liar", picId: 17);
        liar.Send(new StreamState(liar.View, frame));

        foreach (var reader in table.Devices.Where(d => d != liar))
        {
            var relayed = await reader.Client.WaitForAsync<StreamDelivered>(s => s.ViewId == liar.View && s.Values[22].AsInt == 17);
            Assert.Equal(2, relayed.Values[1].AsInt);
            // Everything else of the frame goes out as it was written.
            Assert.Equal(frame.Where((_, i) => i != 1), relayed.Values.Where((_, i) => i != 1));
        }
        await table.SettleAsync();
        Assert.Empty(liar.AllRefusals);
    }
}
