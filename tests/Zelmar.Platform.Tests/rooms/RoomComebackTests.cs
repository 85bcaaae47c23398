using Zelmar.Platform.Rooms;
using Zelmar.Protocol;
using static Zelmar.Platform.Tests.Rooms.RoomRig;

namespace Zelmar.Platform.Tests.Rooms;

/// <summary>
/// Taking the place back when the room's process (where a redirect sent the device) is gone: the
/// come-back asks the entry address, the one the player connected to, and follows where it points,
/// within the room's time-to-live, while the game shows it is reconnecting.
/// </summary>
public class RoomComebackTests
{
    private const string RoomProcess = "ws://elsewhere.test:7001";
    private const string NewProcess = "ws://third.test:7002";
    private static readonly TimeSpan NextAttempt = TimeSpan.FromMilliseconds(300);

    /// <summary>The ways the room's process fails the first attempt after the drop.</summary>
    private static readonly Dictionary<string, Action<RoomRig>> Failures = new()
    {
        ["refuses the socket"] = rig =>
        {
            Drop(rig);
        },
        ["never greets"] = rig => rig.Later(ConnectTimeout + TimeSpan.FromMilliseconds(100), () => rig.Socket.EndedAs is not null, "the attempt cut"),
        ["greets but never answers the join"] = rig =>
        {
            rig.Say(Greeting);
            Assert.Single(rig.Socket.SentOf<JoinRoom>());
            rig.Later(ConnectTimeout + TimeSpan.FromMilliseconds(100), () => rig.Socket.EndedAs is not null, "the attempt cut");
        },
    };

    public static TheoryData<string> FailureNames => [.. Failures.Keys];

    [Theory]
    [MemberData(nameof(FailureNames))]
    public void A_come_back_whose_room_process_is_gone_asks_the_entry_and_follows_its_redirect(string failure)
    {
        using var rig = new RoomRig();
        // A time-to-live that outlasts a greeting never given.
        var seat = AtTheTableOn(rig, RoomProcess, ttl: 20_000);
        Drop(rig);
        Assert.Equal(new Uri(RoomProcess), rig.Socket.Address);

        Failures[failure](rig);
        rig.Later(NextAttempt, () => rig.Socket.Address == new Uri(Server), "an attempt through the entry");
        Assert.True(rig.Rooms.IsReconnecting);
        rig.Say(Greeting);
        var asked = rig.Socket.SentOf<JoinRoom>().Single();
        Assert.Equal(("500", 1, "token-1"), (asked.Name, asked.Rejoin!.Actor, asked.Rejoin.Token));
        rig.Say(new Redirect(NewProcess));

        Assert.Equal(new Uri(NewProcess), rig.Socket.Address);
        Assert.True(rig.Rooms.IsReconnecting);
        TakenBack(rig, seat);
        Assert.Equal(NewProcess, rig.Rooms.CurrentAddress);
    }

    [Fact]
    public void An_entry_that_still_points_at_the_dead_process_is_asked_again_past_the_redirect_limit_until_the_room_is_found()
    {
        using var rig = new RoomRig();
        var seat = AtTheTableOn(rig, RoomProcess);
        Drop(rig);

        // More rounds than one join may follow redirects: each ask of the entry counts afresh.
        for (var round = 0; round < 5; round++)
            RoundTheDeadProcess(rig);
        Assert.True(rig.Rooms.IsReconnecting);
        Drop(rig);
        rig.Later(NextAttempt, () => rig.Socket.Address == new Uri(Server), "the entry asked again");
        rig.Say(Greeting);
        rig.Say(new Redirect(NewProcess));

        TakenBack(rig, seat);
    }

    [Fact]
    public void A_room_the_entry_never_finds_again_is_left_at_the_time_to_live()
    {
        using var rig = new RoomRig();
        AtTheTableOn(rig, RoomProcess);
        Drop(rig);
        RoundTheDeadProcess(rig);

        Drop(rig);
        rig.Later(TimeSpan.FromSeconds(6), () => rig.State == LinkState.Disconnected, "the place given up");

        Assert.Equal(["OnLeftRoom", "OnDisconnected"], rig.Reports.TakeLast(2));
        Assert.Empty(rig.Seats);
        Assert.Equal(Server, rig.Rooms.CurrentAddress);
    }

