namespace Zelmar.Server.Rooms;

/// <summary>Where a room's messages to its members go instead of their connections while a gate is set (on the room's thread).</summary>
public interface RoomDeliveryGate
{
    /// <summary>One server message in wire form for one member; the bytes are the room's: the gate copies them.</summary>
    void Queue(RoomPeer peer, ReadOnlySpan<byte> message);
}

/// <summary>
/// Follows a room's loop from outside the room (a cluster's standby, when failover is on): told after each
/// run of commands, on the room's thread, and when the room ends. A single process has none.
/// </summary>
public interface RoomGuard
{
    /// <param name="changed">Whether the run may have changed what the room keeps (anything but stream frames).</param>
    void RunEnded(Room room, bool changed);

    /// <summary>The room is over (on its thread): whatever is held goes to the members now.</summary>
    void Ended(Room room);
}

/// <summary>Makes the guard of each new room (null: the room goes unguarded).</summary>
public interface RoomGuards
{
    RoomGuard? For(RoomActor actor);
}
