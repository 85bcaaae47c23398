using MessagePack;

namespace Zelmar.Protocol;

/// <summary>
/// The wire forms of the two messages a room relays most, written from their parts: byte for byte what
/// encoding a <see cref="CallDelivered"/> or a <see cref="StreamDelivered"/> gives, without making the
/// message object first (a room server relays some hundred thousand a second).
/// </summary>
public static class DeliveryWire
{
    // The messages' keys in the union of server messages.
    private const int CallDeliveredKey = 16;
    private const int StreamDeliveredKey = 17;

    public static void WriteCall(ref MessagePackWriter writer, long seq, int sender, int viewId, string name, CallTarget target, WireValue[]? args)
    {
        writer.WriteArrayHeader(2);
        writer.Write(CallDeliveredKey);
        writer.WriteArrayHeader(6);
        writer.Write(seq);
        writer.Write(sender);
        writer.Write(viewId);
        writer.Write(name);
        writer.Write((byte)target);
        WireValueFormatter.WriteArray(ref writer, args);
    }

    public static void WriteStream(ref MessagePackWriter writer, int sender, int viewId, WireValue[]? values)
    {
        writer.WriteArrayHeader(2);
        writer.Write(StreamDeliveredKey);
        writer.WriteArrayHeader(3);
        writer.Write(sender);
        writer.Write(viewId);
        WireValueFormatter.WriteArray(ref writer, values);
    }

    /// <summary>
    /// Where value <paramref name="index"/> of a <see cref="StreamDelivered"/>'s values starts in its wire
    /// form (as <see cref="WriteStream"/> writes it): a room that changes a few one-byte values for each
    /// recipient writes the frame once and changes the bytes there.
    /// </summary>
    public static int StreamValueAt(ReadOnlyMemory<byte> wire, int index)
    {
        var reader = new MessagePackReader(wire);
        reader.ReadArrayHeader();
        reader.Skip();
        reader.ReadArrayHeader();
        reader.Skip();
        reader.Skip();
        var count = reader.ReadArrayHeader();
        if (index >= count)
            throw new ArgumentOutOfRangeException(nameof(index), $"the frame has {count} values");
        for (var i = 0; i < index; i++)
            reader.Skip();
        return (int)reader.Consumed;
    }

    /// <summary>
    /// The object and the call name of a <see cref="CallDelivered"/> in wire form, without reading the rest;
    /// false for any other message. The name is the remote-call table's own string, or null for a name
    /// the table does not have.
    /// </summary>
    public static bool TryReadCall(ReadOnlyMemory<byte> wire, out int viewId, out string? name)
    {
        viewId = 0;
        name = null;
        var reader = new MessagePackReader(wire);
        if (reader.ReadArrayHeader() != 2 || reader.ReadInt32() != CallDeliveredKey || reader.ReadArrayHeader() < 4)
            return false;
        reader.Skip();
        reader.Skip();
        viewId = reader.ReadInt32();
        if (reader.TryReadStringSpan(out var utf8))
            name = RemoteCallTable.NameOf(utf8);
        return true;
    }
}
