using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>What a room tells its host: its lobby listing, and figures for the metrics.</summary>
public interface RoomEvents
{
    void ListingChanged(RoomListing listing);

    /// <summary>Messages queued to recipients (one per recipient).</summary>
    void Sent(int messages);

    void Refused(RefusalCode code);

    /// <summary>Stored calls discarded at the bound of the room's store.</summary>
    void StoredCallsDiscarded(int count);

    /// <summary>Handling one message failed inside the room; the room went on.</summary>
    void Fault();

    /// <summary>A member's frame was handled and what it made the room send handed to the sockets, this long after it was read.</summary>
    void Relayed(double seconds);

    /// <summary>The referee refused a call the rules of the round do not allow (already counted by <see cref="Refused"/>), by the rule's name.</summary>
    void RefereeRefused(string rule) { }

    /// <summary>Deal values of a seat stream frame that differed from the known deal were replaced by the deal's.</summary>
    void DealValuesStripped(int values) { }
}

public sealed class NoRoomEvents : RoomEvents
{
    public static readonly NoRoomEvents Instance = new();
    public void ListingChanged(RoomListing listing) { }
    public void Sent(int messages) { }
    public void Refused(RefusalCode code) { }
    public void StoredCallsDiscarded(int count) { }
    public void Fault() { }
    public void Relayed(double seconds) { }
}
