namespace Zelmar.Server.Cluster.Failover;

/// <summary>
/// The standby of one room on a second process: the room's snapshot and the batches since it, as they
/// came (bytes, not applied), until the room's process dies and this process takes the room over. Keyed
/// "NAME#ROOM-ID#N": each room of the name (a room taken over is a new one, with an id of its own) and each
/// standby it picks (N) is an activation of its own, placed where the holder's hint says.
/// </summary>
[Alias("zelmar.room-standby")]
public interface RoomStandby : IGrainWithStringKey
{
    /// <summary>Starts (or starts again) from a whole snapshot: the batches held before it are dropped.</summary>
    [Alias("begin")]
    Task Begin(string room, long epoch, string primary, StandbyBatch snapshot);

    /// <summary>One batch on top of what is held; refused when it is not the next one, or its epoch is not the one held.</summary>
    [Alias("append")]
    Task Append(long epoch, StandbyBatch batch);

    /// <summary>The room ended or has another standby now: what is held goes.</summary>
    [Alias("end")]
    Task End(long epoch);
}

/// <summary>
/// A room's changes as the standby keeps them: a room snapshot (MessagePack) whose stored events are only
/// those after <paramref name="After"/> (0: a whole snapshot), and the oldest stored calls still kept then
/// (the room drops its oldest calls first; objects are never dropped).
/// </summary>
[GenerateSerializer, Immutable, Alias("zelmar.standby-batch")]
public sealed record StandbyBatch(
    [property: Id(0)] long Number,
    [property: Id(1)] long After,
    [property: Id(2)] long OldestCall,
    [property: Id(3)] long OldestRelayed,
    [property: Id(4)] byte[] Room);
