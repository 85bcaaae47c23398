using Zelmar.Platform.Rooms;
using Zelmar.Protocol;
using static Zelmar.Platform.Tests.Rooms.RoomRig;

namespace Zelmar.Platform.Tests.Rooms;

/// <summary>A room that keeps the hands says so when the device joins, and the hands it uncovers reach the game in order with the calls.</summary>
public class HiddenHandsTests
{
    public static TheoryData<bool> Both => [true, false];

    [Theory]
    [MemberData(nameof(Both))]
    public void The_room_says_whether_it_keeps_the_hands_and_keeps_saying_it_after_a_rejoin(bool hidden)
    {
        using var rig = new RoomRig();
        rig.Reach(LinkState.Joining);
        rig.Say(Joined(members: [1, 2, 3, 4]) with { HandsHidden = hidden });
        Assert.Equal(hidden, rig.Rooms.CurrentRoom!.HandsHidden);

        rig.Rooms.LoadLevel(TableScene);
        rig.Frame();
        rig.Socket.Drop();
        rig.Frame();
        rig.Say(Greeting);
        rig.Say(Joined(members: [1, 2, 3, 4], scene: TableScene, rejoined: true) with { HandsHidden = hidden });

        Assert.True(rig.Rooms.InRoom);
        Assert.Equal(hidden, rig.Rooms.CurrentRoom!.HandsHidden);
    }

    [Fact]
    public void An_older_server_that_says_nothing_of_hands_relays_them_all()
    {
        using var rig = new RoomRig();
        rig.Reach(LinkState.InRoom);
        Assert.False(rig.Rooms.CurrentRoom!.HandsHidden);
    }

    [Fact]
    public void The_hands_shown_reach_the_game_with_every_value_and_a_message_of_another_shape_does_not()
    {
        using var rig = new RoomRig();
        rig.ReachTable();
        int[] twenty = [0, 1, 2, 3, -1, 1, 2, 3, 0, 1, 2, 3, 0, 1, -1, 3, 0, 1, 2, 2];

        rig.Say(new HandsShown(twenty, ForDetection: true));
        rig.Say(new HandsShown(twenty[..19], ForDetection: false));
        rig.Say(new HandsShown(twenty, ForDetection: false));

        Assert.Equal(
            [$"OnHandsShown True {string.Join(",", twenty)}", $"OnHandsShown False {string.Join(",", twenty)}"],
            rig.Reports.Where(r => r.StartsWith("OnHandsShown", StringComparison.Ordinal)));
    }
}
