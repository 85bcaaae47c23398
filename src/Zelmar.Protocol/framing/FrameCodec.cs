using System.Buffers;
using MessagePack;

namespace Zelmar.Protocol;

/// <summary>
/// A frame is one binary WebSocket message: a MessagePack array of two, the wire version and the array
/// of messages, <c>[version, [message, ...]]</c>, at most <see cref="WireLimits.MaxFrameBytes"/> long.
/// The version is read first, so a frame of another version is refused as such and not as garbage.
/// </summary>
public static class FrameCodec
{
    /// <summary>The most bytes the envelope adds to its messages.</summary>
    public const int EnvelopeBytes = 1 + 5 + 5;

    /// <summary>Writes a frame around messages already in wire form.</summary>
    public static byte[] Build(IReadOnlyList<ReadOnlyMemory<byte>> messages, int version = WireVersion.Current)
    {
        var buffer = new ArrayBufferWriter<byte>(EnvelopeBytes + messages.Sum(m => m.Length));
        Build(buffer, messages, 0, messages.Count, version);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes a frame of messages[start .. start+count) into the buffer.</summary>
    public static void Build(IBufferWriter<byte> output, IReadOnlyList<ReadOnlyMemory<byte>> messages, int start, int count, int version = WireVersion.Current)
    {
        var writer = new MessagePackWriter(output);
        writer.WriteArrayHeader(2);
        writer.Write(version);
        writer.WriteArrayHeader(count);
        for (var i = start; i < start + count; i++)
            writer.WriteRaw(messages[i].Span);
        writer.Flush();
    }

    /// <summary>
    /// Cuts messages in wire form into frames that respect the size limit and the message count limit.
    /// A single message too large for any frame is a programming error of the caller and is thrown.
    /// </summary>
    public static List<byte[]> Split(IReadOnlyList<ReadOnlyMemory<byte>> messages)
    {
        var frames = new List<byte[]>();
        var start = 0;
        while (start < messages.Count)
        {
            var bytes = EnvelopeBytes;
            var count = 0;
            while (start + count < messages.Count && count < WireLimits.MaxMessagesPerFrame)
            {
                var next = messages[start + count].Length;
                if (bytes + next > WireLimits.MaxFrameBytes)
                    break;
                bytes += next;
                count++;
            }
            if (count == 0)
                throw new InvalidOperationException($"a message of {messages[start].Length} bytes does not fit a frame of {WireLimits.MaxFrameBytes}");
            var buffer = new ArrayBufferWriter<byte>(bytes);
            Build(buffer, messages, start, count);
            frames.Add(buffer.WrittenSpan.ToArray());
            start += count;
        }
        return frames;
    }

    public static DecodedFrame<ClientMessage> DecodeClient(ReadOnlyMemory<byte> frame) => Decode<ClientMessage>(frame);

    /// <summary>
    /// Reads a client frame into an array from <paramref name="pool"/>, which the caller gives back when it
    /// is done with the messages (a server reads tens of thousands of frames a second).
    /// </summary>
    public static DecodedFrame<ClientMessage> DecodeClient(ReadOnlyMemory<byte> frame, ArrayPool<ClientMessage> pool) => Decode(frame, pool);

    public static DecodedFrame<ServerMessage> DecodeServer(ReadOnlyMemory<byte> frame) => Decode<ServerMessage>(frame);

    /// <summary>
    /// Reads a frame. Never throws: whatever the bytes, the answer is the messages or the reason there are
    /// none. With a pool, the messages are in an array rented from it (none when the frame is refused).
    /// </summary>
    public static DecodedFrame<T> Decode<T>(ReadOnlyMemory<byte> frame, ArrayPool<T>? pool = null)
    {
        if (frame.Length > WireLimits.MaxFrameBytes)
            return Fail<T>(FrameError.TooLarge, $"a frame of {frame.Length} bytes is over the limit of {WireLimits.MaxFrameBytes}");
        T[]? messages = null;
        try
        {
            var reader = new MessagePackReader(frame);
            if (reader.NextMessagePackType != MessagePackType.Array || reader.ReadArrayHeader() != 2)
                return Fail<T>(FrameError.Undecodable, "a frame is an array of the version and the messages");
            if (reader.NextMessagePackType != MessagePackType.Integer)
                return Fail<T>(FrameError.Undecodable, "the frame's version is not a number");
            var version = reader.ReadInt64();
            if (version != WireVersion.Current)
                return Fail<T>(FrameError.UnknownVersion, $"wire version {version} is not spoken here (this side speaks {WireVersion.Current})");
            if (reader.NextMessagePackType != MessagePackType.Array)
                return Fail<T>(FrameError.Undecodable, "the frame's messages are not an array");
            var count = reader.ReadArrayHeader();
            if (count > WireLimits.MaxMessagesPerFrame)
                return Fail<T>(FrameError.Undecodable, $"more than {WireLimits.MaxMessagesPerFrame} messages in one frame");
            messages = count == 0 ? [] : pool?.Rent(count) ?? new T[count];
            for (var i = 0; i < count; i++)
            {
                if (reader.NextMessagePackType == MessagePackType.Nil)
                    return Fail(FrameError.Undecodable, $"message {i + 1} is nil", messages, pool);
                messages[i] = MessagePackSerializer.Deserialize<T>(ref reader, Wire.Options)
                    ?? throw new MessagePackSerializationException($"message {i + 1} is nil");
            }
            if (!reader.End)
                return Fail(FrameError.Undecodable, "bytes after the end of the frame", messages, pool);
            return new DecodedFrame<T>(messages, count, FrameError.None, "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // MessagePack reports bad input in several ways (its own exception, end of stream, overflow,
            // a union key it does not know); all of them mean the same here.
            return Fail(FrameError.Undecodable, "the frame cannot be read: " + Shorten(e.Message), messages, pool);
        }
    }

    private static DecodedFrame<T> Fail<T>(FrameError error, string detail) => new([], 0, error, detail);

    private static DecodedFrame<T> Fail<T>(FrameError error, string detail, T[]? rented, ArrayPool<T>? pool)
    {
        if (pool is not null && rented is { Length: > 0 })
            pool.Return(rented, clearArray: true);
        return Fail<T>(error, detail);
    }

    private static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + "…";
}
