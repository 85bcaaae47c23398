using Zelmar.Platform;
using Zelmar.Services;
using Zelmar.Server.Cluster.Tests.Support;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Cluster.Tests;

/// <summary>A process that is killed, and one that is stopped: the players of the others notice nothing.</summary>
[Collection(ClusterCollection.Name)]
public sealed class ClusterFailureTests(ClusterFixture cluster, Xunit.Abstractions.ITestOutputHelper output)
{
    [ClusterFact]
    public async Task A_process_killed_mid_round_ends_its_rooms_for_their_players_only_and_its_room_names_go_to_the_living()
    {
        var d = await cluster.StartExtraAsync("D", drainSeconds: 30);
        await using var d1 = await GameClient.ConnectAsync(d.Address, "D1");
        await using var d2 = await GameClient.ConnectAsync(d.Address, "D2");
        await using var a1 = await GameClient.ConnectAsync(cluster.A.Address, "A1");
        await using var a2 = await GameClient.ConnectAsync(cluster.B.Address, "A2");
        await d1.JoinOrCreateAsync("5K1111");
        await d2.JoinOrCreateAsync("5K1111");
        await a1.JoinOrCreateAsync("5K2222");
        await a2.JoinOrCreateAsync("5K2222");
        var all = new[] { d1, d2, a1, a2 };
        await GameClient.Until(all, () => all.All(c => c.Rooms.PlayerList.Count == 2), "two rooms of two");
        Assert.Equal(d.Address, d2.Rooms.CurrentAddress);

        d.Process.Kill();
        await GameClient.Until(all, () => d1.Reports.Contains("OnDisconnected") && d2.Reports.Contains("OnDisconnected"), "D's players told the server is lost");

        await GameClient.RunFor(all, TimeSpan.FromSeconds(1));
        Assert.True(a1.Rooms.InRoom && a2.Rooms.InRoom);
        Assert.DoesNotContain("OnDisconnected", a1.Reports);
        Assert.DoesNotContain("OnDisconnected", a2.Reports);
        a2.Rooms.NickName = "StillHere";
        await GameClient.Until([a1, a2], () => a1.Rooms.PlayerList.Any(p => p.NickName == "StillHere"), "the other room's traffic going on");

        // Declared dead by the others: its room names are free for the living processes.
        await cluster.A.WaitUntilAsync(v => v.Active == 3 && !v.Ready.Contains(d.Address), "A to see D dead");
        await using var again = await GameClient.ConnectAsync(cluster.C.Address, "Again");
        await again.JoinOrCreateAsync("5K1111");
        Assert.Equal(cluster.C.Address, again.Rooms.CurrentAddress);
        Assert.Equal(1, again.Rooms.LocalPlayer!.ActorNumber);
    }

    [ClusterFact]
    public async Task A_player_whose_room_process_is_killed_mid_round_asks_the_address_it_came_in_by_where_the_room_is()
    {
        var r = await cluster.StartExtraAsync("R", drainSeconds: 30);
        await using var opener = await GameClient.ConnectAsync(r.Address, "Opener");
        await opener.JoinOrCreateAsync("5K6161");
        // The guest comes in by A and is sent on to R, which holds the room.
        await using var guest = await GameClient.ConnectAsync(cluster.A.Address, "Guest");
        await guest.JoinOrCreateAsync("5K6161");
        Assert.Equal(r.Address, guest.Rooms.CurrentAddress);
        opener.Rooms.LoadLevel(GameClient.TableScene);
        await GameClient.Until([opener, guest], () => guest.Game.Scenes.Active?.Index == GameClient.TableScene, "the table on the guest's device");

        r.Process.Kill();
        await guest.Until(() => guest.Log.Lines.Any(l => l.Contains($"asking {cluster.A.Address} where the room is")), "the come-back asking A");
        // No process takes the room over yet: within the time-to-live the guest is told it is out of the room.
        // A's "try again" while the room's record was on R did not end the come-back.
        await guest.Until(() => guest.Reports.Contains("OnLeftRoom"), "the come-back ended");
        Assert.Equal(cluster.A.Address, guest.Rooms.CurrentAddress);
        Assert.DoesNotContain(guest.Log.Lines, l => l.Contains("try again; out of the room"));
    }

    [ClusterFact]
    public async Task A_process_that_stops_answering_is_declared_dead_its_names_are_freed_and_its_players_are_told_when_it_comes_back()
    {
        var s = await cluster.StartExtraAsync("S", drainSeconds: 30);
        await using var s1 = await GameClient.ConnectAsync(s.Address, "S1");
        await s1.JoinOrCreateAsync("5K7171");
        Assert.Equal(s.Address, s1.Rooms.CurrentAddress);

        s.Process.Pause();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await cluster.A.WaitUntilAsync(v => v.Active == 3 && !v.Ready.Contains(s.Address), "A to declare the stopped process dead");
        output.WriteLine($"declared dead {clock.Elapsed.TotalSeconds:F1} s after SIGSTOP; probes 1 s x 2 (printed, not asserted)");
        await using var taker = await GameClient.ConnectAsync(cluster.B.Address, "Taker");
        await taker.JoinOrCreateAsync("5K7171");
        Assert.Equal(cluster.B.Address, taker.Rooms.CurrentAddress);
        Assert.Equal(1, taker.Rooms.LocalPlayer!.ActorNumber);

        // Back again, it finds itself given up: its player is closed with the reason, and it ends.
        s.Process.Continue();
        await s1.Until(() => s1.Reports.Contains("OnDisconnected"), "the stopped process's player told");
        Assert.Contains(s1.Log.Lines, l => l.Contains("closed by the server: the server is going away"));
        await s.Process.WaitForExitAsync(TimeSpan.FromSeconds(30));
    }

