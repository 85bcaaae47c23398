using System.Buffers;
using MessagePack;
using Zelmar.Protocol;

namespace Zelmar.Server.Rooms;

/// <summary>
/// Where a room writes a message's wire form before it is copied to where it goes (the chunks of kept
/// calls, the outboxes of its recipients), so that a relayed stream leaves nothing behind. A room is
/// handled by one thread at a time, so one buffer per thread serves; what it returns is valid until the
/// thread's next message is written here.
/// </summary>
internal static class WireScratch
{
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _buffer;

    [ThreadStatic]
    private static byte[]? _variant;

    /// <summary>
    /// A second buffer of at least <paramref name="length"/> bytes, for one recipient's version of the message
    /// just written (the same few bytes changed); valid until the thread's next call here.
    /// </summary>
    public static Span<byte> Variant(int length)
    {
        if (_variant is null || _variant.Length < length)
            _variant = new byte[Math.Max(256, length)];
        return _variant.AsSpan(0, length);
    }

    public static ReadOnlySpan<byte> Call(long seq, int sender, int viewId, string name, CallTarget target, WireValue[] args)
    {
        var writer = Start(out var buffer);
        DeliveryWire.WriteCall(ref writer, seq, sender, viewId, name, target, args);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    public static ReadOnlySpan<byte> Stream(int sender, int viewId, WireValue[] values)
    {
        var writer = Start(out var buffer);
        DeliveryWire.WriteStream(ref writer, sender, viewId, values);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>A stream frame's wire form, and where its value <paramref name="index"/> starts in it.</summary>
    public static ReadOnlySpan<byte> Stream(int sender, int viewId, WireValue[] values, int index, out int valueAt)
    {
        var writer = Start(out var buffer);
        DeliveryWire.WriteStream(ref writer, sender, viewId, values);
        writer.Flush();
        valueAt = DeliveryWire.StreamValueAt(buffer.WrittenMemory, index);
        return buffer.WrittenSpan;
    }

    private static MessagePackWriter Start(out ArrayBufferWriter<byte> buffer)
    {
        buffer = _buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        return new MessagePackWriter(buffer);
    }
}
