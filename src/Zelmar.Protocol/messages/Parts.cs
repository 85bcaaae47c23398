using MessagePack;

namespace Zelmar.Protocol;

/// <summary>The options a room is created with.</summary>
[MessagePackObject]
public sealed record RoomSettings(
    [property: Key(0)] int MaxPlayers,
    [property: Key(1)] int PlayerTtlMs,
    [property: Key(2)] bool CleanupOnLeave,
    [property: Key(3)] bool PublishUserId,
    [property: Key(4)] bool IsOpen,
    [property: Key(5)] bool IsVisible,
    [property: Key(6)] bool BroadcastPropertiesToAll)
{
    /// <summary>What is wrong with these options, or null.</summary>
    public string? Problem()
    {
        if (MaxPlayers is < 1 or > WireLimits.MaxPlayersPerRoom)
            return $"a room has 1 to {WireLimits.MaxPlayersPerRoom} players, not {MaxPlayers}";
        if (PlayerTtlMs is < 0 or > WireLimits.MaxPlayerTtlMs)
            return $"the player time-to-live is 0 to {WireLimits.MaxPlayerTtlMs} ms, not {PlayerTtlMs}";
        if (CleanupOnLeave)
            return "rooms keep a leaving member's objects and stored calls; clean-up on leave is not offered";
        return null;
    }
}

/// <summary>Lets a member that dropped or left as inactive take its place again: its actor number and the secret it was given.</summary>
/// <param name="ResumeAfter">The sequence number of the last event (object or call) the client handled, or -1 for everything stored.</param>
[MessagePackObject]
public sealed record RejoinTicket(
    [property: Key(0)] int Actor,
    [property: Key(1)] string Token,
    [property: Key(2)] long ResumeAfter);

/// <summary>A member of a room as the others see it.</summary>
[MessagePackObject]
public sealed record MemberInfo(
    [property: Key(0)] int Actor,
    [property: Key(1)] string Nickname,
    [property: Key(2)] string UserId,
    [property: Key(3)] bool IsActive);

/// <summary>
/// A room as the lobby lists it. Removed: no longer listed (gone, full, closed or hidden). Shown: the name
/// the list shows when it is not the room's own (one of several tables of a public stake shows the stake).
/// </summary>
[MessagePackObject]
public sealed record RoomListing(
    [property: Key(0)] string Name,
    [property: Key(1)] int MaxPlayers,
    [property: Key(2)] int PlayerCount,
    [property: Key(3)] bool IsOpen,
    [property: Key(4)] bool Removed,
    [property: Key(5)] string Shown = "");

/// <summary>Where a networked object was created: position and rotation (a quaternion).</summary>
[MessagePackObject]
public sealed record WirePose(
    [property: Key(0)] float X,
    [property: Key(1)] float Y,
    [property: Key(2)] float Z,
    [property: Key(3)] float Qx,
    [property: Key(4)] float Qy,
    [property: Key(5)] float Qz,
    [property: Key(6)] float Qw)
{
    public static readonly WirePose Origin = new(0, 0, 0, 0, 0, 0, 1);

    [IgnoreMember]
    public bool IsFinite =>
        float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z)
        && float.IsFinite(Qx) && float.IsFinite(Qy) && float.IsFinite(Qz) && float.IsFinite(Qw);
}