    [ClusterFact]
    public async Task A_process_asked_to_stop_takes_no_new_room_lets_its_round_go_on_and_closes_with_going_away_at_its_deadline()
    {
        var e = await cluster.StartExtraAsync("E", drainSeconds: 6);
        await using var e1 = await GameClient.ConnectAsync(e.Address, "E1");
        await using var e2 = await GameClient.ConnectAsync(e.Address, "E2");
        await using var late = await GameClient.ConnectAsync(e.Address, "Late");
        await using var code = await GameClient.ConnectAsync(e.Address, "Code");
        await e1.JoinOrCreateAsync("1000000");
        await e2.JoinOrCreateAsync("1000000");
        var room = new[] { e1, e2 };

        e.Process.Terminate();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (await e.ReadyStatusAsync() != 503)
        {
            Assert.True(DateTime.UtcNow < until, "E still ready after SIGTERM");
            await Task.Delay(50);
        }

        // A new room asked of E, public or a friends code, is made on a process that takes rooms.
        await late.JoinOrCreateAsync("5K9090");
        Assert.NotEqual(e.Address, late.Rooms.CurrentAddress);
        Assert.Contains(late.Rooms.CurrentAddress, new[] { cluster.A.Address, cluster.B.Address, cluster.C.Address });
        Assert.True(code.Rooms.CreateRoom("50K9191", new RoomOptions()));
        await code.Until(() => code.Rooms.InRoom || code.LastCreateFailure is not null, "an answer to the friends code");
        Assert.True(code.Rooms.InRoom, $"the creation failed: {code.LastCreateFailure}");
        Assert.NotEqual(e.Address, code.Rooms.CurrentAddress);

        // The round on E goes on meanwhile.
        e2.Rooms.NickName = "Playing";
        await GameClient.Until(room, () => e1.Rooms.PlayerList.Any(p => p.NickName == "Playing"), "the round on E going on");
        Assert.All(room, c => Assert.DoesNotContain("OnDisconnected", c.Reports));

        // At the deadline the sockets left are closed with "going away", and the process ends.
        await GameClient.Until(room, () => room.All(c => c.Reports.Contains("OnDisconnected")), "E's players told at the deadline");
        Assert.All(room, c => Assert.Contains(c.Log.Lines, l => l.Contains("going away")));
        await e.Process.WaitForExitAsync(TimeSpan.FromSeconds(40));
        await cluster.A.WaitUntilAsync(v => !v.Ready.Contains(e.Address), "A to see E gone");
    }

    [ClusterFact]
    public async Task A_stopping_process_whose_round_ends_before_the_deadline_leaves_at_once()
    {
        var f = await cluster.StartExtraAsync("F", drainSeconds: 120);
        await using var f1 = await GameClient.ConnectAsync(f.Address, "F1");
        await using var f2 = await GameClient.ConnectAsync(f.Address, "F2");
        await f1.JoinOrCreateAsync("500K5555");
        await f2.JoinOrCreateAsync("500K5555");

        f.Process.Terminate();
        await f.WaitUntilAsync(v => v.Draining, "F draining");
        Assert.Equal(503, await f.ReadyStatusAsync());
        Assert.False(f.Process.HasExited);

        // The round ends: both players leave the room; with no room left the process goes well before its deadline.
        Assert.True(f1.Rooms.LeaveRoom(becomeInactive: false));
        Assert.True(f2.Rooms.LeaveRoom(becomeInactive: false));
        await f.Process.WaitForExitAsync(TimeSpan.FromSeconds(60));
        await cluster.B.WaitUntilAsync(v => !v.Ready.Contains(f.Address), "B to see F gone");
    }

    [ClusterFact]
    public async Task Room_names_held_by_an_earlier_run_of_the_cluster_are_free_for_a_new_run_on_the_same_Redis()
    {
        await using var old = await GameClient.ConnectAsync(cluster.A.Address, "Old");
        await old.JoinOrCreateAsync("5K3131");
        var next = await cluster.StartNewRunAsync("Next");
        try
        {
            await using var client = await GameClient.ConnectAsync(next.Address, "New");
            await client.JoinOrCreateAsync("5K3131");

            Assert.Equal(next.Address, client.Rooms.CurrentAddress);
            Assert.Equal(1, client.Rooms.LocalPlayer!.ActorNumber);
        }
        finally
        {
            next.Process.Kill();
        }
    }
}
