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
}
