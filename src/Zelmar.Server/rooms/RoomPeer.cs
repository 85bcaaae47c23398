using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>A connection as a room sees it: who it says it is, and where the room's messages for it go.</summary>
public interface RoomPeer
{
    string UserId { get; }
    string Nickname { get; }

    /// <summary>Queues one server message in wire form and sends it at once; never blocks.</summary>
    void Send(byte[] message);

    /// <summary>Copies one server message in wire form to the connection's queue until the next <see cref="Flush"/>; never blocks.</summary>
    void Queue(ReadOnlySpan<byte> message);

    /// <summary>Sends what is queued.</summary>
    void Flush();

    /// <summary>Tells the connection that a message of it was refused; the connection counts refusals.</summary>
    void Refuse(RefusalCode code, string detail);

    /// <summary>Another connection took this member's place with its rejoin ticket: this one is closed.</summary>
    void Replaced();
}
