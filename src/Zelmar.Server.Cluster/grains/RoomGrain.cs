namespace Zelmar.Server.Cluster.Grains;

/// <summary>
/// One per room name, across the cluster: it says which process holds the room of that name, so that
/// there is never a second one. Placed on the process that first asks (the opener's), where its room lives.
/// </summary>
[Alias("zelmar.room")]
public interface RoomGrain : IGrainWithStringKey
{
    /// <summary>Gives the name to the room <paramref name="roomId"/> on <paramref name="host"/>, unless a living process holds it: then that one's address.</summary>
    [Alias("claim")]
    Task<RoomClaim> Claim(RoomHost host, string roomId);

    /// <summary>Where the room is and whether it takes new members, or null when no living process holds it.</summary>
    [Alias("locate")]
    Task<RoomWhere?> Locate();

    /// <summary>The holding process says whether the room takes new members (its lobby listing came or went).</summary>
    [Alias("set-open")]
    Task SetOpen(string silo, bool open);

    /// <summary>The room <paramref name="roomId"/> ended: the name is free again (a later room's claim stays).</summary>
    [Alias("release")]
    Task Release(string roomId);

    /// <summary>
    /// The holder writes its record again (after Redis lost or restored its data, and well within the
    /// record's expiry). False when another living process holds the name for another room.
    /// </summary>
    [Alias("reassert")]
    Task<bool> Reassert(RoomHost holder, string roomId);

    /// <summary>
    /// The room's standby takes the room over (its process died): the record names <paramref name="claimant"/>
    /// with <paramref name="epoch"/>, written before anything else. False when the record's epoch is that or
    /// newer already, or a living process holds the name.
    /// </summary>
    [Alias("take-over")]
    Task<bool> TakeOver(RoomHost claimant, string roomId, long epoch);

    /// <summary>The holder names the silo of its room's standby (a few writes per room, never per message).</summary>
    [Alias("set-standby")]
    Task SetStandby(string roomId, long epoch, string standby);
}

/// <summary>A process as a room grain knows it: its silo (for its liveness) and the address its players use.</summary>
[GenerateSerializer, Immutable, Alias("zelmar.room-host")]
public sealed record RoomHost([property: Id(0)] string Silo, [property: Id(1)] string Address);

[GenerateSerializer, Immutable, Alias("zelmar.room-where")]
public sealed record RoomWhere([property: Id(0)] string Address, [property: Id(1)] bool Open);

[GenerateSerializer, Immutable, Alias("zelmar.room-claim")]
/// <param name="Address">Where the room is when not granted; empty: it is moving to another process (try again).</param>
/// <param name="Epoch">The claim's epoch when granted.</param>
public sealed record RoomClaim([property: Id(0)] bool Granted, [property: Id(1)] string Address, [property: Id(2)] long Epoch = 0);