    [Fact]
    public void With_the_entry_down_too_the_room_process_is_tried_again_and_takes_the_place_back()
    {
        using var rig = new RoomRig();
        var seat = AtTheTableOn(rig, RoomProcess);
        Drop(rig);

        Drop(rig);
        rig.Later(NextAttempt, () => rig.Socket.Address == new Uri(Server), "an attempt through the entry");
        Drop(rig);
        rig.Later(NextAttempt, () => rig.Socket.Address == new Uri(RoomProcess), "the room's process again");

        TakenBack(rig, seat);
        Assert.Equal(RoomProcess, rig.Rooms.CurrentAddress);
    }

    [Fact]
    public void The_games_own_come_back_to_a_room_process_that_cannot_be_reached_goes_through_the_entry_next()
    {
        using var rig = new RoomRig();
        rig.Reach(LinkState.Redirected);
        rig.Say(Greeting);
        rig.Say(Joined(members: [1, 2]));
        // A waiting room: the game is told of the drop and asks for the come-back itself.
        Drop(rig);
        Assert.Equal(LinkState.Disconnected, rig.State);

        Assert.True(rig.Rooms.ReconnectAndRejoin());
        Assert.Equal(new Uri(RoomProcess), rig.Socket.Address);
        Drop(rig);
        Assert.Equal(LinkState.Disconnected, rig.State);
        Assert.Equal(Server, rig.Rooms.CurrentAddress);

        Assert.True(rig.Rooms.ReconnectAndRejoin());
        Assert.Equal(new Uri(Server), rig.Socket.Address);
        rig.Say(Greeting);
        Assert.Equal(1, rig.Socket.SentOf<JoinRoom>().Single().Rejoin!.Actor);
        rig.Say(new Redirect(NewProcess));
        rig.Say(Greeting);
        rig.Say(Joined(members: [1, 2], rejoined: true));
        Assert.True(rig.Rooms.InRoom);
        Assert.Equal(NewProcess, rig.Rooms.CurrentAddress);
    }

    /// <summary>The socket of the moment is cut, and the service hears of it before the clock moves on.</summary>
    private static void Drop(RoomRig rig)
    {
        rig.Socket.Drop();
        rig.Frame();
    }

    /// <summary>The attempt at the dead process fails, the entry is asked, and it points at the dead process again.</summary>
    private static void RoundTheDeadProcess(RoomRig rig)
    {
        Assert.Equal(new Uri(RoomProcess), rig.Socket.Address);
        Drop(rig);
        rig.Later(NextAttempt, () => rig.Socket.Address == new Uri(Server), "an attempt through the entry");
        rig.Say(Greeting);
        rig.Say(new Redirect(RoomProcess));
        Assert.Equal(new Uri(RoomProcess), rig.Socket.Address);
        Assert.Equal(LinkState.Reconnecting, rig.State);
    }

    /// <summary>At a table of four held on <paramref name="process"/>, reached through the entry's redirect; the seat object this device made.</summary>
    private static Zelmar.Engine.Node AtTheTableOn(RoomRig rig, string process, int ttl = 6000)
    {
        rig.Reach(LinkState.Joining);
        rig.Say(new Redirect(process));
        rig.Say(Greeting);
        rig.Say(Joined(members: [1, 2, 3, 4], ttl: ttl));
        rig.Rooms.LoadLevel(TableScene);
        rig.Frame();
        Assert.NotNull(rig.Rooms.Instantiate("MainPlayers", default, System.Numerics.Quaternion.Identity));
        Assert.Equal(process, rig.Rooms.CurrentAddress);
        rig.Reports.Clear();
        return rig.Seats.Single();
    }

    /// <summary>The process of the moment greets and takes the place back: the same seat object, and the game never told of a leave.</summary>
    private static void TakenBack(RoomRig rig, Zelmar.Engine.Node seat)
    {
        rig.Say(Greeting);
        Assert.Single(rig.Socket.SentOf<JoinRoom>());
        rig.Say(Joined(members: [1, 2, 3, 4], scene: TableScene, rejoined: true));
        Assert.True(rig.Rooms.InRoom);
        Assert.False(rig.Rooms.IsReconnecting);
        Assert.Same(seat, rig.Seats.Single());
        Assert.Equal(["OnJoinedRoom"], rig.Reports);
    }
}
