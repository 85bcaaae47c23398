using Zelmar.Platform.Rooms;
using Zelmar.Protocol;
using static Zelmar.Platform.Tests.Rooms.RoomRig;
using Zelmar.Services;

namespace Zelmar.Platform.Tests.Rooms;

/// <summary>
/// The room service's connection, driven through a scripted socket and a hand-moved clock: every road
/// through its states, what the game is told on each, and that every state it can be in can be left for
/// one from which the next lobby visit connects.
/// </summary>
public class RoomLinkTransitionTests
{
    private static readonly TimeSpan Beyond = ConnectTimeout + TimeSpan.FromSeconds(1);

    /// <summary>The roads, by name; together they walk every row of the transition table.</summary>
    private static readonly Dictionary<string, Action<RoomRig>> Roads = new()
    {
        ["to the lobby and out of it"] = rig =>
        {
            rig.Reach(LinkState.InLobby);
            rig.Until(() => rig.Socket.SentOf<Hello>().Any(), "the hello sent");
            Assert.True(rig.Rooms.LeaveLobby());
            rig.Say(new LeftLobby());
            Assert.Equal(LinkState.Hello, rig.State);
            Assert.True(rig.Rooms.JoinLobby());
            rig.Say(new LeftLobby());
            Assert.Equal(LinkState.Hello, rig.State);
            Assert.Equal(["OnConnectedToMaster", "OnJoinedLobby", "OnLeftLobby", "OnLeftLobby"], rig.Reports);
        },
        ["a server that never greets, then a second try"] = rig =>
        {
            rig.Reach(LinkState.Connecting);
            var first = rig.Socket;
            rig.Later(Beyond, () => rig.State == LinkState.Disconnected, "the attempt given up");
            Assert.Equal("connection lost", first.EndedAs);
            Assert.Equal(["OnDisconnected"], rig.Reports);
            rig.Reach(LinkState.Hello);
            Assert.NotSame(first, rig.Socket);
        },
        ["a socket that fails while connecting"] = rig =>
        {
            rig.Reach(LinkState.Connecting);
            rig.Socket.Drop();
            rig.Frame();
            Assert.Equal(LinkState.Disconnected, rig.State);
            Assert.Equal(["OnDisconnected"], rig.Reports);
        },
        ["into a room from the lobby and out again"] = rig =>
        {
            rig.Reach(LinkState.Leaving);
            Assert.False(rig.Rooms.InRoom);
            rig.Say(new LeftRoom());
            Assert.Equal(LinkState.Hello, rig.State);
            Assert.Equal(["OnConnectedToMaster", "OnJoinedLobby", "OnJoinedRoom", "OnLeftRoom", "OnConnectedToMaster"], rig.Reports);
        },
        ["a join from outside the lobby, refused, then one the server ends"] = rig =>
        {
            rig.Reach(LinkState.Hello);
            Assert.True(rig.Rooms.JoinRoom("5K1234"));
            rig.Say(new JoinFailed(RoomFailure.NotFound, "no such room"));
            Assert.Equal(LinkState.Hello, rig.State);
            Assert.True(rig.Rooms.JoinOrCreateRoom("500", new RoomOptions()));
            rig.Say(Joined());
            rig.Say(new LeftRoom());
            Assert.Equal(LinkState.Hello, rig.State);
            Assert.Equal(["OnConnectedToMaster", "OnJoinRoomFailed NotFound", "OnJoinedRoom", "OnLeftRoom", "OnConnectedToMaster"], rig.Reports);
        },
        ["a join refused in the lobby"] = rig =>
        {
            rig.Reach(LinkState.Joining);
            rig.Say(new JoinFailed(RoomFailure.Full, "full"));
            Assert.Equal(LinkState.InLobby, rig.State);
            Assert.Equal("OnJoinRoomFailed Full", rig.Reports[^1]);
        },
        ["a redirected join, refused there: back in the lobby without a word"] = rig =>
        {
            rig.Reach(LinkState.Redirected);
            var first = rig.Sockets[0];
            Assert.Equal("closed by the client", first.EndedAs);
            Assert.Equal(new Uri("ws://elsewhere.test:7001"), rig.Socket.Address);
            Assert.Equal("ws://elsewhere.test:7001", rig.Rooms.CurrentAddress);
            Assert.Equal(RoomClientState.Joining, rig.Rooms.State);
            rig.Say(Greeting);
            Assert.Equal(LinkState.Joining, rig.State);
            Assert.Equal(first.SentOf<JoinOrCreateRoom>().Single(), rig.Socket.SentOf<JoinOrCreateRoom>().Single());
            rig.Say(new JoinFailed(RoomFailure.Full, "full"));
            Assert.Equal(LinkState.InLobby, rig.State);
            Assert.Single(rig.Socket.SentOf<JoinLobby>());
            rig.Say(new JoinedLobby());
            Assert.Equal(LinkState.InLobby, rig.State);
            Assert.Equal(["OnConnectedToMaster", "OnJoinedLobby", "OnJoinRoomFailed Full"], rig.Reports);
        },
        ["a redirected join that gets in"] = rig =>
        {
            rig.Reach(LinkState.Redirected);
            rig.Say(Greeting);
            rig.Say(Joined());
            Assert.True(rig.Rooms.InRoom);
            Assert.Equal(["OnConnectedToMaster", "OnJoinedLobby", "OnJoinedRoom"], rig.Reports);
        },
        ["the room's process never greets"] = rig =>
        {
            rig.Reach(LinkState.Redirected);
            rig.Later(Beyond, () => rig.State == LinkState.Disconnected, "the redirect given up");
            Assert.Equal("OnDisconnected", rig.Reports[^1]);
            // The next connection asks the entry again.
            Assert.Equal(Server, rig.Rooms.CurrentAddress);
        },
        ["the room's process drops the socket"] = rig =>
        {
            rig.Reach(LinkState.Redirected);
            rig.Socket.Drop();
            rig.Frame();
            Assert.Equal(LinkState.Disconnected, rig.State);
            Assert.Equal("OnDisconnected", rig.Reports[^1]);
            Assert.Equal(Server, rig.Rooms.CurrentAddress);
        },
        ["a drop at the table: the place taken back, the objects kept"] = rig =>
        {
            rig.Reach(LinkState.Reconnecting);
            var seat = rig.Seats.Single();
            Assert.True(rig.Rooms.IsReconnecting);
            Assert.False(rig.Rooms.InRoom);
            Assert.Null(rig.Rooms.CurrentRoom);
            Assert.Equal(2, rig.Sockets.Count);
            rig.Say(Greeting);
            var rejoin = rig.Socket.SentOf<JoinRoom>().Single();
            Assert.Equal(("500", 1, "token-1"), (rejoin.Name, rejoin.Rejoin!.Actor, rejoin.Rejoin.Token));
            rig.Say(Joined(members: [1, 2, 3, 4], scene: TableScene, rejoined: true));
            Assert.True(rig.Rooms.InRoom);
            Assert.Same(seat, rig.Seats.Single());
            Assert.DoesNotContain("OnLeftRoom", rig.Reports);
            Assert.DoesNotContain("OnDisconnected", rig.Reports);
        },
        ["a drop at the table that outlasts the time-to-live: out, and free to connect again"] = rig =>
        {
            rig.Reach(LinkState.Reconnecting);
            rig.Socket.Drop();
            rig.Frame();
            Assert.Equal(LinkState.Reconnecting, rig.State);
            rig.Later(TimeSpan.FromMilliseconds(300), () => rig.Sockets.Count == 3, "a second attempt");
            rig.Socket.Drop();
            rig.Frame();
            rig.Later(TimeSpan.FromSeconds(6), () => rig.State == LinkState.Disconnected, "the place given up");
            Assert.Equal(["OnLeftRoom", "OnDisconnected"], rig.Reports.TakeLast(2));
            Assert.Empty(rig.Seats);
            Assert.True(rig.Rooms.Connect());
            rig.Say(Greeting);
            Assert.Equal(RoomClientState.ConnectedToMaster, rig.Rooms.State);
        },
        ["a come-back greeted but never answered ends at the time-to-live"] = rig =>
        {
            rig.Reach(LinkState.Reconnecting);
            rig.Say(Greeting);
            // The join's answer is late: the attempt is dropped and another made while the place is kept.
            rig.Later(ConnectTimeout + TimeSpan.FromMilliseconds(100), () => rig.Socket.EndedAs is not null, "the late attempt cut");
            Assert.Equal(LinkState.Reconnecting, rig.State);
            rig.Later(TimeSpan.FromMilliseconds(300), () => rig.Sockets.Count == 3, "another attempt");
            rig.Say(Greeting);
            rig.Later(Beyond, () => rig.State == LinkState.Disconnected, "out of the room after the time-to-live");
            Assert.Equal(["OnLeftRoom", "OnDisconnected"], rig.Reports.TakeLast(2));
            Assert.False(rig.Rooms.IsReconnecting);
        },
        ["a come-back refused: the place is gone"] = rig =>
        {
            rig.Reach(LinkState.Reconnecting);
            rig.Say(Greeting);
            rig.Say(new JoinFailed(RoomFailure.NotFound, "gone"));
            Assert.Equal(LinkState.Disconnected, rig.State);
            Assert.Equal(["OnLeftRoom", "OnDisconnected"], rig.Reports.TakeLast(2));
        },
        ["a come-back told to try again tries again within the time-to-live"] = rig =>
        {
            rig.Reach(LinkState.Reconnecting);
            rig.Say(Greeting);
            rig.Say(new JoinFailed(RoomFailure.Unavailable, "the room service cannot look the room up right now; try again"));
            Assert.Equal(LinkState.Reconnecting, rig.State);
            Assert.NotNull(rig.Socket.EndedAs);
            rig.Later(TimeSpan.FromMilliseconds(300), () => rig.Sockets.Count == 3, "another attempt");
            rig.Say(Greeting);
            rig.Say(Joined(members: [1, 2, 3, 4], scene: TableScene, rejoined: true));
            Assert.True(rig.Rooms.InRoom);
            Assert.DoesNotContain("OnLeftRoom", rig.Reports);
        },
        ["a come-back sent on to the room's process"] = rig =>
        {
            rig.Reach(LinkState.Reconnecting);
            rig.Say(Greeting);
            rig.Say(new Redirect("ws://elsewhere.test:7001"));
            Assert.Equal(new Uri("ws://elsewhere.test:7001"), rig.Socket.Address);
            rig.Say(Greeting);
            Assert.Single(rig.Socket.SentOf<JoinRoom>());
            rig.Say(Joined(members: [1, 2, 3, 4], scene: TableScene, rejoined: true));
            Assert.True(rig.Rooms.InRoom);
            Assert.Equal("ws://elsewhere.test:7001", rig.Rooms.CurrentAddress);
        },
        ["a come-back that finds a new member made of the device leaves at once"] = rig =>
        {
            rig.Reach(LinkState.Reconnecting);
            rig.Say(Greeting);
            var comeback = rig.Socket;
            rig.Say(Joined(local: 5, members: [2, 3, 4, 5], master: 2, scene: TableScene));
            Assert.Equal(LinkState.Disconnected, rig.State);
            Assert.False(comeback.SentOf<LeaveRoom>().Single().BecomeInactive);
            Assert.Equal(["OnLeftRoom", "OnDisconnected"], rig.Reports.TakeLast(2));
        },
        ["the game ends a come-back between two attempts"] = rig =>
        {
            rig.Reach(LinkState.Reconnecting);
            rig.Socket.Drop();
            rig.Frame();
            rig.Reports.Clear();
            rig.Rooms.Disconnect();
            rig.Frame();
            Assert.Equal(LinkState.Disconnected, rig.State);
            Assert.Equal(["OnLeftRoom", "OnDisconnected"], rig.Reports);
            Assert.Empty(rig.Seats);
        },
        ["a drop in a waiting room, and the come-back the game asks for"] = rig =>
        {
            rig.Reach(LinkState.InRoom);
            rig.Socket.Drop();
            rig.Frame();
            Assert.Equal(LinkState.Disconnected, rig.State);
            Assert.True(rig.Rooms.ReconnectAndRejoin());
            rig.Say(Greeting);
            Assert.Equal(LinkState.Joining, rig.State);
            Assert.Equal(1, rig.Socket.SentOf<JoinRoom>().Single().Rejoin!.Actor);
            rig.Say(Joined(members: [1, 2], rejoined: true));
            Assert.True(rig.Rooms.InRoom);
            Assert.Equal(["OnConnectedToMaster", "OnJoinedLobby", "OnJoinedRoom", "OnDisconnected", "OnJoinedRoom"], rig.Reports);
        },
    };

