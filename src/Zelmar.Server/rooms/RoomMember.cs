namespace Zelmar.Server.Rooms;

/// <summary>A member of a room: active with a connection, or inactive (dropped or left as inactive) and kept for the time-to-live.</summary>
internal sealed class RoomMember(int actor, string userId, string nickname, string rejoinToken)
{
    public int Actor { get; } = actor;
    public string UserId { get; } = userId;
    public string Nickname { get; set; } = nickname;
    public string RejoinToken { get; } = rejoinToken;
    public RoomPeer? Peer { get; set; }
    public bool IsActive => Peer is not null;

    /// <summary>When it became inactive, in the room clock's milliseconds.</summary>
    public long InactiveSince { get; set; }

    /// <summary>The room's last stored event when it became inactive: what it missed comes after it.</summary>
    public long InactiveAfterSeq { get; set; }
}
