using Zelmar.Protocol;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Referee;

/// <summary>
/// Whole honest rounds at protocol level, refereed: every call the devices send, with all the repeats the
/// table makes, passes; the winner's claim ends the round for everyone.
/// </summary>
[Collection(RefereeRounds.Name)]
public class HonestRoundTests
{
    private static async Task<string> MetricsAsync(Zelmar.Server.Hosting.EmbeddedRoomServer server)
    {
        using var http = new HttpClient();
        return await http.GetStringAsync(server.LocalHttpAddress + "/metrics");
    }

    private static void NothingRefused(ProtocolTable table, string metrics)
    {
        Assert.All(table.Devices, d => Assert.Empty(d.AllRefusals));
        Assert.DoesNotContain("zelmar_refused_total{", metrics);
        Assert.DoesNotContain("zelmar_referee_refused_total{", metrics);
    }

    private static void EndedForEveryone(ProtocolTable table, int winner)
    {
        var claimer = table.Devices.Single(d => d.SeatId == winner);
        foreach (var device in table.Connected)
        {
            Assert.True(device.Won, $"device {device.Actor} knows the round is won");
            Assert.True(device.HoldsFourAlike(winner), $"device {device.Actor} shows four alike at seat {winner}");
            var turned = device.Client.All<CallDelivered>().Where(c => c.Name == "CmdDisHiders").Select(c => c.ViewId).ToList();
            Assert.Equal(Enumerable.Range(0, 4).Select(claimer.ViewOf), turned);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task A_seeded_round_with_auto_play_chat_emoji_and_magic_cards_is_refused_nothing(int seed)
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "500", seed);

        var winner = await table.PlayAsync(200, auto: pass => pass % 3 == 2, between: pass =>
        {
            var device = table.Devices[pass % 4];
            // What players do beside passing: bubbles, the magic cards' animations (hidden by every device), the profile panel.
            switch (pass % 5)
            {
                case 0:
                    device.Buffered(device.View, "EmojiClick", WireValue.Of(pass % 7));
                    device.Send(new Call(device.View, "CmdHideEmojiToServer", CallTarget.AllViaServer, [WireValue.Of(true)]));
                    break;
                case 1:
                    device.Buffered(device.View, "ChatClick", WireValue.Of(pass % 6));
                    break;
                case 2:
                    device.Send(new Call(device.View, "ATMagicCard1", CallTarget.AllViaServer, []));
                    foreach (var d in table.Devices)
                        d.Send(new Call(device.View, "AMagicCard1", CallTarget.AllViaServer, []));
                    break;
                case 3:
                    device.Send(new Call(device.View, "ATMagicCard2", CallTarget.AllViaServer, []));
                    foreach (var d in table.Devices)
                        d.Send(new Call(device.View, "AMagicCard2", CallTarget.AllViaServer, []));
                    break;
                default:
                    device.Send(new Call(table.Devices[(pass + 1) % 4].View, "ProfilePage", CallTarget.AllViaServer, []));
                    device.Buffered(device.View, "RpcSendTurnImgFa", WireValue.Of(0.5f));
                    break;
            }
            return Task.CompletedTask;
        });

        Assert.True(winner is not null, $"seed {seed}: the round ended in a claim within 200 passes");
        EndedForEveryone(table, winner!.Value);
        // Every device ran the four-alike test 64 times a pass: the repeats of the table passed.
        Assert.All(table.Devices, d => Assert.Equal(64 * table.Passes, d.ChecksRun));
        NothingRefused(table, await MetricsAsync(server));
    }

    [Fact]
    public async Task A_leaver_s_seat_is_driven_by_the_master_and_the_round_goes_on_to_its_claim()
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "5000", seed: 5);
        var leaver = table.Devices[2];

        var winner = await table.PlayAsync(300, auto: pass => table.Turn == 2 && !leaver.Connected, between: async pass =>
        {
            if (pass == 3)
            {
                leaver.Leave();
                await leaver.Client.WaitForAsync<LeftRoom>();
                await leaver.DisposeAsync();
            }
        });

        Assert.True(winner is not null, "the round ended in a claim");
        Assert.NotEqual(2, winner);
        // The master (actor 1) passed for the leaver's seat.
        Assert.Contains(table.Devices[1].Client.All<CallDelivered>(), c => c.ViewId == leaver.View && c.Name == "CmdActivation" && c.Sender == 1);
        EndedForEveryone(table, winner!.Value);
        NothingRefused(table, await MetricsAsync(server));
    }

    [Fact]
    public async Task The_master_leaving_hands_its_seat_to_the_next_master_and_a_dropped_player_comes_back_to_its_seat()
    {
        await using var server = await TestServer.StartAsync(hideHands: false);
        await using var table = await ProtocolTable.SeatAsync(server, "50000", seed: 6);
        var (master, dropper) = (table.Devices[0], table.Devices[3]);

        var winner = await table.PlayAsync(300, auto: pass => !table.Connected.Any(d => d.SeatId == table.Turn), between: async pass =>
        {
            switch (pass)
            {
                case 2:
                    master.Leave();
                    await master.Client.WaitForAsync<LeftRoom>();
                    await master.DisposeAsync();
                    await Eventually.True(() => table.Devices[1].IsMaster, "actor 2 to be the master");
                    break;
                case 5:
                    await dropper.DropAsync();
                    await Eventually.True(() => table.Devices[1].Drives(3), "the new master to drive the dropped seat");
                    break;
                case 9:
                    await dropper.RejoinAsync();
                    await Eventually.True(() => !table.Devices[1].Drives(3), "the seat back with its owner");
                    break;
            }
        });

        Assert.True(winner is not null, "the round ended in a claim");
        Assert.NotEqual(0, winner);
        // The new master passed for the first master's seat, from its own connection.
        Assert.Contains(table.Devices[2].Client.All<CallDelivered>(), c => c.ViewId == master.View && c.Name == "CmdActivation" && c.Sender == 2);
        EndedForEveryone(table, winner!.Value);
        NothingRefused(table, await MetricsAsync(server));
    }
}