    public static TheoryData<string> RoadNames => [.. Roads.Keys];

    [Theory]
    [MemberData(nameof(RoadNames))]
    public void A_road_through_the_states(string road)
    {
        using var rig = new RoomRig();
        Roads[road](rig);
    }

    [Fact]
    public void The_roads_walk_every_move_of_the_table_and_no_other()
    {
        var walked = new HashSet<LinkTransition>();
        foreach (var road in Roads.Values)
        {
            using var rig = new RoomRig();
            road(rig);
            walked.UnionWith(rig.Walked);
        }
        foreach (var state in Enum.GetValues<LinkState>().Where(s => s != LinkState.Disconnected))
            foreach (var lost in new[] { true, false })
            {
                using var rig = new RoomRig();
                if (lost)
                    LoseTheSocketIn(rig, state);
                else
                    DisconnectFrom(rig, state);
                walked.UnionWith(rig.Walked);
            }
        Assert.Empty(LinkTransitions.All.Except(walked));
        Assert.Empty(walked.Except(LinkTransitions.All));
    }

    // States travel by name: the state machine is the service's own, not the game's.
    public static TheoryData<string> Connected => [.. Enum.GetNames<LinkState>().Where(s => s != nameof(LinkState.Disconnected))];

    [Theory]
    [MemberData(nameof(Connected))]
    public void Disconnect_ends_every_state_cleanly_and_the_next_connect_connects(string state)
    {
        using var rig = new RoomRig();
        DisconnectFrom(rig, Enum.Parse<LinkState>(state));
    }

    private static void DisconnectFrom(RoomRig rig, LinkState state)
    {
        rig.Reach(state);
        var sockets = rig.Sockets;
        rig.Reports.Clear();

        rig.Rooms.Disconnect();
        rig.Frame();

        Assert.Equal(LinkState.Disconnected, rig.State);
        Assert.Equal(RoomClientState.Disconnected, rig.Rooms.State);
        var wasInRoom = state is LinkState.InRoom or LinkState.Leaving or LinkState.Reconnecting;
        Assert.Equal(wasInRoom ? ["OnLeftRoom", "OnDisconnected"] : ["OnDisconnected"], rig.Reports);
        Assert.All(sockets, s => Assert.NotNull(s.EndedAs));
        Assert.Empty(rig.Seats);
        Assert.False(rig.Rooms.IsReconnecting);
        Assert.Equal(Server, rig.Rooms.CurrentAddress);

        // Nothing of the old connection is heard any more.
        sockets[^1].Say(Greeting);
        rig.Frame();
        Assert.Equal(LinkState.Disconnected, rig.State);

        rig.Reports.Clear();
        Assert.True(rig.Rooms.Connect());
        Assert.Equal(new Uri(Server), rig.Socket.Address);
        rig.Say(Greeting);
        Assert.True(rig.Rooms.JoinLobby());
        rig.Say(new JoinedLobby());
        Assert.True(rig.Rooms.InLobby);
        Assert.Equal(["OnConnectedToMaster", "OnJoinedLobby"], rig.Reports);
    }

    [Fact]
    public void Disconnect_after_a_drop_in_a_waiting_room_gives_the_kept_place_up_quietly()
    {
        using var rig = new RoomRig();
        rig.Reach(LinkState.InRoom);
        rig.Say(new ObjectCreated(1, 2001, 2, "MainPlayers", new WirePose(0, 0, 0, 0, 0, 0, 1)));
        Assert.Single(rig.Seats);
        rig.Socket.Drop();
        rig.Frame();
        rig.Reports.Clear();

        rig.Rooms.Disconnect();
        rig.Frame();

        Assert.Empty(rig.Reports);
        Assert.Empty(rig.Seats);
        Assert.False(rig.Rooms.ReconnectAndRejoin());
        Assert.True(rig.Rooms.Connect());
    }

    public static TheoryData<string> OffTheTable => [.. Enum.GetNames<LinkState>().Where(s => s is not (nameof(LinkState.Disconnected) or nameof(LinkState.Reconnecting)))];

    [Theory]
    [MemberData(nameof(OffTheTable))]
    public void A_drop_away_from_the_table_ends_the_connection_and_says_so(string state)
    {
        using var rig = new RoomRig();
        LoseTheSocketIn(rig, Enum.Parse<LinkState>(state));
    }

    private static void LoseTheSocketIn(RoomRig rig, LinkState state)
    {
        rig.Reach(state);
        rig.Reports.Clear();
        rig.Socket.Drop();
        rig.Frame();
        if (state == LinkState.Reconnecting)
        {
            // An attempt that fails is followed by another while the place is kept.
            Assert.Equal(LinkState.Reconnecting, rig.State);
            Assert.Empty(rig.Reports);
            return;
        }
        Assert.Equal(LinkState.Disconnected, rig.State);
        Assert.Equal(state == LinkState.Leaving ? ["OnLeftRoom", "OnDisconnected"] : ["OnDisconnected"], rig.Reports);
        Assert.True(rig.Rooms.Connect());
        rig.Say(Greeting);
        Assert.Equal(LinkState.Hello, rig.State);
    }
}
